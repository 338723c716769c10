using System.Numerics;
using System.Text.Json.Nodes;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using static Cupfall.CourseBuilder.SceneNodes;

namespace Cupfall.CourseBuilder;

/// <summary>
/// A course's static pieces as scene objects: each solid piece an object with its box collider, and its look
/// merged with every other piece of the same material into one mesh, so a course draws in a handful of calls.
/// <see cref="Finish"/> writes the merged meshes and adds one drawn object per material.
/// </summary>
internal sealed class PieceKit
{
    private readonly Dictionary<string, MeshBuilder> _looks = new(StringComparer.Ordinal);
    private readonly List<string> _lookOrder = [];

    /// <summary>The objects made so far, in order.</summary>
    public JsonArray Pieces { get; } = [];

    /// <summary>A solid box of full size <paramref name="size"/>, turned by <paramref name="euler"/> degrees, drawn merged into
    /// <paramref name="look"/>'s mesh (null: unseen), with the surface "physics/<paramref name="surface"/>.phys".</summary>
    public JsonObject Box(string name, Vector3 centre, Vector3 size, string? look, string? surface, string? tag = null, bool trigger = false,
        Vector3 euler = default)
    {
        var collider = new JsonObject { ["Size"] = Vec(size) };
        if (trigger)
        {
            collider["IsTrigger"] = true;
        }

        if (surface is not null)
        {
            collider["Material"] = $"physics/{surface}.phys";
        }

        var piece = Obj(null, name, centre, euler, tag: tag, components: [Comp("BoxCollider", collider)]);
        Pieces.Add(piece);
        if (look is not null)
        {
            var at = Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(centre);
            Decor(look, at, Rgba32.White, b => Primitives.AddBox(b, Vector3.Zero, size));
        }

        return piece;
    }

    /// <summary>The builder of <paramref name="look"/>'s merged mesh, made on first use.</summary>
    public MeshBuilder Look(string look)
    {
        if (!_looks.TryGetValue(look, out var b))
        {
            b = new MeshBuilder();
            _looks[look] = b;
            _lookOrder.Add(look);
        }

        return b;
    }

    /// <summary>Geometry without a collider, merged into <paramref name="look"/>'s mesh.</summary>
    public void Decor(string look, Matrix4x4 transform, Rgba32 color, Action<MeshBuilder> add)
    {
        var b = Look(look);
        b.Transform = transform;
        b.Color = color;
        add(b);
        b.Color = Rgba32.White;
    }

    /// <summary>Writes one mesh per material under <paramref name="meshFolder"/> and adds an object that draws it
    /// with "materials/NAME.mat".</summary>
    public void Finish(SortedDictionary<string, byte[]> entries, string meshFolder)
    {
        foreach (var look in _lookOrder)
        {
            var meshPath = $"{meshFolder}/{look} pieces{MeshFile.Extension}";
            entries[meshPath] = MeshFile.Write(_looks[look].Build($"{look} pieces"));
            Pieces.Add(Obj(null, $"Look {look}", components: [
                Comp("MeshFilter", new JsonObject { ["Mesh"] = meshPath }),
                Comp("MeshRenderer", new JsonObject { ["Material"] = $"materials/{look}.mat" })]));
        }

        _looks.Clear();
        _lookOrder.Clear();
    }
}
