/*
 * Builds the JSON nodes of a scene file, leaving out whatever holds its default value so the text
 * stays short. An object from Obj takes components made by Comp and children made by Obj, and Ref
 * points at an id given to one of them. Only Id keeps state: its counter belongs to the instance,
 * so everything in one scene must draw ids from the same instance to avoid duplicates.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Cupfall.Engine.Rendering;

namespace Cupfall.CourseBuilder;

/// <summary>Pieces of a scene file: objects, components, references, numbers rounded so the text is stable.</summary>
internal sealed class SceneNodes
{
    private int _nextId;

    /// <summary>
    /// Ids run o0, o1, o2 in call order, so the same calls in the same order give the same text.
    /// </summary>
    public string Id() => "o" + (_nextId++).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A JSON node can have only one parent, so children and components passed here must not
    /// already sit in another tree.
    /// </summary>
    public static JsonObject Obj(string? id, string name, Vector3? position = null, Vector3? rotation = null, string? tag = null,
        bool active = true, JsonObject[]? components = null, JsonArray? children = null, Vector3? scale = null, int layer = 0)
    {
        var o = new JsonObject();
        if (id is not null)
        {
            o["id"] = id;
        }

        o["name"] = name;
        if (tag is not null)
        {
            o["tag"] = tag;
        }

        if (layer != 0)
        {
            o["layer"] = layer;
        }

        if (!active)
        {
            o["active"] = false;
        }

        // The test is on the unrounded value: 0.00001 is still written, as 0.
        if (position is { } p && p != Vector3.Zero)
        {
            o["position"] = Vec(p);
        }

        if (rotation is { } r && r != Vector3.Zero)
        {
            o["rotation"] = Vec(r);
        }

        if (scale is { } sc && sc != Vector3.One)
        {
            o["scale"] = Vec(sc);
        }

        if (components is { Length: > 0 })
        {
            o["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        }

        if (children is { Count: > 0 })
        {
            o["children"] = children;
        }

        return o;
    }

    public static JsonObject Comp(string kind, JsonObject? fields = null, string? id = null)
    {
        var c = new JsonObject();
        if (id is not null)
        {
            c["id"] = id;
        }

        c["kind"] = kind;
        if (fields is not null)
        {
            c["fields"] = fields;
        }

        return c;
    }

    public static JsonObject Ref(string id) => new() { ["ref"] = id };

    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>A colour as four numbers 0 to 1.</summary>
    public static JsonArray Rgba(Color c) => new(Round(c.R), Round(c.G), Round(c.B), Round(c.A));

    /// <summary>
    /// A tiny negative such as -0.00001 rounds to negative zero, which equals 0 and is returned as
    /// plain 0, so no "-0" reaches the text.
    /// </summary>
    public static double Round(float f) => Math.Round(f, 4) is var d && d == 0 ? 0 : d;
}
