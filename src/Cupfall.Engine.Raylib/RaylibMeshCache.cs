using System.Numerics;
using Cupfall.Engine.Diagnostics;
using RlMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Uploads engine meshes to the GPU once, mirrored into raylib's space (see <see cref="Handedness"/>), and
/// keeps the upload in <see cref="Rendering.Mesh.BackendHandle"/>. A dynamic mesh keeps room for its whole
/// arrays and is rewritten in place when its version moves on. An upload is freed when its mesh is released,
/// (the upload is the mesh's disposable backend handle), and all of them when the window closes.
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    // raylib's buffer slots: positions, texture coordinates, normals, colours.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private readonly HashSet<Upload> _uploads = [];
    private readonly ILog _log;
    private readonly FreedMemoryGiveBack? _freed;

    public RaylibMeshCache(ILog log, FreedMemoryGiveBack? freed = null)
    {
        _log = log;
        _freed = freed;
    }

    public int UploadCount => _uploads.Count;

    internal sealed class Upload(RaylibMeshCache owner, RlMesh gpu, int version) : IDisposable
    {
        public RaylibMeshCache Owner { get; } = owner;
        public RlMesh Gpu = gpu;
        public int Version = version;

        /// <summary>The mesh was released: its GPU buffers and vertex copies go now.</summary>
        public void Dispose() => Owner.Free(this);
    }

    /// <summary>The mesh ready to draw with its current triangle count, or null when it cannot be drawn.</summary>
    public unsafe Upload? Get(Rendering.Mesh mesh)
    {
        if (!mesh.IsAlive)
        {
            return null;
        }

        if (mesh.BackendHandle is Upload upload && upload.Owner == this)
        {
            if (upload.Version != mesh.Version)
            {
                Update(mesh, upload);
            }

            upload.Gpu.TriangleCount = mesh.TriangleCount;
            return upload;
        }

        upload = Create(mesh);
        mesh.BackendHandle = upload;
        _uploads.Add(upload);
        return upload;
    }

    private unsafe Upload Create(Rendering.Mesh mesh)
    {
        // Room for the whole arrays, so a dynamic mesh can grow into them without a new upload.
        var vertices = mesh.Positions.Length;
        var gpu = new RlMesh
        {
            VertexCount = vertices,
            TriangleCount = mesh.Indices.Length / 3,
        };
        gpu.Vertices = (float*)Rl.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        gpu.Normals = (float*)Rl.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Rl.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        if (mesh.Colors is not null)
        {
            gpu.Colors = (byte*)Rl.MemAlloc((uint)(vertices * 4));
        }

        gpu.Indices = (ushort*)Rl.MemAlloc((uint)(Math.Max(1, mesh.Indices.Length) * sizeof(ushort)));
        WriteVertices(mesh, ref gpu, vertices);
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = Handedness.ToRaylibWinding(indices[i], indices[i + 1], indices[i + 2]);
            gpu.Indices[i] = (ushort)a;
            gpu.Indices[i + 1] = (ushort)b;
            gpu.Indices[i + 2] = (ushort)c;
        }

        Rl.UploadMesh(ref gpu, mesh.IsDynamic);
        gpu.TriangleCount = mesh.TriangleCount;
        return new Upload(this, gpu, mesh.Version);
    }

    private unsafe void Update(Rendering.Mesh mesh, Upload upload)
    {
        upload.Version = mesh.Version;
        if (!mesh.IsDynamic)
        {
            // A static mesh that changed is uploaded anew; that is rare and worth a line in the log.
            _log.Warning($"Static mesh '{mesh.Name}' changed after upload; uploading it again (mark it dynamic if it changes often).");
            Rl.UnloadMesh(upload.Gpu);
            var fresh = Create(mesh);
            upload.Gpu = fresh.Gpu;
            return;
        }

        var count = mesh.VertexCount;
        if (count == 0)
        {
            return;
        }

        WriteVertices(mesh, ref upload.Gpu, count);
        Rl.UpdateMeshBuffer(upload.Gpu, PositionBuffer, upload.Gpu.Vertices, count * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(upload.Gpu, TexCoordBuffer, upload.Gpu.TexCoords, count * 2 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(upload.Gpu, NormalBuffer, upload.Gpu.Normals, count * 3 * sizeof(float), 0);
        if (upload.Gpu.Colors != null)
        {
            Rl.UpdateMeshBuffer(upload.Gpu, ColorBuffer, upload.Gpu.Colors, count * 4, 0);
        }
    }

    private static unsafe void WriteVertices(Rendering.Mesh mesh, ref RlMesh gpu, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var p = Handedness.ToRaylib(mesh.Positions[i]);
            var n = Handedness.ToRaylib(mesh.Normals[i]);
            gpu.Vertices[3 * i] = p.X;
            gpu.Vertices[3 * i + 1] = p.Y;
            gpu.Vertices[3 * i + 2] = p.Z;
            gpu.Normals[3 * i] = n.X;
            gpu.Normals[3 * i + 1] = n.Y;
            gpu.Normals[3 * i + 2] = n.Z;
            // Both count v from the top row of the picture.
            gpu.TexCoords[2 * i] = mesh.Uvs[i].X;
            gpu.TexCoords[2 * i + 1] = mesh.Uvs[i].Y;
        }

        if (mesh.Colors is { } colors && gpu.Colors != null)
        {
            for (var i = 0; i < count; i++)
            {
                var c = colors[i];
                gpu.Colors[4 * i] = c.R;
                gpu.Colors[4 * i + 1] = c.G;
                gpu.Colors[4 * i + 2] = c.B;
                gpu.Colors[4 * i + 3] = c.A;
            }
        }
    }

    private void Free(Upload upload)
    {
        if (_uploads.Remove(upload))
        {
            // Positions, normals, coordinates and colours, kept here and in the driver, and the indices.
            _freed?.Freed(2L * upload.Gpu.VertexCount * (3 + 3 + 2 + 1) * sizeof(float) + 2L * upload.Gpu.TriangleCount * 3 * sizeof(ushort));
            Rl.UnloadMesh(upload.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var upload in _uploads)
        {
            Rl.UnloadMesh(upload.Gpu);
        }

        _uploads.Clear();
    }
}
