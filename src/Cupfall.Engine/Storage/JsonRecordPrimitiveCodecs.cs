/*
 * Converts single values (booleans, strings, integers, enums and floating-point numbers) between
 * boxed objects and JSON. These codecs keep nothing but facts about the type they were built for.
 * Read ignores the current value and the apply flag, because converting a value changes nothing;
 * the caller decides whether to store the result. Null is written as false, empty text or zero,
 * and Read boxes its result as the exact type of the field, ready to be stored through reflection.
 */
using System.Globalization;
using System.Text.Json;

namespace Cupfall.Engine.Storage;

internal sealed class JsonRecordBoolCodec : JsonRecordCodec
{
    public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteBooleanValue(value is true);

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth) =>
        element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(path, element, "a boolean"),
        };

    public override object? Fresh() => false;
}

internal sealed class JsonRecordStringCodec : JsonRecordCodec
{
    /// <summary>
    /// A null string is written as "" and so comes back as empty text, not as null.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteStringValue((string?)value ?? "");

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth) =>
        element.ValueKind == JsonValueKind.String ? element.GetString() : throw WrongType(path, element, "a string");

    public override object? Fresh() => "";
}

/// <summary>Every integer type and every enum (stored by its number).</summary>
internal sealed class JsonRecordIntegerCodec : JsonRecordCodec
{
    /// <summary>
    /// The bounds are decimal because that type holds both long.MinValue and ulong.MaxValue
    /// exactly. The keys also decide what IsIntegerType accepts, so char and nint do not count as
    /// integers here.
    /// </summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> s_ranges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    private readonly Type _type;
    private readonly Type _numberType;
    private readonly decimal _min;
    private readonly decimal _max;

    public JsonRecordIntegerCodec(Type type)
    {
        _type = type;
        // An enum takes the range of its underlying type, so 300 is refused for an enum based on
        // byte.
        _numberType = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        (_min, _max) = s_ranges[_numberType];
    }

    public static bool IsIntegerType(Type type) => s_ranges.ContainsKey(type);

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        var number = Convert.ChangeType(value ?? 0, _numberType, CultureInfo.InvariantCulture);
        // A value above long.MaxValue, such as 18446744073709551615, would overflow ToInt64, so
        // ulong has its own path; the other integer types all fit in a long.
        if (number is ulong unsigned)
        {
            writer.WriteNumberValue(unsigned);
        }
        else
        {
            writer.WriteNumberValue(Convert.ToInt64(number, CultureInfo.InvariantCulture));
        }
    }

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongType(path, element, "an integer");
        }

        // Through decimal so that 3.0 and 1e3 read as integers, while 2.5 and out-of-range values are refused.
        if (!decimal.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || number != decimal.Truncate(number) || number < _min || number > _max)
        {
            throw Invalid(path, $"holds {element.GetRawText()}, which is not a whole number in the range of {_numberType.Name}");
        }

        // The range check above keeps this from overflowing: for a byte, 1e2 arrives as 100 and
        // converts, while 1e3 is 1000 and was refused.
        var value = Convert.ChangeType(number, _numberType, CultureInfo.InvariantCulture);
        // ToObject does not ask whether the number names a member, so an enum with members 0 to 2
        // also accepts 7.
        return _type.IsEnum ? Enum.ToObject(_type, value) : value;
    }

    public override object? Fresh() => Activator.CreateInstance(_type);
}

/// <summary>float and double; JSON has no non-finite numbers, so those travel as named strings.</summary>
internal sealed class JsonRecordFloatCodec : JsonRecordCodec
{
    private readonly bool _single;

    public JsonRecordFloatCodec(Type type) => _single = type == typeof(float);

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        var number = Convert.ToDouble(value ?? 0d, CultureInfo.InvariantCulture);
        if (double.IsNaN(number))
        {
            writer.WriteStringValue("NaN");
        }
        else if (double.IsInfinity(number))
        {
            writer.WriteStringValue(number > 0 ? "Infinity" : "-Infinity");
        }
        else if (_single)
        {
            // Narrowed back to float to get the short text: 0.1f written as a double would come
            // out as 0.10000000149011612.
            writer.WriteNumberValue((float)number);
        }
        else
        {
            writer.WriteNumberValue(number);
        }
    }

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth)
    {
        double number;
        if (element.ValueKind == JsonValueKind.Number)
        {
            // A number beyond the range of double, such as 1e400, may parse as infinity instead of
            // failing, so the result is tested as well.
            if (!element.TryGetDouble(out number) || !double.IsFinite(number))
            {
                throw Invalid(path, $"holds {element.GetRawText()}, which is out of range");
            }
        }
        else if (element.ValueKind == JsonValueKind.String)
        {
            // Only the exact spellings that Write produces are taken; "nan" or a quoted "1.5" is
            // refused as a wrong type.
            number = element.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw WrongType(path, element, "a number"),
            };
        }
        else
        {
            throw WrongType(path, element, "a number");
        }

        // The cast to object keeps the branches apart. Without it both would be converted to
        // double, and storing a boxed double in a float field throws.
        return _single ? (object)(float)number : number;
    }

    public override object? Fresh() => _single ? (object)0f : 0d;
}
