using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.CourseBuilder;

/// <summary>
/// Low-poly scenery pieces added to a <see cref="MeshBuilder"/> in its current colour: few vertices each, shared
/// where the light allows, since every tree and rock of a course ends up in one merged mesh.
/// </summary>
internal static class SceneryShapes
{
    /// <summary>A closed-topped ring of <paramref name="sides"/> faces from radius r0 at the base to r1 at the top
    /// (r1 0: a cone with one shared tip), smooth-shaded, without a floor.</summary>
    public static void AddFrustum(MeshBuilder b, Vector3 baseCentre, float r0, float r1, float height, int sides, float turn = 0, bool cap = true)
    {
        var slope = (r0 - r1) / height;
        var bottom = new int[sides];
        var top = new int[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = turn + MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            bottom[i] = b.AddVertex(baseCentre + dir * r0, n, Vector2.Zero);
            if (r1 > 0)
            {
                top[i] = b.AddVertex(baseCentre + dir * r1 + new Vector3(0, height, 0), n, Vector2.Zero);
            }
        }

        var tip = r1 > 0 ? -1 : b.AddVertex(baseCentre + new Vector3(0, height, 0), Vector3.UnitY, Vector2.Zero);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var a = turn + MathF.Tau * (i + 0.5f) / sides;
            var outward = new Vector3(MathF.Sin(a), slope, MathF.Cos(a));
            if (tip >= 0)
            {
                b.AddTriangle(bottom[i], bottom[j], tip, outward);
                continue;
            }

            b.AddTriangle(bottom[i], bottom[j], top[j], outward);
            b.AddTriangle(bottom[i], top[j], top[i], outward);
        }

        if (cap && tip < 0)
        {
            var centre = b.AddVertex(baseCentre + new Vector3(0, height, 0), Vector3.UnitY, Vector2.Zero);
            for (var i = 0; i < sides; i++)
            {
                b.AddTriangle(top[i], top[(i + 1) % sides], centre, Vector3.UnitY);
            }
        }
    }

    /// <summary>A cone tier of a fir with a floor fan, so it reads solid from below too.</summary>
    public static void AddTier(MeshBuilder b, Vector3 baseCentre, float radius, float height, int sides, float turn)
    {
        var first = b.VertexCount;
        AddFrustum(b, baseCentre, radius, 0, height, sides, turn);
        var under = b.AddVertex(baseCentre + new Vector3(0, height * 0.15f, 0), -Vector3.UnitY, Vector2.Zero);
        for (var i = 0; i < sides; i++)
        {
            b.AddTriangle(first + i, first + (i + 1) % sides, under, -Vector3.UnitY);
        }
    }

    /// <summary>A lumpy ball: a sphere of few bands whose radius wobbles with direction (so seams match),
    /// squashed to <paramref name="radii"/>.</summary>
    public static void AddBlob(MeshBuilder b, Vector3 centre, Vector3 radii, int slices, int stacks, float wobble, float seed)
    {
        var first = b.VertexCount;
        for (var s = 0; s <= stacks; s++)
        {
            var polar = MathF.PI * s / stacks;
            for (var l = 0; l <= slices; l++)
            {
                var azimuth = MathF.Tau * (l % slices) / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                var k = 1 + wobble * MathF.Sin(n.X * 3.1f + seed) * MathF.Sin(n.Z * 2.7f + seed * 1.7f + n.Y * 2.3f);
                var p = n * k * radii;
                b.AddVertex(centre + p, Vector3.Normalize(n / radii), Vector2.Zero);
            }
        }

        var row = slices + 1;
        for (var s = 0; s < stacks; s++)
        {
            for (var l = 0; l < slices; l++)
            {
                var i0 = first + s * row + l;
                var polar = MathF.PI * (s + 0.5f) / stacks;
                var azimuth = MathF.Tau * (l + 0.5f) / slices;
                var outward = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                if (s > 0)
                {
                    b.AddTriangle(i0, i0 + 1, i0 + row + 1, outward);
                }

                if (s < stacks - 1)
                {
                    b.AddTriangle(i0, i0 + row + 1, i0 + row, outward);
                }
            }
        }
    }

    /// <summary>A boulder: a jittered dome sunk a little into the ground, its corners shared (13 vertices).</summary>
    public static void AddRock(MeshBuilder b, Vector3 at, float size, SceneryRandom rng)
    {
        const int sides = 6;
        var ring = new int[sides];
        var upper = new int[sides];
        var turn = rng.Next(0, MathF.Tau);
        for (var i = 0; i < sides; i++)
        {
            var a = turn + MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            ring[i] = b.AddVertex(at + dir * size * rng.Next(0.8f, 1.15f) + new Vector3(0, -0.1f * size, 0), Vector3.Normalize(dir + new Vector3(0, 0.2f, 0)), Vector2.Zero);
            upper[i] = b.AddVertex(at + dir * size * rng.Next(0.45f, 0.7f) + new Vector3(0, size * rng.Next(0.45f, 0.7f), 0), Vector3.Normalize(dir + new Vector3(0, 1.2f, 0)), Vector2.Zero);
        }

        var top = b.AddVertex(at + new Vector3(rng.Next(-0.15f, 0.15f) * size, size * rng.Next(0.75f, 0.95f), rng.Next(-0.15f, 0.15f) * size), Vector3.UnitY, Vector2.Zero);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var a = turn + MathF.Tau * (i + 0.5f) / sides;
            var outward = new Vector3(MathF.Sin(a), 0.3f, MathF.Cos(a));
            b.AddTriangle(ring[i], ring[j], upper[j], outward);
            b.AddTriangle(ring[i], upper[j], upper[i], outward);
            b.AddTriangle(upper[i], upper[j], top, outward + Vector3.UnitY * 2);
        }
    }

    /// <summary>A flat round patch lying on the ground (flowers, a shore, a lake bed).</summary>
    public static void AddPatch(MeshBuilder b, Vector3 centre, float radius, int sides, SceneryRandom? rng = null, float wobble = 0)
    {
        var c = b.AddVertex(centre, Vector3.UnitY, Vector2.Zero);
        var ring = new int[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var r = radius * (1 + (rng is null ? 0 : rng.Next(-wobble, wobble)));
            ring[i] = b.AddVertex(centre + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), Vector3.UnitY, Vector2.Zero);
        }

        for (var i = 0; i < sides; i++)
        {
            b.AddTriangle(c, ring[i], ring[(i + 1) % sides], Vector3.UnitY);
        }
    }

    /// <summary>A flat polygon on the ground with texture coordinates in world units (a water surface).</summary>
    public static void AddShape(MeshBuilder b, Vector3 centre, IReadOnlyList<Vector2> outline)
    {
        var c = b.AddVertex(centre, Vector3.UnitY, new Vector2(centre.X, centre.Z));
        var ring = outline.Select(p => b.AddVertex(new Vector3(p.X, centre.Y, p.Y), Vector3.UnitY, p)).ToArray();
        for (var i = 0; i < ring.Length; i++)
        {
            b.AddTriangle(c, ring[i], ring[(i + 1) % ring.Length], Vector3.UnitY);
        }
    }

    /// <summary>A ring band on the ground between two outlines of the same length (a shore round a lake).</summary>
    public static void AddBand(MeshBuilder b, float y, IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer)
    {
        for (var i = 0; i < inner.Count; i++)
        {
            var j = (i + 1) % inner.Count;
            b.AddQuad(new(inner[i].X, y, inner[i].Y), new(outer[i].X, y, outer[i].Y), new(outer[j].X, y, outer[j].Y), new(inner[j].X, y, inner[j].Y),
                Vector3.UnitY, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>A square post of side <paramref name="width"/> with a top (no floor).</summary>
    public static void AddPost(MeshBuilder b, Vector3 baseCentre, float width, float height) =>
        AddFrustum(b, baseCentre, width * 0.7071f, width * 0.7071f, height, 4, MathF.PI / 4);

    /// <summary>A long thin bar from <paramref name="from"/> to <paramref name="to"/> (a rail, a beam), four faces.</summary>
    public static void AddBar(MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var saved = b.Transform;
        var heading = MathF.Atan2(along.X, along.Z);
        var pitch = -MathF.Asin(Math.Clamp(along.Y / length, -1, 1));
        b.Transform = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(from) * saved;
        var h = thickness / 2;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.AddQuad(P(-h, h, 0), P(h, h, 0), P(h, h, length), P(-h, h, length), Vector3.UnitY, default, default, default, default);
        b.AddQuad(P(-h, -h, 0), P(-h, -h, length), P(h, -h, length), P(h, -h, 0), -Vector3.UnitY, default, default, default, default);
        b.AddQuad(P(h, -h, 0), P(h, -h, length), P(h, h, length), P(h, h, 0), Vector3.UnitX, default, default, default, default);
        b.AddQuad(P(-h, -h, 0), P(-h, h, 0), P(-h, h, length), P(-h, -h, length), -Vector3.UnitX, default, default, default, default);
        b.Transform = saved;
    }

    /// <summary>A leaf or blade seen from both sides: a drooping strip from <paramref name="from"/> out along
    /// <paramref name="dir"/>, widest in its middle (four corners a side).</summary>
    public static void AddFrond(MeshBuilder b, Vector3 from, Vector3 dir, float length, float width, float droop)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (width / 2);
        var mid = from + dir * (length * 0.5f) + new Vector3(0, length * 0.12f - droop * 0.3f, 0);
        var tip = from + dir * length + new Vector3(0, -droop, 0);
        foreach (var up in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            var n = up;
            var p0 = b.AddVertex(from, n, Vector2.Zero);
            var p1 = b.AddVertex(mid + side, n, Vector2.Zero);
            var p2 = b.AddVertex(mid - side, n, Vector2.Zero);
            var p3 = b.AddVertex(tip, n, Vector2.Zero);
            b.AddTriangle(p0, p1, p2, up);
            b.AddTriangle(p2, p1, p3, up);
        }
    }

    public static Rgba32 Hex(string hex, float shade = 1)
    {
        var v = uint.Parse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        byte C(uint c) => (byte)Math.Clamp((int)MathF.Round(c * shade), 0, 255);
        return new Rgba32(C((v >> 16) & 0xFF), C((v >> 8) & 0xFF), C(v & 0xFF));
    }
}

/// <summary>The scenery's own random numbers (splitmix), so a course source always gives the same bundle.</summary>
internal sealed class SceneryRandom(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public float Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return ((z ^ (z >> 31)) >> 40) / (float)(1 << 24);
    }

    public float Next(float min, float max) => min + (max - min) * Next();

    public T Pick<T>(IReadOnlyList<T> items) => items[Math.Min(items.Count - 1, (int)(Next() * items.Count))];
}
