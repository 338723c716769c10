using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

public sealed class BallRollingTests
{
    [Theory]
    // launch speed, spin impulse about the ball's own x axis (topspin or backspin), heading into the wall
    [InlineData(8.8f, 0f, 0f)]
    [InlineData(8.8f, 30f, 20f)]
    [InlineData(7f, -30f, -35f)]
    public void A_rolling_ball_stays_on_the_ground_and_bounces_off_a_wall_without_jumping(float speed, float spin, float heading)
    {
        using var g = new GreenWorld();
        g.Box("Wall", new Vector3(0, 0.5f, 10), new Vector3(40, 1, 1), BallPhysics.WallMaterial);
        var ball = g.Ball(0, 0, heading);
        g.Step(3);
        ball.BallForce = GreenWorld.Force(speed);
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

    [Theory]
    // ramp degrees, launch speed up it from its foot, rolls back to the flat: a 14° ramp (the courses' ramps)
    // is steeper than the green's rolling resistance holds, a 6° one is not
    [InlineData(14f, 3.2f, true)]
    [InlineData(6f, 2.6f, false)]
    public void A_ball_that_stalls_on_a_ramp_rolls_back_down_only_where_the_ramp_is_too_steep_to_hold_it(float degrees, float speed, bool rollsBack)
    {
        using var g = new GreenWorld();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        const float length = 6f, thickness = 0.5f;
        // The ramp's low edge lies on the green along x at z = 0; it rises towards +z.
        var centre = -Vector3.Transform(new Vector3(0, thickness / 2, -length / 2), tilt);
        g.Box("Ramp", centre, new Vector3(6, thickness, length), BallPhysics.GroundMaterial).Transform.Rotation = tilt;
        var ball = g.Ball(0, -1f);
        g.Step(3);
        ball.BallForce = GreenWorld.Force(speed);
        ball.HitBall();
        var highest = float.MinValue;
        g.StepUntil(() =>
        {
            highest = Math.Max(highest, ball.Transform.Position.Z);
            return !ball.isHit;
        }, 60 * 20);

        var end = ball.Transform.Position;
        Assert.True(highest > 0.3f, $"the ball never climbed the ramp (highest z {highest})");
        if (rollsBack)
        {
            Assert.True(end.Z < 0 && MathF.Abs(end.Y - BallPhysics.Radius) < 0.02f, $"the ball rests at {end} on the ramp");
        }
        else
        {
            Assert.True(end.Z > 0.3f && end.Y > BallPhysics.Radius + 0.02f, $"the ball rests at {end}, not on the ramp");
        }
    }

    [Theory]
    // a shove of 3 units a second (a push slides: no spin), or a put-back while the ball still rolled
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_shoved_or_put_back_comes_to_rest_within_two_seconds(bool putBack)
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(3);
        if (putBack)
        {
            ball.BallForce = GreenWorld.Force(6);
            ball.HitBall();
            g.Step(30);
            ball.Lastpos = new Vector3(5, BallPhysics.Radius, 5);
            ball.SetBallPos();
        }
        else
        {
            ball.Body!.Velocity = new Vector3(3, 0, 0);
        }

        g.StepSeconds(2);
        var at = ball.Transform.Position;
        g.Step(10);

        Assert.True(ball.Body!.Velocity.Length() < 0.01f, $"still moving at {ball.Body.Velocity.Length()}");
        Assert.True(Vector3.Distance(at, ball.Transform.Position) < 0.001f);
        Assert.False(ball.isHit);
    }
}
