/*
 * Stores records as JSON objects made of their public fields, and engine objects as a bare handle
 * number. The record codec finds a type's fields once, on first use, and keeps them in two forms:
 * an ordered array that drives Write and a name index that drives Read. Each field goes to its own
 * codec one level deeper, so nested records recurse through here under a depth check. Reading
 * fills an existing record member by member, while engine handles are left as they are.
 */
using System.Reflection;
using System.Text.Json;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Storage;

/// <summary>A reference to an engine object, written as its in-run handle and never read back.</summary>
internal sealed class JsonRecordEngineObjectCodec : JsonRecordCodec
{
    public override bool IgnoredOnRead => true;

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        writer.WriteStartObject();
        // A null value, or one for which Live gives null, is written as 0.
        writer.WriteNumber("instanceID", EngineObject.Live(value as EngineObject)?.InstanceId ?? 0);
        writer.WriteEndObject();
    }

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth) => current;

    public override object? Fresh() => null;
}

/// <summary>A plain class or struct: its stored fields as one JSON object.</summary>
internal sealed class JsonRecordObjectCodec : JsonRecordCodec
{
    private readonly Type _type;
    private readonly Lazy<RecordField[]> _fields;
    private readonly Lazy<Dictionary<string, RecordField>> _byName;

    public JsonRecordObjectCodec(Type type)
    {
        _type = type;
        // Finding the fields asks For for their codecs. Done right here, a class Node with a Node
        // field would ask for Node's codec while that one is still being built, which Lazy answers
        // with an exception.
        _fields = new Lazy<RecordField[]>(() => FindFields(type));
        _byName = new Lazy<Dictionary<string, RecordField>>(() => IndexByName(_fields.Value));
    }

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        CheckDepth(depth, _type.Name);
        // A null nested record is written as a fresh one. A class Node whose Node field starts as
        // null would therefore nest without end, and the depth check above is what stops it.
        value ??= Fresh();
        writer.WriteStartObject();
        foreach (var field in _fields.Value)
        {
            writer.WritePropertyName(field.Info.Name);
            field.Codec.Write(writer, field.Info.GetValue(value), depth + 1);
        }

        writer.WriteEndObject();
    }

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth)
    {
        CheckDepth(depth, path);
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw path.Length == 0
                ? new JsonRecordException($"the record text must be a JSON object, but is {DescribeTop(element.ValueKind)}")
                : WrongType(path, element, "an object");
        }

        // Without apply the target stays null and the loop only checks, so kind and range errors
        // can be found before a record is touched; with apply, members set before an error stay
        // set. Members missing from the text keep the target's values.
        var target = apply ? current ?? Fresh() : null;
        var fields = _byName.Value;
        foreach (var member in element.EnumerateObject())
        {
            // Unknown members come from other versions of the record; null stands for "not written".
            if (!fields.TryGetValue(member.Name, out var field) || field.Codec.IgnoredOnRead
                || member.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var fieldCurrent = target is null ? null : field.Info.GetValue(target);
            var value = field.Codec.Read(member.Value, fieldCurrent, Child(path, member.Name), apply, depth + 1);
            if (target is not null)
            {
                // Needed for structs: GetValue returned a boxed copy, and the nested Read filled
                // that copy, not the field itself.
                field.Info.SetValue(target, value);
            }
        }

        return target;
    }

    public override object? Fresh() => Activator.CreateInstance(_type);

    private static string DescribeTop(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>Base class fields first, each class's fields in declaration (metadata) order.</summary>
    private static RecordField[] FindFields(Type type)
    {
        // The walk goes from the type up to its bases, and popping the stack turns that round: for
        // C : B : A, A's fields come first. IndexByName relies on this, since the last field of a
        // name wins.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var fields = new List<RecordField>();
        while (chain.Count > 0)
        {
            // DeclaredOnly keeps inherited fields from being listed again for each derived class.
            // The sort is needed because GetFields promises no order.
            var declared = chain.Pop()
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(static f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(static f => f.MetadataToken);
            foreach (var info in declared)
            {
                JsonRecordCodec codec;
                try
                {
                    codec = For(info.FieldType);
                }
                catch (NotSupportedException ex)
                {
                    throw new NotSupportedException($"field {type.Name}.{info.Name}: {ex.Message}", ex);
                }

                fields.Add(new RecordField(info, codec));
            }
        }

        return [.. fields];
    }

    private static Dictionary<string, RecordField> IndexByName(RecordField[] fields)
    {
        var byName = new Dictionary<string, RecordField>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            // A derived class hiding a base field by name: the derived one answers to the name.
            byName[field.Info.Name] = field;
        }

        return byName;
    }

    private readonly record struct RecordField(FieldInfo Info, JsonRecordCodec Codec);
}
