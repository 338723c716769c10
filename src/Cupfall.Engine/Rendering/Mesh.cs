using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Triangles as plain managed arrays in the engine's own left-handed space. A triangle's front is the side its
/// normal (B − A) × (C − A) points to, as for the physics meshes, so one vertex list serves both. Built in code,
/// so meshes are made and measured without a window; the renderer uploads a mesh the first time it is drawn and
/// again whenever <see cref="Version"/> moves on. Like pictures, a mesh is a <see cref="RenderAsset"/>: its upload
/// is freed by <see cref="RenderAsset.Release"/>, by the <see cref="MeshFilter"/> that owns it, or with the
/// <see cref="AssetOwner"/> that holds it.
/// </summary>
public sealed class Mesh : RenderAsset
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Rgba32[]? colors, int[] indices, bool dynamic = false)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException($"Mesh '{name}': every vertex array must have {positions.Length} entries.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles.");
        }

        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}': {positions.Length} vertices; a mesh holds at most {MaxVertices}.");
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is outside its {positions.Length} vertices.");
            }
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        IsDynamic = dynamic;
        VertexCount = positions.Length;
        IndexCount = indices.Length;
        RecalculateBounds();
    }

    /// <summary>16-bit indices on the GPU side.</summary>
    public const int MaxVertices = 65535;

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours, multiplied with the material's colour; null means white.</summary>
    public Rgba32[]? Colors { get; }

    public int[] Indices { get; }

    /// <summary>Rewritten often (lines and trails): the backend keeps room for the whole arrays and updates in place.</summary>
    public bool IsDynamic { get; }

    /// <summary>How many of the vertices and indices are in use; a dynamic mesh draws only these.</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Moves on with every change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>A sphere around the used vertices, in the mesh's own space, for culling.</summary>
    public Vector3 BoundsCenter { get; private set; }
    public float BoundsRadius { get; private set; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Says that the arrays changed; only the first <paramref name="vertexCount"/> vertices and
    /// <paramref name="indexCount"/> indices are drawn.</summary>
    public void MarkChanged(int vertexCount, int indexCount, bool recalculateBounds = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCount, Positions.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, Indices.Length);
        VertexCount = vertexCount;
        IndexCount = indexCount - indexCount % 3;
        Version++;
        if (recalculateBounds)
        {
            RecalculateBounds();
        }
    }

    private void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsRadius = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }

        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = Vector3.Distance(min, max) * 0.5f;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>A colour as four bytes, the form vertex colours take on the GPU.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba32 White = new(255, 255, 255, 255);

    public static Rgba32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
