using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// A little puff of dust where a ball knocks a wall: more of it the harder the knock, at most a few a second,
/// and none for the ground or a soft touch. Every ball of the course shares one emitter.
/// </summary>
public sealed class WallPuff : Component
{
    public const string EmitterName = "WallPuff";
    public const float MinSeconds = BallImpactSound.MinSeconds;
    public const int MostPerKnock = 14;

    private static readonly LoopStatic<ParticleSystem> s_emitter = new();

    private double _lastPuff = double.NegativeInfinity;

    /// <summary>The course's shared puff emitter, or null before any knock.</summary>
    public static ParticleSystem? Emitter(GameLoop loop) => s_emitter.Get(loop) is { IsAlive: true } ps ? ps : null;

    /// <summary>Particles a knock at <paramref name="speed"/> units a second into the wall throws.</summary>
    public static int Count(float speed) =>
        speed < BallImpactSound.SilentBelow ? 0 : 4 + (int)MathF.Round((MostPerKnock - 4) * Math.Clamp(speed / BallPhysics.MaxStrokeSpeed, 0f, 1f));

    protected override void OnCollisionEnter(Collision collision)
    {
        if (MathF.Abs(collision.Normal.Y) > BallImpactSound.WallNormalUpMost || collision.Rigidbody is { IsKinematic: false })
        {
            return;
        }

        var count = Count(MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal)));
        if (count == 0 || Time.Time - _lastPuff < MinSeconds)
        {
            return;
        }

        _lastPuff = Time.Time;
        var ps = Emitter(Loop) ?? Make();
        // Out of the wall, towards the ball, rising a little.
        var away = Transform.Position - collision.Point;
        away.Y = 0;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY;
        ps.Direction = away + new Vector3(0, 0.6f, 0);
        ps.Transform.Position = collision.Point;
        ps.Emit(count);
    }

    private ParticleSystem Make()
    {
        var ps = new GameObject(Loop, EmitterName).AddComponent<ParticleSystem>();
        ps.Material = new Material("Puff", Loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        ps.Capacity = 4 * MostPerKnock;
        ps.Spread = 0.8f;
        ps.SpeedMin = 0.6f;
        ps.SpeedMax = 1.6f;
        ps.Gravity = new Vector3(0, 0.4f, 0);
        ps.Drag = 3f;
        ps.LifetimeMin = 0.35f;
        ps.LifetimeMax = 0.6f;
        ps.StartSize = 0.1f;
        ps.EndSize = 0.32f;
        ps.StartColor = Color.FromBytes(245, 238, 225, 200);
        ps.EndColor = Color.FromBytes(245, 238, 225, 0);
        s_emitter.Set(Loop, ps);
        return ps;
    }
}
