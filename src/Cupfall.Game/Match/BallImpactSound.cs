using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Screens.Audio;

namespace Cupfall.Game.Match;

/// <summary>
/// The knock of the player's ball against a wall: louder the harder it meets it, and never more than a few a
/// second, so a ball rattling along a cushion does not buzz. The ground (a contact from below) and soft
/// touches make none.
/// </summary>
public sealed class BallImpactSound : Component
{
    /// <summary>Closest spacing of two knocks: at most about three a second.</summary>
    public const float MinSeconds = 0.3f;

    /// <summary>Speed into the wall below which a touch is silent.</summary>
    public const float SilentBelow = 0.8f;

    /// <summary>A contact whose normal points up more than this is ground or a ramp, not a wall.</summary>
    public const float WallNormalUpMost = 0.6f;

    private double _lastKnock = double.NegativeInfinity;

    /// <summary>Volume scale of a knock at <paramref name="speed"/> units a second into the wall.</summary>
    public static float Volume(float speed) =>
        speed < SilentBelow ? 0f : 0.25f + (0.75f * Math.Clamp(speed / BallPhysics.MaxStrokeSpeed, 0f, 1f));

    protected override void OnCollisionEnter(Collision collision)
    {
        if (MathF.Abs(collision.Normal.Y) > WallNormalUpMost || collision.Rigidbody is { IsKinematic: false })
        {
            return;
        }

        var speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var volume = Volume(speed);
        if (volume <= 0f || Time.Time - _lastKnock < MinSeconds)
        {
            return;
        }

        _lastKnock = Time.Time;
        MatchSounds.Play(this, SoundList.Wall, volume);
    }
}
