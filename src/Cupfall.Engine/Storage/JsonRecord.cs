using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cupfall.Engine.Storage;

/// <summary>
/// The serialiser of plain records that the game stores as text (the profile, the chest inventory, the
/// free-coin timer). It writes the public instance fields, base class first and then in declaration order,
/// with no whitespace; properties, static, read-only and <see cref="NonSerializedAttribute"/> fields are
/// not written. Reading sets the fields that the text names and leaves every other field as it was, so a
/// text written by an older version of a record reads into a newer one.
/// </summary>
/// <remarks>
/// Values: integers (enums by their number), floats and doubles as JSON numbers (non-finite ones as the
/// strings "NaN", "Infinity" and "-Infinity"), booleans, strings (null written as ""), nested records (null
/// written as a default-made one), <see cref="List{T}"/> and one-dimensional arrays (null written as []).
/// A field that refers to an engine object is written as <c>{"instanceID":N}</c> (0 when none or destroyed):
/// the handle means nothing in a later run, so reading never touches such a field.
/// </remarks>
public static class JsonRecord
{
    /// <summary>How deep records and lists may nest, in both directions.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = false,
        // Stored texts are read by this game and by people, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth + 2,
    };

    private static readonly JsonDocumentOptions s_readerOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The JSON text of <paramref name="record"/>.</summary>
    /// <exception cref="ArgumentException">The value is not a record (a number, a string, a list...).</exception>
    /// <exception cref="NotSupportedException">A field has a type this serialiser does not store.</exception>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var codec = RecordCodecFor(record.GetType(), nameof(record));
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            codec.Write(writer, record, depth: 0);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new <typeparamref name="T"/> with the fields named in <paramref name="json"/> set from it.</summary>
    /// <exception cref="JsonRecordException">The text is not a JSON object, or a member does not fit its field.</exception>
    public static T FromJson<T>(string json) where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        var codec = RecordCodecFor(typeof(T), nameof(T));
        using var document = Parse(json);
        object target = new T();
        return (T)codec.Read(document.RootElement, target, path: "", apply: true, depth: 0)!;
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> that <paramref name="json"/> names. The whole text is
    /// checked first, so a text that fails leaves the target unchanged.
    /// </summary>
    /// <exception cref="JsonRecordException">The text is not a JSON object, or a member does not fit its field.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType)
        {
            throw new ArgumentException("a struct cannot be overwritten in place; use FromJson<T>", nameof(target));
        }

        var codec = RecordCodecFor(target.GetType(), nameof(target));
        using var document = Parse(json);
        codec.Read(document.RootElement, current: null, path: "", apply: false, depth: 0);
        codec.Read(document.RootElement, target, path: "", apply: true, depth: 0);
    }

    private static JsonRecordCodec RecordCodecFor(Type type, string parameterName)
    {
        var codec = JsonRecordCodec.For(type);
        return codec is JsonRecordObjectCodec
            ? codec
            : throw new ArgumentException($"{type} is not a record type (a class or struct with fields)", parameterName);
    }

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, s_readerOptions);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException($"the record text is not valid JSON: {ex.Message}", ex);
        }
    }
}
