using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cupfall.Engine.Storage;

/// <summary>
/// The on-disk form of the preferences: <c>{"ints": {key: number}, "texts": {key: string}}</c>, keys
/// sorted and indented so a person can read and edit the file.
/// </summary>
internal static class PreferencesFileFormat
{
    /// <summary>
    /// The most bytes one key or one text may take in the file. A larger one is refused at load: values this
    /// big are never the game's own, and one past the JSON writer's limits would make every later save fail.
    /// </summary>
    public const int MaxEntryBytes = 4 * 1024 * 1024;

    /// <summary>How many of a file's problems a report names; the rest are counted.</summary>
    private const int ProblemsNamed = 10;

    /// <summary>How much of a key a report quotes.</summary>
    private const int KeyShown = 80;

    private const string IntsMember = "ints";
    private const string TextsMember = "texts";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is read by people, not by a browser: keep names and texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions s_readerOptions = new()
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

    /// <summary>
    /// Reads every entry of the file's bytes that can be read into the two maps, key by key: an entry of the
    /// wrong kind or too large is left out, and a file cut short keeps the entries before the cut. Returns
    /// what was left out and why; empty when the whole file read.
    /// </summary>
    public static List<string> Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        var problems = new List<string>();
        var reader = new Utf8JsonReader(bytes, s_readerOptions);
        try
        {
            if (!reader.Read())
            {
                problems.Add("the file is empty");
                return problems;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"the top level is {Describe(reader.TokenType)}, not an object");
                return problems;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.ValueTextEquals(IntsMember) ? IntsMember
                    : reader.ValueTextEquals(TextsMember) ? TextsMember
                    : null;
                reader.Read();
                if (member is null)
                {
                    // Members a person added are not the store's; they are left as they are.
                    reader.Skip();
                }
                else if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add($"\"{member}\" is {Describe(reader.TokenType)}, not an object");
                    reader.Skip();
                }
                else
                {
                    ReadEntries(ref reader, member, ints, texts, problems);
                }
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"the file is cut short or not JSON from byte {reader.BytesConsumed.ToString(CultureInfo.InvariantCulture)} on ({ex.Message})");
        }

        foreach (var key in ints.Keys.Where(texts.ContainsKey).ToList())
        {
            ints.Remove(key);
            texts.Remove(key);
            problems.Add($"{Show(key)} is stored both as an integer and as a text");
        }

        return problems;
    }

    /// <summary>One line for a log: the first problems named, the others counted.</summary>
    public static string Summarize(IReadOnlyList<string> problems)
    {
        var named = string.Join("; ", problems.Take(ProblemsNamed));
        return problems.Count > ProblemsNamed
            ? $"{named}; and {(problems.Count - ProblemsNamed).ToString(CultureInfo.InvariantCulture)} more"
            : named;
    }

    private static void ReadEntries(ref Utf8JsonReader reader, string member, Dictionary<string, int> ints, Dictionary<string, string> texts, List<string> problems)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueSpan.Length > MaxEntryBytes)
            {
                problems.Add($"\"{member}\" holds a key of {Bytes(reader.ValueSpan.Length)}, more than the {Bytes(MaxEntryBytes)} a key may take");
                reader.Read();
                reader.Skip();
                continue;
            }

            var key = reader.GetString()!;
            reader.Read();
            var name = $"\"{member}\".{Show(key)}";
            if (member == IntsMember)
            {
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    ints[key] = value;
                }
                else
                {
                    problems.Add($"{name} is {Describe(reader.TokenType, reader.ValueSpan)}, not a 32-bit integer");
                    reader.Skip();
                }
            }
            else if (reader.TokenType != JsonTokenType.String)
            {
                problems.Add($"{name} is {Describe(reader.TokenType)}, not a string");
                reader.Skip();
            }
            else if (reader.ValueSpan.Length > MaxEntryBytes)
            {
                problems.Add($"{name} holds {Bytes(reader.ValueSpan.Length)}, more than the {Bytes(MaxEntryBytes)} a text may take");
            }
            else
            {
                texts[key] = reader.GetString()!;
            }
        }
    }

    /// <summary>A key as a log shows it: quoted, and cut when long.</summary>
    private static string Show(string key) =>
        "\"" + (key.Length > KeyShown ? key[..KeyShown] + "…" : key) + "\"";

    private static string Bytes(int count) => count >= 1024 * 1024
        ? (count / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : count.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string[] SortedKeys(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private static string Describe(JsonTokenType token, ReadOnlySpan<byte> number = default) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number when number.IndexOfAny("eE."u8) >= 0 => "a number with a fraction or exponent",
        JsonTokenType.Number => "a number out of range",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
