using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cupfall.Engine.Storage;

/// <summary>
/// The on-disk form of the preferences: <c>{"ints": {key: number}, "texts": {key: string}}</c>, keys
/// sorted and indented so a person can read and edit the file.
/// </summary>
internal static class PreferencesFileFormat
{
    private const string IntsMember = "ints";
    private const string TextsMember = "texts";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is read by people, not by a browser: keep names and texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions s_readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> texts)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsMember);
            foreach (var key in SortedKeys(ints.Keys))
            {
                writer.WriteNumber(key, ints[key]);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(TextsMember);
            foreach (var key in SortedKeys(texts.Keys))
            {
                writer.WriteString(key, texts[key]);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes into the two maps.</summary>
    /// <exception cref="FormatException">The bytes are not JSON or not of the store's shape.</exception>
    public static void Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        var span = bytes.Span;
        if (span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, s_readerOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON ({ex.Message})", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the top level is {Describe(root.ValueKind)}, not an object");
            }

            foreach (var member in root.EnumerateObject())
            {
                if (member.NameEquals(IntsMember))
                {
                    ReadInts(member.Value, ints);
                }
                else if (member.NameEquals(TextsMember))
                {
                    ReadTexts(member.Value, texts);
                }
            }
        }

        foreach (var key in ints.Keys)
        {
            if (texts.ContainsKey(key))
            {
                throw new FormatException($"key \"{key}\" is stored both as an integer and as a text");
            }
        }
    }

    private static void ReadInts(JsonElement element, Dictionary<string, int> ints)
    {
        RequireObject(element, IntsMember);
        foreach (var entry in element.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
            {
                throw new FormatException($"\"{IntsMember}\".\"{entry.Name}\" is not a 32-bit integer");
            }

            ints[entry.Name] = value;
        }
    }

    private static void ReadTexts(JsonElement element, Dictionary<string, string> texts)
    {
        RequireObject(element, TextsMember);
        foreach (var entry in element.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"\"{TextsMember}\".\"{entry.Name}\" is {Describe(entry.Value.ValueKind)}, not a string");
            }

            texts[entry.Name] = entry.Value.GetString()!;
        }
    }

    private static void RequireObject(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{name}\" is {Describe(element.ValueKind)}, not an object");
        }
    }

    private static string[] SortedKeys(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private static string Describe(JsonValueKind kind) => JsonKinds.Describe(kind, "empty");
}
