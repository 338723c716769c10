using System.Numerics;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// The rules every golf ball rolls by after a stroke, the player's and the bots': a Magnus force from spin,
/// heavy drag once slow, and a clean stop once slower still. Neither slowing nor stopping acts in the first
/// ten frames after the stroke, so a ball struck softly still leaves the spot.
/// </summary>
public static class BallMotion
{
    public const float SlowSpeed = 1.0f;
    public const float RestSpeed = 0.15f;
    public const float SlowDrag = 10f;
    public const float RestDrag = 0.4f;
    public const float RestAngularDrag = 0.1f;
    public const int GraceFrames = 10;

    /// <summary>One physics step of a moving ball; true when it came to rest in this step.</summary>
    public static bool Step(Rigidbody body, float magnusConstant, long frame, long hitFrame)
    {
        var v = body.Velocity;
        if (magnusConstant > 0)
        {
            body.AddForce(magnusConstant * Vector3.Cross(body.AngularVelocity, v));
        }

        var speed = v.Length();
        var pastGrace = frame > hitFrame + GraceFrames;
        if (pastGrace && speed < SlowSpeed)
        {
            body.Drag = SlowDrag;
            body.AngularDrag = SlowDrag;
        }

        if (!pastGrace || speed >= RestSpeed)
        {
            return false;
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Rotation = Quaternion.Identity;
        body.AngularDrag = RestAngularDrag;
        body.Drag = RestDrag;
        body.Sleep();
        return true;
    }

    /// <summary>The stroke itself: an impulse along the ball's own forward axis, then spin about its own x and y.</summary>
    public static void Strike(Rigidbody body, float force, float backspin, float sideSpin)
    {
        body.WakeUp();
        body.AddRelativeForce(new Vector3(0, 0, force), ForceMode.Impulse);
        body.AddRelativeTorque(new Vector3(backspin, sideSpin, 0), ForceMode.Impulse);
    }
}
