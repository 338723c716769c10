/*
 * Turns List<T> and T[] values into JSON arrays and back, leaving each item to the codec of the
 * element type. The base class does the walking, the checks and the error paths. A read gathers
 * the converted items in a plain list, which Build in the derived class copies into the real
 * collection; the current collection is replaced, not merged into.
 */
using System.Collections;
using System.Text.Json;

namespace Cupfall.Engine.Storage;

/// <summary>Shared work of lists and arrays: both are JSON arrays of one element type.</summary>
internal abstract class JsonRecordSequenceCodec : JsonRecordCodec
{
    private readonly Lazy<JsonRecordCodec> _element;

    protected JsonRecordSequenceCodec(Type elementType)
    {
        ElementType = elementType;
        // Put off until first use, so an element type that cannot be stored is reported by the
        // first read, write or IgnoredOnRead call, not by this constructor.
        _element = new Lazy<JsonRecordCodec>(() => For(elementType));
    }

    protected Type ElementType { get; }

    /// <summary>Handles cannot be restored, so neither can a list of them.</summary>
    public override bool IgnoredOnRead => _element.Value.IgnoredOnRead;

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        var element = _element.Value;
        writer.WriteStartArray();
        // A null collection fails this test and is written as [], so it reads back empty, not
        // null.
        if (value is IEnumerable items)
        {
            foreach (var item in items)
            {
                element.Write(writer, item, depth + 1);
            }
        }

        writer.WriteEndArray();
    }

    public override object? Read(JsonElement element, object? current, string path, bool apply, int depth)
    {
        CheckDepth(depth, path);
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(path, element, "an array");
        }

        var codec = _element.Value;
        var values = new List<object?>(element.GetArrayLength());
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // A null item keeps its place: [1,null,3] read as integers gives 1, 0, 3. Skipping it
            // would shift the later items.
            values.Add(item.ValueKind == JsonValueKind.Null
                ? codec.Fresh()
                : codec.Read(item, current: null, $"{path}[{index}]", apply, depth + 1));
            index++;
        }

        return apply ? Build(values) : null;
    }

    protected abstract object Build(List<object?> values);
}

internal sealed class JsonRecordListCodec : JsonRecordSequenceCodec
{
    private readonly Type _listType;

    public JsonRecordListCodec(Type listType)
        : base(listType.GetGenericArguments()[0]) => _listType = listType;

    public override object? Fresh() => Activator.CreateInstance(_listType);

    protected override object Build(List<object?> values)
    {
        var list = (IList)Activator.CreateInstance(_listType, values.Count)!;
        foreach (var value in values)
        {
            // The non-generic Add throws when a boxed value does not fit the element type, so
            // element codecs must return exactly that type.
            list.Add(value);
        }

        return list;
    }
}

internal sealed class JsonRecordArrayCodec : JsonRecordSequenceCodec
{
    public JsonRecordArrayCodec(Type elementType)
        : base(elementType)
    {
    }

    public override object? Fresh() => Array.CreateInstance(ElementType, 0);

    protected override object Build(List<object?> values)
    {
        var array = Array.CreateInstance(ElementType, values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            array.SetValue(values[i], i);
        }

        return array;
    }
}
