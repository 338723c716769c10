using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// The shapes a course is made of, added to a <see cref="MeshBuilder"/> or built alone. Sizes are full extents
/// in world units, centred on the origin unless said otherwise. Texture coordinates of flat faces are in world
/// units, so a material's tiling means "repeats per unit" on every piece alike.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, string name = "Box") => Build(name, b => AddBox(b, Vector3.Zero, size));

    public static Mesh Ramp(Vector3 size, string name = "Ramp") => Build(name, b => AddRamp(b, Vector3.Zero, size));

    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder") =>
        Build(name, b => AddCylinder(b, Vector3.Zero, radius, height, segments));

    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16, string name = "Sphere") =>
        Build(name, b => AddSphere(b, Vector3.Zero, radius, slices, stacks));

    /// <summary>A white sphere with a coloured band round its equator (where |normal.y| is under
    /// <paramref name="bandHalfWidth"/>), so that a rolling ball shows its roll.</summary>
    public static Mesh BandedSphere(string name, float radius, int slices, int stacks, float bandHalfWidth, Rgba32 band)
    {
        var plain = Sphere(radius, slices, stacks, name);
        var colors = new Rgba32[plain.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = MathF.Abs(plain.Normals[i].Y) < bandHalfWidth ? band : new Rgba32(250, 250, 250);
        }

        return new Mesh(name, plain.Positions, plain.Normals, plain.Uvs, colors, plain.Indices);
    }

    public static Mesh Plane(Vector2 size, string name = "Plane") => Build(name, b => AddPlane(b, Vector3.Zero, size));

    public static Mesh Disc(float radius, int segments = 32, string name = "Disc") =>
        Build(name, b => AddDisc(b, Vector3.Zero, radius, segments));

    public static Mesh Ring(float inner, float outer, int segments = 32, string name = "Ring") =>
        Build(name, b => AddRing(b, Vector3.Zero, inner, outer, segments));

    /// <summary>A square in the XY plane facing −Z (towards a camera that looks along +Z), UVs 0..1 with v up.</summary>
    public static Mesh Quad(Vector2 size, string name = "Quad") => Build(name, b =>
    {
        var h = size / 2;
        b.AddQuad(new(-h.X, -h.Y, 0), new(h.X, -h.Y, 0), new(h.X, h.Y, 0), new(-h.X, h.Y, 0), -Vector3.UnitZ,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
    });

    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        return b.Build(name);
    }

    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Face(b, center, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(b, center, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
    }

    private static void Face(MeshBuilder b, Vector3 c, Vector3 n, Vector3 u, Vector3 v, float hn, float hu, float hv)
    {
        var o = c + n * hn;
        var (u0, u1, v0, v1) = (-hu, hu, -hv, hv);
        b.AddQuad(o + u * u0 + v * v0, o + u * u1 + v * v0, o + u * u1 + v * v1, o + u * u0 + v * v1, n,
            new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }

    /// <summary>A wedge inside the box of <paramref name="size"/>: flat at the bottom, a vertical back face at +Z,
    /// and a slope rising from the bottom front edge (−Z) to the top back edge.</summary>
    public static void AddRamp(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size / 2;
        var fl = center + new Vector3(-h.X, -h.Y, -h.Z);
        var fr = center + new Vector3(h.X, -h.Y, -h.Z);
        var bl = center + new Vector3(-h.X, -h.Y, h.Z);
        var br = center + new Vector3(h.X, -h.Y, h.Z);
        var tl = center + new Vector3(-h.X, h.Y, h.Z);
        var tr = center + new Vector3(h.X, h.Y, h.Z);
        var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        var slopeLength = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        b.AddQuad(fl, fr, tr, tl, slopeNormal, new(-h.X, 0), new(h.X, 0), new(h.X, slopeLength), new(-h.X, slopeLength));
        b.AddQuad(fl, fr, br, bl, -Vector3.UnitY, new(-h.X, -h.Z), new(h.X, -h.Z), new(h.X, h.Z), new(-h.X, h.Z));
        b.AddQuad(bl, br, tr, tl, Vector3.UnitZ, new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y));
        b.AddFlatTriangle(fl, bl, tl, -Vector3.UnitX);
        b.AddFlatTriangle(fr, br, tr, Vector3.UnitX);
    }

    /// <summary>An upright cylinder (axis +Y) with both caps.</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 center, float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var hh = height / 2;
        var circumference = MathF.Tau * radius;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var u0 = circumference * i / segments;
            var u1 = circumference * (i + 1) / segments;
            var p0 = b.AddVertex(center + d0 * radius + new Vector3(0, -hh, 0), d0, new(u0, -hh));
            var p1 = b.AddVertex(center + d1 * radius + new Vector3(0, -hh, 0), d1, new(u1, -hh));
            var p2 = b.AddVertex(center + d1 * radius + new Vector3(0, hh, 0), d1, new(u1, hh));
            var p3 = b.AddVertex(center + d0 * radius + new Vector3(0, hh, 0), d0, new(u0, hh));
            var outward = (d0 + d1) / 2;
            b.AddTriangle(p0, p1, p2, outward);
            b.AddTriangle(p0, p2, p3, outward);
        }

        AddDisc(b, center + new Vector3(0, hh, 0), radius, segments);
        AddDisc(b, center - new Vector3(0, hh, 0), radius, segments, facingDown: true);
    }

    /// <summary>A flat round disc in the XZ plane, facing up (or down).</summary>
    public static void AddDisc(MeshBuilder b, Vector3 center, float radius, int segments, bool facingDown = false)
    {
        segments = Math.Max(3, segments);
        var n = facingDown ? -Vector3.UnitY : Vector3.UnitY;
        var mid = b.AddVertex(center, n, Vector2.Zero);
        var first = -1;
        var previous = -1;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * (i % segments) / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
            var v = i == segments ? first : b.AddVertex(center + d, n, new(d.X, d.Z));
            if (i == 0)
            {
                first = v;
            }
            else
            {
                b.AddTriangle(mid, previous, v, n);
            }

            previous = v;
        }
    }

    /// <summary>A flat ring between two radii in the XZ plane, facing up (a marker round a ball, say).</summary>
    public static void AddRing(MeshBuilder b, Vector3 center, float inner, float outer, int segments)
    {
        segments = Math.Max(3, segments);
        var up = Vector3.UnitY;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.AddQuad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner, up,
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>A sphere of latitude and longitude bands, with smooth normals.</summary>
    public static void AddSphere(MeshBuilder b, Vector3 center, float radius, int slices, int stacks)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var first = b.VertexCount;
        for (var s = 0; s <= stacks; s++)
        {
            var polar = MathF.PI * s / stacks;
            for (var l = 0; l <= slices; l++)
            {
                var azimuth = MathF.Tau * l / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                b.AddVertex(center + n * radius, n, new((float)l / slices, (float)s / stacks));
            }
        }

        var row = slices + 1;
        for (var s = 0; s < stacks; s++)
        {
            for (var l = 0; l < slices; l++)
            {
                var i0 = first + s * row + l;
                var i1 = i0 + 1;
                var i2 = i0 + row;
                var i3 = i2 + 1;
                var polar = MathF.PI * (s + 0.5f) / stacks;
                var azimuth = MathF.Tau * (l + 0.5f) / slices;
                var outward = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                if (s > 0)
                {
                    b.AddTriangle(i0, i1, i3, outward);
                }

                if (s < stacks - 1)
                {
                    b.AddTriangle(i0, i3, i2, outward);
                }
            }
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static void AddPlane(MeshBuilder b, Vector3 center, Vector2 size)
    {
        var h = size / 2;
        b.AddQuad(center + new Vector3(-h.X, 0, -h.Y), center + new Vector3(h.X, 0, -h.Y), center + new Vector3(h.X, 0, h.Y),
            center + new Vector3(-h.X, 0, h.Y), Vector3.UnitY, new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y));
    }
}
