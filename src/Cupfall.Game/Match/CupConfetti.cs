using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>The burst of paper that flies up out of the cup when the player's ball drops.</summary>
public static class CupConfetti
{
    public const int BurstCount = 90;

    private static readonly Color[] Colors =
    [
        Color.FromBytes(255, 70, 90),
        Color.FromBytes(255, 200, 40),
        Color.FromBytes(60, 200, 255),
        Color.FromBytes(120, 230, 90),
        Color.FromBytes(200, 110, 255),
        Color.FromBytes(255, 255, 255),
    ];

    /// <summary>Throws a burst out of <paramref name="cup"/>, making its emitter on first use.</summary>
    public static ParticleSystem Burst(Component cup)
    {
        var emitter = cup.Transform.Find("Confetti")?.GameObject.GetComponent<ParticleSystem>() ?? Make(cup);
        emitter.Emit(BurstCount);
        return emitter;
    }

    private static ParticleSystem Make(Component cup)
    {
        var o = new GameObject(cup.Loop, "Confetti", cup.Transform) { Layer = cup.GameObject.Layer };
        // The cup's trigger sits at the bottom of the hole: the paper starts at the rim.
        o.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = new Material("Confetti", cup.Loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        ps.Capacity = BurstCount * 2;
        ps.Direction = Vector3.UnitY;
        ps.Spread = 0.5f;
        ps.StartRadius = 0.15f;
        ps.SpeedMin = 5f;
        ps.SpeedMax = 8.5f;
        ps.Gravity = new Vector3(0, -7f, 0);
        ps.Drag = 1.1f;
        ps.LifetimeMin = 1.6f;
        ps.LifetimeMax = 2.6f;
        ps.StartSize = 0.15f;
        ps.EndSize = 0.11f;
        ps.StartColor = Color.White;
        ps.EndColor = Color.White.WithAlpha(0.2f);
        ps.Palette = Colors;
        return ps;
    }
}
