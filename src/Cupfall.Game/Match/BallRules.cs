using System.Numerics;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>The physics-step rules every ball follows after a stroke, the player's and the bots' alike.</summary>
public static class BallRules
{
    /// <summary>How long a slow ball on ground too steep for it may wait before it rests all the same (held by
    /// something else: a wall, a block), in physics steps of 0.02 s.</summary>
    public const int SteepRestSteps = 50;

    /// <summary>
    /// One physics step of a moving ball: the Magnus force, then slowing below <see cref="BallPhysics.SlowSpeed"/>
    /// and rest below <see cref="BallPhysics.RestSpeed"/>, both only once more than ten fixed steps have passed since
    /// the stroke (steps, not frames, so a ball rests on the same step at any frame rate). A slow ball on ground steeper than its rolling resistance can hold does not rest: it rolls back
    /// down, unless it stays still for <see cref="SteepRestSteps"/> steps. Clears <paramref name="isHit"/> when
    /// the ball comes to rest, restoring the drags the ball rolls with; returns whether it did.
    /// </summary>
    public static bool Step(Rigidbody body, float magnusConstant, long step, long hitStep, ref bool isHit, ref int slowSteps,
        float rollDrag = BallPhysics.Drag, float rollAngularDrag = BallPhysics.AngularDrag)
    {
        if (magnusConstant > 0)
        {
            body.AddForce(magnusConstant * Vector3.Cross(body.AngularVelocity, body.Velocity));
        }

        var pastGrace = step > hitStep + BallPhysics.GraceSteps;
        if (pastGrace && body.Velocity.Length() < BallPhysics.SlowSpeed)
        {
            body.Drag = BallPhysics.SlowDrag;
            body.AngularDrag = BallPhysics.SlowDrag;
        }

        if (!pastGrace || body.Velocity.Length() >= BallPhysics.RestSpeed)
        {
            slowSteps = 0;
            return false;
        }

        slowSteps += 1;
        if (!GroundHolds(body.SupportNormal, body.SupportRollingResistance) && slowSteps < SteepRestSteps)
        {
            return false;
        }

        slowSteps = 0;
        isHit = false;
        Rest(body, rollDrag, rollAngularDrag);
        return true;
    }

    /// <summary>Stops the ball still and asleep, with the drags it rolls with.</summary>
    public static void Rest(Rigidbody body, float rollDrag = BallPhysics.Drag, float rollAngularDrag = BallPhysics.AngularDrag)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Rotation = Quaternion.Identity;
        body.AngularDrag = rollAngularDrag;
        body.Drag = rollDrag;
        body.Sleep();
    }

    /// <summary>
    /// True when ground with this normal and rolling resistance holds a ball still: the resistance, its share of
    /// the weight pressing in (cos θ), is at least the pull downhill on a rolling sphere (5/7 of sin θ).
    /// No ground under the ball (a zero normal) holds it as well as any: the rest rule decides alone.
    /// </summary>
    public static bool GroundHolds(Vector3 normal, float rollingResistance)
    {
        if (normal == Vector3.Zero)
        {
            return true;
        }

        var cos = Math.Clamp(normal.Y, -1f, 1f);
        var sin = MathF.Sqrt(1f - cos * cos);
        return rollingResistance * cos >= 5f / 7f * sin;
    }
}
