using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>The golf ball's meshes and the markers round it, shared by the match balls, the camera rig and the
/// course builder's practice green.</summary>
public static class BallMeshes
{
    /// <summary>A white ball with a blue band round its equator, so that it shows its roll.</summary>
    public static Mesh Ball() => Primitives.BandedSphere("ball", BallPhysics.Radius, 28, 18, 0.16f, new Rgba32(40, 110, 230));

    /// <summary>A flat arrow along +x, shaft from 0.3 to 1.0 and head to 1.45, yellow at the tail and red at the tip.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.Color = new Rgba32(255, 214, 64);
        var s0 = b.AddVertex(new(0.3f, 0, -0.08f), up, Vector2.Zero);
        var s1 = b.AddVertex(new(0.3f, 0, 0.08f), up, Vector2.Zero);
        b.Color = new Rgba32(255, 140, 40);
        var s2 = b.AddVertex(new(1.0f, 0, 0.08f), up, Vector2.Zero);
        var s3 = b.AddVertex(new(1.0f, 0, -0.08f), up, Vector2.Zero);
        b.AddTriangle(s0, s1, s2, up);
        b.AddTriangle(s0, s2, s3, up);
        var h0 = b.AddVertex(new(1.0f, 0, -0.24f), up, Vector2.Zero);
        var h1 = b.AddVertex(new(1.0f, 0, 0.24f), up, Vector2.Zero);
        b.Color = new Rgba32(235, 60, 40);
        var tip = b.AddVertex(new(1.45f, 0, 0), up, Vector2.Zero);
        b.AddTriangle(h0, h1, tip, up);
        return b.Build("arrow");
    }

    /// <summary>A disc dark in its middle half and fading to clear at its rim.</summary>
    public static Mesh Shadow()
    {
        const int segments = 24;
        const float inner = 0.22f;
        const float outer = 0.42f;
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var middle = b.AddVertex(Vector3.Zero, up, Vector2.Zero);
        var core = new int[segments];
        var rim = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var d = new Vector3(MathF.Sin(MathF.Tau * i / segments), 0, MathF.Cos(MathF.Tau * i / segments));
            b.Color = Rgba32.White;
            core[i] = b.AddVertex(d * inner, up, Vector2.Zero);
            b.Color = new Rgba32(255, 255, 255, 0);
            rim[i] = b.AddVertex(d * outer, up, Vector2.Zero);
        }

        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            b.AddTriangle(middle, core[i], core[j], up);
            b.AddTriangle(core[i], rim[i], rim[j], up);
            b.AddTriangle(core[i], rim[j], core[j], up);
        }

        return b.Build("shadow");
    }

    /// <summary>A small chevron pointing +z.</summary>
    public static Mesh Chevron()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.AddFlatTriangle(new(-0.22f, 0, -0.08f), new(0, 0, 0.16f), new(0, 0, 0.03f), up);
        b.AddFlatTriangle(new(0.22f, 0, -0.08f), new(0, 0, 0.16f), new(0, 0, 0.03f), up);
        return b.Build("chevron");
    }

    /// <summary>A slim chevron pointing +x, in the arrow's own units: it fits across the arrow's shaft (half-width
    /// 0.08), so a row of them along the shaft counts the power.</summary>
    public static Mesh ShaftChevron()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        foreach (var side in new[] { -1f, 1f })
        {
            var outerBack = new Vector3(-0.05f, 0, side * 0.065f);
            var innerBack = new Vector3(-0.02f, 0, side * 0.065f);
            var innerTip = new Vector3(0.035f, 0, 0);
            var outerTip = new Vector3(0.005f, 0, 0);
            b.AddFlatTriangle(outerBack, innerBack, innerTip, up);
            b.AddFlatTriangle(outerBack, innerTip, outerTip, up);
        }

        return b.Build("shaft chevron");
    }

    /// <summary>A flat ring around the ball, in the touch target's units (scaled by its object).</summary>
    public static Mesh Ring() => Primitives.Ring(1.7f, 2.2f, 40, "ring");
}
