using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>A trigger volume the player's ball must not enter; entering it starts the course over. Bots and
/// anything else pass through it unaffected.</summary>
public sealed class OutOfBounds : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(MatchTags.Ball))
        {
            return;
        }

        if (other.AttachedRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
        }

        CanvasManager.Inst?.ResetBallPosition();
    }
}
