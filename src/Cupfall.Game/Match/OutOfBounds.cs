using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>A trigger volume (water) the player's ball must not enter: any ball dropping in throws a splash,
/// and the player's ball starts the course over a moment later, once the splash has been seen. Bots and
/// anything else pass through it unaffected.</summary>
public sealed class OutOfBounds : Component
{
    /// <summary>How long the player sees the splash before the course starts over.</summary>
    public const float RestartAfterSeconds = 0.8f;

    private bool _restarting;

    protected override void OnTriggerEnter(Collider other)
    {
        var isPlayer = other.GameObject.CompareTag(MatchTags.Ball);
        if (isPlayer || other.GameObject.CompareTag(MatchTags.BotBall))
        {
            WaterSplash.Burst(Loop, other.Transform.Position);
        }

        if (!isPlayer || _restarting)
        {
            return;
        }

        if (other.AttachedRigidbody is { } body)
        {
            // Held where it went in, under the splash, until the course starts over.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        _restarting = true;
        Invoke(() =>
        {
            _restarting = false;
            CanvasManager.Inst?.ResetBallPosition();
        }, RestartAfterSeconds);
    }
}
