using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Storage;

/// <summary>How one field type is written and read by <see cref="JsonRecord"/>. One instance per type,
/// built once and shared.</summary>
internal abstract class JsonRecordCodec
{
    private static readonly ConcurrentDictionary<Type, Lazy<JsonRecordCodec>> s_codecs = new();

    /// <summary>True when reading leaves the field alone (engine object handles).</summary>
    public virtual bool IgnoredOnRead => false;

    public abstract void Write(Utf8JsonWriter writer, object? value, int depth);

    /// <summary>
    /// Converts <paramref name="element"/> to a value of this codec's type. With <paramref name="apply"/>
    /// false it only checks the element (nested records are not made); with it true, a nested record is
    /// written into <paramref name="current"/> when there is one.
    /// </summary>
    public abstract object? Read(JsonElement element, object? current, string path, bool apply, int depth);

    /// <summary>The value that stands in for a null element of a list.</summary>
    public abstract object? Fresh();

    /// <exception cref="NotSupportedException">The type cannot be stored.</exception>
    public static JsonRecordCodec For(Type type) =>
        s_codecs.GetOrAdd(type, static t => new Lazy<JsonRecordCodec>(() => Create(t))).Value;

    protected static JsonRecordException WrongType(string path, JsonElement element, string expected) =>
        new($"record member '{DisplayPath(path)}' should be {expected}, but is {Describe(element.ValueKind)}");

    protected static JsonRecordException Invalid(string path, string problem) =>
        new($"record member '{DisplayPath(path)}' {problem}");

    protected static void CheckDepth(int depth, string path)
    {
        if (depth > JsonRecord.MaxDepth)
        {
            throw new NotSupportedException(
                $"records nest deeper than {JsonRecord.MaxDepth} levels at '{DisplayPath(path)}' (does a record contain itself?)");
        }
    }

    protected static string Child(string path, string member) => path.Length == 0 ? member : path + "." + member;

    private static string DisplayPath(string path) => path.Length == 0 ? "(top level)" : path;

    private static string Describe(JsonValueKind kind) => JsonKinds.Describe(kind);

    private static JsonRecordCodec Create(Type type)
    {
        if (type == typeof(bool))
        {
            return new JsonRecordBoolCodec();
        }

        if (type == typeof(string))
        {
            return new JsonRecordStringCodec();
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return new JsonRecordFloatCodec(type);
        }

        if (type.IsEnum || JsonRecordIntegerCodec.IsIntegerType(type))
        {
            return new JsonRecordIntegerCodec(type);
        }

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return new JsonRecordEngineObjectCodec();
        }

        if (type.IsSZArray)
        {
            return new JsonRecordArrayCodec(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new JsonRecordListCodec(type);
        }

        if (WhyNotARecord(type) is { } reason)
        {
            throw new NotSupportedException($"{type} cannot be stored in a JSON record: {reason}");
        }

        return new JsonRecordObjectCodec(type);
    }

    private static string? WhyNotARecord(Type type)
    {
        if (type.IsArray)
        {
            return "only one-dimensional arrays are stored";
        }

        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return "it is not a plain data type";
        }

        if (type.IsInterface || type.IsAbstract || type == typeof(object))
        {
            return "a field must name a concrete type";
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return "delegates are not data";
        }

        if (Nullable.GetUnderlyingType(type) is not null)
        {
            return "nullable value types are not stored";
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            return "the only collections stored are List<T> and T[]";
        }

        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            return "a record class needs a public constructor without parameters";
        }

        // Framework values such as decimal, DateTime or Guid keep their data in private fields and would
        // silently be written as {}.
        var isFrameworkType = type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
        if (isFrameworkType && type.GetFields(BindingFlags.Public | BindingFlags.Instance).Length == 0)
        {
            return "it has no public fields to store";
        }

        return null;
    }
}
