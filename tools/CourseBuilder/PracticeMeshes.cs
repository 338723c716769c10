using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.CourseBuilder;

/// <summary>The small meshes of a practice course: ball, coin, gem, markers.</summary>
internal static class PracticeMeshes
{
    public const float BallRadius = 0.25f;

    /// <summary>A white ball with an orange band, so its roll shows.</summary>
    public static Mesh Ball() => Primitives.BandedSphere("practice ball", BallRadius, 24, 16, 0.18f, new Rgba32(255, 120, 40));

    /// <summary>An upright coin facing +z; it spins about its own y axis.</summary>
    public static Mesh Coin()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) };
        Primitives.AddCylinder(b, Vector3.Zero, 0.26f, 0.07f, 20);
        return b.Build("coin");
    }

    /// <summary>A faceted gem: a double pyramid.</summary>
    public static Mesh Gem()
    {
        var b = new MeshBuilder();
        const int sides = 6;
        var top = new Vector3(0, 0.3f, 0);
        var bottom = new Vector3(0, -0.3f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0) * 0.22f, 0, MathF.Cos(a0) * 0.22f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.22f, 0, MathF.Cos(a1) * 0.22f);
            var outward = Vector3.Normalize(p0 + p1);
            b.AddFlatTriangle(p0, top, p1, outward + Vector3.UnitY);
            b.AddFlatTriangle(p1, bottom, p0, outward - Vector3.UnitY);
        }

        return b.Build("gem");
    }

    /// <summary>A flat ring round the ball: shown while the ball can be played.</summary>
    public static Mesh Ring() => Primitives.Ring(0.36f, 0.46f, 36, "ring");

    /// <summary>A flat arrow along +z in front of the ball: shown while aiming.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.Color = new Rgba32(255, 224, 80);
        b.AddFlatTriangle(new(-0.1f, 0, 0.3f), new(0.1f, 0, 0.3f), new(0.1f, 0, 1.1f), up);
        b.AddFlatTriangle(new(-0.1f, 0, 0.3f), new(0.1f, 0, 1.1f), new(-0.1f, 0, 1.1f), up);
        b.Color = new Rgba32(255, 96, 48);
        b.AddFlatTriangle(new(-0.28f, 0, 1.1f), new(0.28f, 0, 1.1f), new(0, 0, 1.6f), up);
        return b.Build("aim arrow");
    }
}
