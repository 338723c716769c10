using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>A soft dark disc kept on the ground under the ball, so that it reads as resting on the green
/// rather than floating (the lit shader casts no shadows).</summary>
public sealed class BallShadow : Component
{
    public Transform? ball;

    protected override void LateUpdate()
    {
        if (ball is null || !ball.GameObject.IsAlive)
        {
            return;
        }

        var at = ball.Position;
        Transform.Position = new Vector3(at.X, at.Y - BallPhysics.Radius + 0.012f, at.Z);
    }
}
