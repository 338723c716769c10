using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// Builds a course's static pieces: each solid piece is an object with its collider, and its look is merged
/// with every other piece of the same material into one mesh, so a whole course draws in a handful of calls.
/// <see cref="Finish"/> makes the merged meshes' objects.
/// </summary>
public sealed class CourseKit(Transform root)
{
    private readonly Dictionary<Material, MeshBuilder> _looks = [];
    private readonly List<Material> _order = [];

    public Transform Root { get; } = root;

    /// <summary>A solid box of full size <paramref name="size"/>, turned by <paramref name="rotation"/>, drawn with
    /// <paramref name="look"/> (null: invisible).</summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Quaternion rotation, Material? look, PhysicMaterial? surface,
        string tag = GameObject.Untagged, bool isTrigger = false)
    {
        var piece = new GameObject(name, Root) { Tag = tag };
        piece.Transform.LocalPosition = center;
        piece.Transform.LocalRotation = rotation;
        var collider = piece.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = isTrigger;
        collider.Material = surface;
        if (look is not null)
        {
            Builder(look).Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
            Primitives.AddBox(Builder(look), Vector3.Zero, size);
        }

        return piece;
    }

    public GameObject Box(string name, Vector3 center, Vector3 size, Material? look, PhysicMaterial? surface, string tag = GameObject.Untagged) =>
        Box(name, center, size, Quaternion.Identity, look, surface, tag);

    /// <summary>Geometry without a collider, merged into <paramref name="look"/>'s mesh, in the root's space.</summary>
    public void Decor(Material look, Matrix4x4 transform, Rgba32 color, Action<MeshBuilder> add)
    {
        var b = Builder(look);
        b.Transform = transform;
        b.Color = color;
        add(b);
        b.Color = Rgba32.White;
    }

    /// <summary>Makes one drawn object per material from everything added.</summary>
    public void Finish()
    {
        foreach (var material in _order)
        {
            var look = new GameObject($"Look {material.Name}", Root);
            var filter = look.AddComponent<MeshFilter>();
            filter.Mesh = _looks[material].Build($"{material.Name} pieces");
            filter.OwnsMesh = true;
            look.AddComponent<MeshRenderer>().Material = material;
        }

        _looks.Clear();
        _order.Clear();
    }

    private MeshBuilder Builder(Material look)
    {
        if (!_looks.TryGetValue(look, out var b))
        {
            b = new MeshBuilder();
            _looks[look] = b;
            _order.Add(look);
        }

        return b;
    }

    /// <summary>An object that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Drawn(string name, Transform? parent, Mesh mesh, Material material, bool ownsMesh = true)
    {
        var obj = new GameObject(name, parent);
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        filter.OwnsMesh = ownsMesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>A white ball with a coloured band round its equator, so that it shows its roll.</summary>
    public static Mesh BandedBall(string name, float radius, int slices, int stacks, float bandHalfWidth, Rgba32 band) =>
        Primitives.BandedSphere(name, radius, slices, stacks, bandHalfWidth, band);
}
