/*
 * Holds what a practice course's pieces look like and how they collide. The three physics surfaces
 * are static and shared by all instances, while the render materials are made in the constructor
 * from the loop's shaders and the pictures in the asset library. The wall's zero friction is
 * combined by minimum, so a contact with it has no friction whatever the other surface brings.
 * Materials that share a shader differ only in colour, texture and tiling.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>The materials and surfaces of a practice course, made once per scene.</summary>
internal sealed class PracticeLooks
{
    /// <summary>The green: rolling friction comes from the ball's drag, sliding friction from here.</summary>
    public static readonly PhysicMaterial GreenSurface = new() { Name = "Practice green", Friction = 0.5f, Bounciness = 0f };

    /// <summary>Walls bounce the ball back and do not let it climb them.</summary>
    public static readonly PhysicMaterial WallSurface = new() { Name = "Practice wall", Friction = 0f, Bounciness = 0.6f, FrictionCombine = PhysicMaterialCombine.Minimum };

    /// <summary>The ball carries nothing of its own, so the surfaces decide.</summary>
    public static readonly PhysicMaterial BallSurface = new() { Name = "Practice ball", Friction = 0f, Bounciness = 0f };

    /// <summary>
    /// The shaders must be available from the loop, but the asset library is optional: without it
    /// the materials are still made, only untextured.
    /// </summary>
    public PracticeLooks(GameLoop loop)
    {
        var shaders = loop.Graphics.Shaders;
        var assets = loop.Services.TryGet<AssetLibrary>();
        // Gives null when there is no library or no such sprite, so a missing picture does not
        // stop the course from being built.
        Texture? Picture(string path) => assets?.LoadSprite(path)?.Texture;

        var lit = shaders.Find(ShaderLibrary.Lit);
        var unlit = shaders.Find(ShaderLibrary.Unlit);
        var unlitBlend = shaders.Find(ShaderLibrary.UnlitTransparent);

        Green = new Material("Practice green", lit) { Texture = Picture("course/green.png"), Tiling = new(0.25f, 0.25f) };
        // The colour is set along with the picture, so the rough keeps a green tone of its own
        // even if the picture is missing.
        Rough = new Material("Practice rough", lit) { Color = new Color(0.7f, 0.78f, 0.62f), Texture = Picture("course/rough.png"), Tiling = new(0.25f, 0.25f) };
        Wood = new Material("Practice wood", lit) { Texture = Picture("course/wood.png"), Tiling = new(0.5f, 0.5f) };
        Earth = new Material("Practice earth", lit) { Color = Color.FromBytes(110, 82, 58) };
        Water = new Material("Practice water", lit) { Color = Color.FromBytes(52, 128, 214) };
        Enemy = new Material("Practice enemy", lit) { Color = Color.FromBytes(226, 64, 52) };
        Coin = new Material("Practice coin", lit) { Color = Color.FromBytes(255, 200, 40) };
        Gem = new Material("Practice gem", lit) { Color = Color.FromBytes(176, 96, 255) };
        Painted = new Material("Practice painted", lit);
        Ball = new Material("Practice ball", lit);
        // Unlit, so the hole stays equally dark whatever the light does.
        Cup = new Material("Practice cup", unlit) { Color = Color.FromBytes(20, 26, 22) };
        // The marker and the aim line are partly see-through, so they need the blending shader for
        // their alpha to have an effect.
        Marker = new Material("Practice marker", unlitBlend) { Color = Color.White.WithAlpha(0.85f) };
        Line = new Material("Practice aim line", unlitBlend) { Color = Color.White.WithAlpha(0.95f) };
        Sky = new Material("Practice sky", shaders.Find(ShaderLibrary.Sky))
        {
            Color = Color.FromBytes(64, 140, 224),
            SecondaryColor = Color.FromBytes(214, 236, 248),
        };
    }

    /// <summary>
    /// Set once in the constructor. Pieces given the same material share it, so changing its colour
    /// later recolours them all.
    /// </summary>
    public Material Green { get; }
    public Material Rough { get; }
    public Material Wood { get; }
    public Material Earth { get; }
    public Material Water { get; }
    public Material Enemy { get; }
    public Material Coin { get; }
    public Material Gem { get; }

    /// <summary>White, for pieces coloured through their vertices (flag, pole, arrow).</summary>
    public Material Painted { get; }

    public Material Ball { get; }
    public Material Cup { get; }
    public Material Marker { get; }
    public Material Line { get; }
    public Material Sky { get; }
}
