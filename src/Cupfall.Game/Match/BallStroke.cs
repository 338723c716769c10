using System.Numerics;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>How every ball is struck, the player's and the bots' alike.</summary>
public static class BallStroke
{
    /// <summary>
    /// An impulse along the ball's forward axis (held to <see cref="BallPhysics.MaxStrokeSpeed"/>), the spin a
    /// ball rolling at that speed has, then the configured spin impulse about the ball's own x and y axes.
    /// A putter sends the ball off rolling; struck without spin it would skid first, and the skid's hard braking
    /// would make the start of every roll slow down far faster than the rest.
    /// </summary>
    public static void Strike(Rigidbody body, float force, float backspin, float sideSpin)
    {
        var impulse = Math.Min(force, BallPhysics.MaxStrokeSpeed * body.Mass);
        body.AddRelativeForce(new Vector3(0, 0, impulse), ForceMode.Impulse);
        body.AddRelativeTorque(new Vector3(impulse / body.Mass / BallPhysics.Radius, 0, 0), ForceMode.VelocityChange);
        body.AddRelativeTorque(new Vector3(backspin, sideSpin, 0), ForceMode.Impulse);
    }
}
