using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Collects triangles into one mesh: primitives, custom faces, and other meshes merged in (static scenery drawn
/// as one mesh costs one draw call). Faces are given with the side they face, and the builder orders their
/// corners so that the front is where the normal points: the winding cannot come out wrong. Everything added
/// passes through <see cref="Transform"/> and takes <see cref="Color"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Rgba32> _colors = [];
    private readonly List<int> _indices = [];
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _coloured;

    /// <summary>Applied to every position (and, as its inverse transpose, to every normal) added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalTransform = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : value;
        }
    }

    /// <summary>The vertex colour of what is added from now on.</summary>
    public Rgba32 Color { get; set; } = Rgba32.White;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex through the transform and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(Color);
        _coloured |= Color != Rgba32.White;
        return _positions.Count - 1;
    }

    /// <summary>A triangle of three added vertices, turned so that its front faces <paramref name="facing"/>
    /// (in the space before the transform).</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var pa = _positions[a];
        var geometric = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var wanted = Vector3.TransformNormal(facing, _normalTransform);
        if (Vector3.Dot(geometric, wanted) < 0)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat four-cornered face (corners in order around its edge) facing along <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        var a = AddVertex(p0, normal, uv0);
        var b = AddVertex(p1, normal, uv1);
        var c = AddVertex(p2, normal, uv2);
        var d = AddVertex(p3, normal, uv3);
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>A flat triangle facing along its own geometric normal turned towards <paramref name="facing"/>.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 facing)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : facing;
        if (Vector3.Dot(n, facing) < 0)
        {
            n = -n;
        }

        var a = AddVertex(p0, n, new Vector2(p0.X, p0.Z));
        var b = AddVertex(p1, n, new Vector2(p1.X, p1.Z));
        var c = AddVertex(p2, n, new Vector2(p2.X, p2.Z));
        AddTriangle(a, b, c, n);
    }

    /// <summary>Merges a whole mesh in, through <paramref name="transform"/> (after the builder's own) with
    /// the builder's colour multiplied into the mesh's vertex colours.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var saved = Transform;
        var savedColor = Color;
        Transform = transform * saved;
        var first = _positions.Count;
        var tint = savedColor.ToColor();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Color = mesh.Colors is { } cs ? Rgba32.From(cs[i].ToColor() * tint) : savedColor;
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
        }

        // The mesh's own winding is kept, unless the transform mirrors it.
        var mirrored = Transform.GetDeterminant() < 0;
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            _indices.Add(first + mesh.Indices[i]);
            _indices.Add(first + (mirrored ? mesh.Indices[i + 2] : mesh.Indices[i + 1]));
            _indices.Add(first + (mirrored ? mesh.Indices[i + 1] : mesh.Indices[i + 2]));
        }

        Transform = saved;
        Color = savedColor;
    }

    public Mesh Build(string name) =>
        new(name, [.. _positions], [.. _normals], [.. _uvs], _coloured ? [.. _colors] : null, [.. _indices]);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _coloured = false;
        Transform = Matrix4x4.Identity;
        Color = Rgba32.White;
    }
}
