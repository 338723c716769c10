using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// The splash thrown up where a ball drops into water: white and pale blue drops that leap up and fall back.
/// Every ball of the course shares one emitter, made at the first splash.
/// </summary>
public static class WaterSplash
{
    public const string EmitterName = "WaterSplash";
    public const int BurstCount = 64;

    private static readonly LoopStatic<ParticleSystem> s_emitter = new();

    private static readonly Color[] Colors =
    [
        Color.White,
        Color.FromBytes(200, 235, 255),
        Color.FromBytes(150, 210, 250),
    ];

    /// <summary>The course's splash emitter, or null before any splash.</summary>
    public static ParticleSystem? Emitter(GameLoop loop) => s_emitter.Get(loop) is { IsAlive: true } ps ? ps : null;

    /// <summary>Throws a splash at <paramref name="at"/>; returns the emitter.</summary>
    public static ParticleSystem Burst(GameLoop loop, Vector3 at)
    {
        var ps = Emitter(loop) ?? Make(loop);
        ps.Transform.Position = at;
        ps.Emit(BurstCount);
        return ps;
    }

    private static ParticleSystem Make(GameLoop loop)
    {
        var ps = new GameObject(loop, EmitterName).AddComponent<ParticleSystem>();
        ps.Material = new Material("Splash", loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        ps.Capacity = BurstCount * 3;
        ps.Direction = Vector3.UnitY;
        ps.Spread = 0.45f;
        ps.StartRadius = 0.35f;
        ps.SpeedMin = 3f;
        ps.SpeedMax = 5.5f;
        ps.Gravity = new Vector3(0, -9.81f, 0);
        ps.Drag = 0.4f;
        ps.LifetimeMin = 0.6f;
        ps.LifetimeMax = 1f;
        ps.StartSize = 0.24f;
        ps.EndSize = 0.1f;
        ps.StartColor = Color.White.WithAlpha(0.95f);
        ps.EndColor = Color.White.WithAlpha(0.15f);
        ps.Palette = Colors;
        s_emitter.Set(loop, ps);
        return ps;
    }
}
