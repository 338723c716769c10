using System.Numerics;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>The physics-step rules every ball follows after a stroke, the player's and the bots' alike.</summary>
public static class BallRules
{
    /// <summary>
    /// One physics step of a moving ball: the Magnus force, then slowing below <see cref="BallPhysics.SlowSpeed"/>
    /// and rest below <see cref="BallPhysics.RestSpeed"/>, both only once more than ten frames have passed since
    /// the stroke. Clears <paramref name="isHit"/> when the ball comes to rest; returns whether it did.
    /// </summary>
    public static bool Step(Rigidbody body, float magnusConstant, long frame, long hitFrame, ref bool isHit)
    {
        if (magnusConstant > 0)
        {
            body.AddForce(magnusConstant * Vector3.Cross(body.AngularVelocity, body.Velocity));
        }

        var pastGrace = frame > hitFrame + BallPhysics.GraceFrames;
        if (pastGrace && body.Velocity.Length() < BallPhysics.SlowSpeed)
        {
            body.Drag = BallPhysics.SlowDrag;
            body.AngularDrag = BallPhysics.SlowDrag;
        }

        if (!pastGrace || body.Velocity.Length() >= BallPhysics.RestSpeed)
        {
            return false;
        }

        isHit = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Rotation = Quaternion.Identity;
        body.AngularDrag = BallPhysics.AngularDrag;
        body.Drag = BallPhysics.Drag;
        body.Sleep();
        return true;
    }
}
