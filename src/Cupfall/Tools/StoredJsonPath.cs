using System.Globalization;
using System.Text.Json;
using Cupfall.Engine.Storage;

namespace Cupfall.Tools;

/// <summary>
/// Reads into a stored JSON text: <c>NewProfileData.Coins</c> is the member <c>Coins</c> of the text stored
/// under <c>NewProfileData</c>; a number picks an element of a list (<c>chest_data._slots.0</c>). A key that
/// is stored as it is always wins, so keys with dots in them still read whole.
/// </summary>
internal static class StoredJsonPath
{
    /// <returns>False when no stored key starts the path. True otherwise, with the value (a text as it
    /// is, anything else as JSON) or, when the path leads nowhere, a problem saying where it stops.</returns>
    public static bool TryRead(IReadOnlyList<PreferenceEntry> entries, string path, out string? value, out string? problem)
    {
        value = null;
        problem = null;
        // The longest stored key first: "a.b" beats "a" for "a.b.c".
        for (var dot = path.LastIndexOf('.'); dot > 0; dot = path.LastIndexOf('.', dot - 1))
        {
            var key = path[..dot];
            var entry = entries.FirstOrDefault(e => string.Equals(e.Key, key, StringComparison.Ordinal));
            if (entry.Key is null)
            {
                continue;
            }

            if (entry.Kind != PreferenceKind.Text)
            {
                problem = $"{key} holds an integer, not a JSON text";
                return true;
            }

            try
            {
                using var json = JsonDocument.Parse(entry.Value);
                var at = json.RootElement;
                var walked = key;
                foreach (var step in path[(dot + 1)..].Split('.'))
                {
                    if (!TryStep(at, step, out at))
                    {
                        problem = $"{walked} holds no '{step}'";
                        return true;
                    }

                    walked += "." + step;
                }

                value = at.ValueKind == JsonValueKind.String ? at.GetString() : at.GetRawText();
            }
            catch (JsonException)
            {
                problem = $"{key} is not a JSON text";
            }

            return true;
        }

        return false;
    }

    private static bool TryStep(JsonElement from, string step, out JsonElement to)
    {
        if (from.ValueKind == JsonValueKind.Object)
        {
            return from.TryGetProperty(step, out to);
        }

        if (from.ValueKind == JsonValueKind.Array
            && int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && index < from.GetArrayLength())
        {
            to = from[index];
            return true;
        }

        to = default;
        return false;
    }
}
