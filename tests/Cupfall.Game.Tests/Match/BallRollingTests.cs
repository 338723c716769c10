using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

public sealed class BallRollingTests
{
    [Theory]
    // force, spin about the ball's own x axis (topspin or backspin), heading into the wall
    [InlineData(25f, 0f, 0f)]
    [InlineData(25f, 0.3f, 20f)]
    [InlineData(18f, -0.3f, -35f)]
    public void A_rolling_ball_stays_on_the_ground_and_bounces_off_a_wall_without_jumping(float force, float spin, float heading)
    {
        using var g = new GreenWorld();
        g.Box("Wall", new Vector3(0, 0.5f, 10), new Vector3(40, 1, 1), BallPhysics.WallMaterial);
        var ball = g.Ball(0, 0, heading);
        g.Step(3);
        ball.BallForce = force;
        ball.backspin = spin;
        ball.HitBall();
        var highest = float.MinValue;
        var lowest = float.MaxValue;
        var nearest = float.MinValue;

        for (var i = 0; i < 240; i++)
        {
            g.Step();
            var p = ball.Transform.Position;
            highest = Math.Max(highest, p.Y);
            lowest = Math.Min(lowest, p.Y);
            nearest = Math.Max(nearest, p.Z);
        }

        Assert.True(nearest > 9.0f, $"the ball reached z {nearest} only");
        Assert.True(ball.Transform.Position.Z < nearest - 0.2f, $"it came back off the wall: {ball.Transform.Position} {nearest}");
        Assert.True(highest - BallPhysics.Radius < 0.02f, $"it rose to {highest}");
        Assert.True(BallPhysics.Radius - lowest < 0.02f, $"it sank to {lowest}");
    }
}
