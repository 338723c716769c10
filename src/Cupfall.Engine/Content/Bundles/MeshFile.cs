/*
 * Packs a mesh into one flat byte array and rebuilds it from such an array. Write sizes the buffer
 * once from the counts, then fills it front to back; Read walks the same blocks in the same order,
 * so a change to the layout must be made in both. Both carry a running byte offset, which Put and
 * Get move on by four for each float. Read settles the header and the exact length before it
 * allocates anything, then checks values and indices as they arrive, and creates the Mesh only
 * once all have passed.
 */
using System.Buffers.Binary;
using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content.Bundles;

/// <summary>
/// The bundle's mesh file: "CFMESH01", vertex and index counts, a flags word (1: vertex colours), then
/// positions, normals and texture coordinates as little-endian floats, colours as RGBA bytes and 16-bit indices.
/// Reading checks counts, sizes, finite values and every index.
/// </summary>
public static class MeshFile
{
    public const string Extension = ".mesh";
    private static ReadOnlySpan<byte> Magic => "CFMESH01"u8;
    /// <summary>
    /// Eight magic bytes, then three 4-byte integers at offsets 8, 12 and 16.
    /// </summary>
    private const int HeaderBytes = 20;
    /// <summary>
    /// Get holds normals and texture coordinates to this bound as well as positions.
    /// </summary>
    private const float MaxCoordinate = 1e5f;

    public static byte[] Write(Mesh mesh)
    {
        var v = mesh.VertexCount;
        var hasColors = mesh.Colors is not null;
        // A vertex takes 32 bytes: eight floats, three each for position and normal and two for
        // the texture coordinate. A plain triangle comes to 20 + 3 * 32 + 3 * 2 = 122 bytes.
        var bytes = new byte[HeaderBytes + v * 32 + (hasColors ? v * 4 : 0) + mesh.IndexCount * 2];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), v);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), mesh.IndexCount);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), hasColors ? 1 : 0);
        var at = HeaderBytes;
        for (var i = 0; i < v; i++)
        {
            at = Put(bytes, at, mesh.Positions[i].X, mesh.Positions[i].Y, mesh.Positions[i].Z);
        }

        for (var i = 0; i < v; i++)
        {
            at = Put(bytes, at, mesh.Normals[i].X, mesh.Normals[i].Y, mesh.Normals[i].Z);
        }

        for (var i = 0; i < v; i++)
        {
            at = Put(bytes, at, mesh.Uvs[i].X, mesh.Uvs[i].Y);
        }

        if (hasColors)
        {
            foreach (var c in mesh.Colors!.AsSpan(0, v))
            {
                bytes[at++] = c.R;
                bytes[at++] = c.G;
                bytes[at++] = c.B;
                bytes[at++] = c.A;
            }
        }

        for (var i = 0; i < mesh.IndexCount; i++)
        {
            // Indices are ints in memory but two bytes here, so only values up to 65535 keep their
            // meaning through the cast.
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)mesh.Indices[i]);
            at += 2;
        }

        return bytes;
    }

    /// <summary>Reads a mesh; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Mesh Read(string name, ReadOnlySpan<byte> bytes)
    {
        // The length test comes first, so the slices of the header below stay in range.
        if (bytes.Length < HeaderBytes || !bytes[..8].SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a mesh file");
        }

        var v = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        var n = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        var flags = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        // Bounding both counts here keeps a forged header from sizing the arrays below. Indices
        // come in threes, one triangle each, and any flag bit but the lowest is refused. Zero
        // counts pass.
        if (v is < 0 or > Mesh.MaxVertices || n < 0 || n % 3 != 0 || n > 6 * Mesh.MaxVertices || (flags & ~1) != 0)
        {
            throw new InvalidDataException($"{v} vertices and {n} indices is not a mesh this game draws");
        }

        var hasColors = (flags & 1) != 0;
        // Summed as long so that the total cannot wrap. The match must be exact: trailing bytes
        // are refused too, and the reads below need no length checks of their own.
        var expected = HeaderBytes + (long)v * 32 + (hasColors ? v * 4L : 0) + n * 2L;
        if (bytes.Length != expected)
        {
            throw new InvalidDataException($"the file is {bytes.Length} bytes, {expected} were expected");
        }

        var at = HeaderBytes;
        var positions = new Vector3[v];
        var normals = new Vector3[v];
        var uvs = new Vector2[v];
        for (var i = 0; i < v; i++)
        {
            // C# evaluates arguments left to right, so the three calls take X, Y and Z in file
            // order.
            positions[i] = new Vector3(Get(bytes, ref at), Get(bytes, ref at), Get(bytes, ref at));
        }

        for (var i = 0; i < v; i++)
        {
            normals[i] = new Vector3(Get(bytes, ref at), Get(bytes, ref at), Get(bytes, ref at));
        }

        for (var i = 0; i < v; i++)
        {
            uvs[i] = new Vector2(Get(bytes, ref at), Get(bytes, ref at));
        }

        Rgba32[]? colors = null;
        if (hasColors)
        {
            colors = new Rgba32[v];
            for (var i = 0; i < v; i++, at += 4)
            {
                colors[i] = new Rgba32(bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]);
            }
        }

        var indices = new int[n];
        for (var i = 0; i < n; i++, at += 2)
        {
            indices[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            // The value was read unsigned, so only the upper bound needs a test; with no vertices,
            // any index fails.
            if (indices[i] >= v)
            {
                throw new InvalidDataException($"index {indices[i]} is outside its {v} vertices");
            }
        }

        return new Mesh(name, positions, normals, uvs, colors, indices);
    }

    /// <summary>
    /// Writes the floats from offset at and returns the offset just past them: three floats at 20
    /// give 32.
    /// </summary>
    private static int Put(byte[] bytes, int at, params ReadOnlySpan<float> values)
    {
        foreach (var f in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), f);
            at += 4;
        }

        return at;
    }

    /// <summary>
    /// Reads one float and moves the caller's offset past it. NaN, infinities and magnitudes above
    /// MaxCoordinate throw, which abandons the whole read; exactly 100000 passes.
    /// </summary>
    private static float Get(ReadOnlySpan<byte> bytes, ref int at)
    {
        var f = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
        at += 4;
        return float.IsFinite(f) && MathF.Abs(f) <= MaxCoordinate ? f : throw new InvalidDataException($"the value {f} is not a sane coordinate");
    }
}
