using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A ribbon through a row of points that turns its face to the camera, rebuilt in place each time it is drawn
/// (the aiming line, trails). Its mesh is dynamic and sized for <see cref="Capacity"/> points, so rebuilding
/// allocates nothing.
/// </summary>
internal sealed class StripMesh
{
    private readonly Vector3[] _points;
    private readonly float[] _widths;
    private readonly Rgba32[] _colors;
    private int _count;

    public StripMesh(string name, int capacity)
    {
        Capacity = Math.Max(2, capacity);
        _points = new Vector3[Capacity];
        _widths = new float[Capacity];
        _colors = new Rgba32[Capacity];
        var indices = new int[(Capacity - 1) * 6];
        for (var i = 0; i < Capacity - 1; i++)
        {
            // Left and right edge vertices alternate: 2i is left of point i, 2i + 1 right of it. Both
            // triangles face the camera (see Rebuild).
            var l0 = 2 * i;
            indices[6 * i] = l0;
            indices[6 * i + 1] = l0 + 1;
            indices[6 * i + 2] = l0 + 2;
            indices[6 * i + 3] = l0 + 1;
            indices[6 * i + 4] = l0 + 3;
            indices[6 * i + 5] = l0 + 2;
        }

        var vertices = 2 * Capacity;
        Mesh = new Mesh(name, new Vector3[vertices], new Vector3[vertices], new Vector2[vertices], new Rgba32[vertices], indices, dynamic: true);
        Mesh.MarkChanged(0, 0);
    }

    public int Capacity { get; }
    public Mesh Mesh { get; }
    public int PointCount => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a point of the ribbon; points beyond the capacity are dropped.</summary>
    public void Add(Vector3 point, float width, Color color)
    {
        if (_count >= Capacity)
        {
            return;
        }

        _points[_count] = point;
        _widths[_count] = width;
        _colors[_count] = Rgba32.From(color);
        _count++;
    }

    /// <summary>Rebuilds the ribbon to face a camera at <paramref name="eye"/>.</summary>
    public void Rebuild(Vector3 eye)
    {
        var positions = Mesh.Positions;
        var normals = Mesh.Normals;
        var uvs = Mesh.Uvs;
        var colors = Mesh.Colors!;
        var n = _count;
        if (n < 2)
        {
            Mesh.MarkChanged(0, 0);
            return;
        }

        var total = 0f;
        for (var i = 1; i < n; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
        }

        var along = 0f;
        var lastSide = Vector3.UnitX;
        for (var i = 0; i < n; i++)
        {
            var p = _points[i];
            if (i > 0)
            {
                along += Vector3.Distance(_points[i - 1], p);
            }

            var tangent = _points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)];
            var toEye = eye - p;
            // The side is tangent × view: the triangles (left, right, next left) and (right, next right,
            // next left) then have their front towards the eye.
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var half = side * (_widths[i] * 0.5f);
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            var u = total > 0 ? along / total : 0f;
            positions[2 * i] = p - half;
            positions[2 * i + 1] = p + half;
            normals[2 * i] = normal;
            normals[2 * i + 1] = normal;
            uvs[2 * i] = new Vector2(u, 0);
            uvs[2 * i + 1] = new Vector2(u, 1);
            colors[2 * i] = _colors[i];
            colors[2 * i + 1] = _colors[i];
        }

        Mesh.MarkChanged(2 * n, 6 * (n - 1));
    }
}
