using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>A soft dark disc kept on the ground under the ball, so that it reads as resting on the green
/// rather than floating (the lit shader casts no shadows).</summary>
public sealed class BallShadow : Component
{
    /// <summary>Height above the ball's lowest point: a resting ball sinks about 0.01 into the ground, and the
    /// disc must stay clear of the surface to be drawn over it.</summary>
    public const float RestingClearance = 0.02f;

    public Transform? ball;

    protected override void LateUpdate()
    {
        if (ball is null || !ball.GameObject.IsAlive)
        {
            return;
        }

        var at = ball.Position;
        Transform.Position = new Vector3(at.X, at.Y - BallPhysics.Radius + RestingClearance, at.Z);
    }
}
