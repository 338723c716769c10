/*
 * Makes the practice green's materials in one pass of the constructor and hands them out through
 * get-only properties. Ground and solid pieces use the lit shader, flat markings the unlit one,
 * and parts that fade or show the ground through them the blended one. Pieces that carry colours
 * in their mesh or renderer get a material without a colour of its own.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>The materials of the practice green, made once per scene from the shader library and course pictures.</summary>
internal sealed class TestGreenLooks
{
    public TestGreenLooks(GameLoop loop)
    {
        var shaders = loop.Graphics.Shaders;
        var assets = loop.Services.TryGet<AssetLibrary>();
        // Null when there is no asset library or no such sprite; the material is then still made,
        // only without a picture.
        Texture? Picture(string path) => assets?.LoadSprite(path)?.Texture;

        var lit = shaders.Find(ShaderLibrary.Lit);
        var unlit = shaders.Find(ShaderLibrary.Unlit);
        var unlitBlend = shaders.Find(ShaderLibrary.UnlitTransparent);

        // The green picture spans 4 × 4 units (two mown bands of 2), the rough 4 × 4, the planks 2 × 2.
        Green = new Material("Green", lit) { Color = new Color(0.86f, 0.93f, 0.84f), Texture = Picture("course/green.png"), Tiling = new(0.25f, 0.25f) };
        // Tiling is one over the picture's span in units: 1 / 4 = 0.25 here, 1 / 2 = 0.5 for the
        // planks.
        Rough = new Material("Rough", lit) { Color = new Color(0.78f, 0.84f, 0.7f), Texture = Picture("course/rough.png"), Tiling = new(0.25f, 0.25f) };
        Wood = new Material("Wood", lit) { Texture = Picture("course/wood.png"), Tiling = new(0.5f, 0.5f) };
        // Repeats Wood's settings in a separate instance, so that fading the arch leaves the
        // planks solid.
        Arch = new Material("Arch", lit) { Texture = Picture("course/wood.png"), Tiling = new(0.5f, 0.5f) };
        Skirt = new Material("Skirt", lit) { Color = Color.FromBytes(104, 78, 56) };
        Painted = new Material("Painted", lit);
        Ball = new Material("Ball", lit);
        Cup = new Material("Cup", unlit) { Color = Color.FromBytes(24, 30, 26) };
        // No colour is set because ArrowMesh paints its own vertices from yellow to red.
        Arrow = new Material("Arrow", unlit);
        Marker = new Material("Marker", unlit) { Color = Color.White };
        Indicator = new Material("Indicator", unlitBlend) { Color = Color.White.WithAlpha(0.9f) };
        Line = new Material("AimLine", unlitBlend) { Color = Color.White.WithAlpha(0.95f) };
        Trail = new Material("Trail", unlitBlend);
        // The 0.7 alpha combines with the vertex alpha of ShadowMesh, so the disc goes from 0.7 in
        // its core to 0 at its rim.
        Shadow = new Material("Shadow", unlitBlend) { Color = new Color(0.03f, 0.08f, 0.03f, 0.7f) };
        Sky = new Material("Sky", shaders.Find(ShaderLibrary.Sky))
        {
            Color = Color.FromBytes(58, 128, 214),
            SecondaryColor = Color.FromBytes(206, 231, 246),
        };
    }

    public Material Green { get; }
    public Material Rough { get; }
    public Material Wood { get; }

    /// <summary>The arch's own material: it turns see-through while the ball is under it.</summary>
    public Material Arch { get; }

    public Material Skirt { get; }

    /// <summary>White, for pieces coloured through their vertices (trees, flag).</summary>
    public Material Painted { get; }

    public Material Ball { get; }
    public Material Cup { get; }
    public Material Arrow { get; }
    public Material Marker { get; }
    public Material Indicator { get; }
    public Material Line { get; }
    public Material Trail { get; }
    public Material Shadow { get; }
    public Material Sky { get; }
}
