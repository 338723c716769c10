using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The fastest stroke the game allows, 200 seeded times, never carries a ball through a wall or a floor.</summary>
public sealed class BallTunnellingTests
{
    private const int Shots = 200;

    private static void Strike(GreenWorld g, Ball ball, Vector3 at, float heading, float pitch, RandomSource random)
    {
        ball.isHit = false;
        ball.Body!.Velocity = Vector3.Zero;
        ball.Body.AngularVelocity = Vector3.Zero;
        ball.Body.Position = at;
        ball.Body.Rotation = Quaternion.CreateFromYawPitchRoll(heading * MathF.PI / 180f, pitch * MathF.PI / 180f, 0);
        ball.backspin = random.Range(-0.2f, 0.2f);
        ball.sideSpin = random.Range(-0.2f, 0.2f);
        ball.BallForce = 1e6f; // far past the cap: the stroke takes the strongest impulse there is
        ball.HitBall();
        Assert.Equal(BallPhysics.MaxStrokeSpeed, ball.Body.Velocity.Length(), 2);
    }

    [Fact]
    public void Fastest_strokes_at_a_half_unit_wall_all_stay_on_the_near_side()
    {
        using var g = new GreenWorld();
        const float wallZ = 8f, thickness = 0.5f;
        g.Box("Wall", new Vector3(0, 0.5f, wallZ), new Vector3(40, 1, thickness), BallPhysics.WallMaterial);
        var ball = g.Ball();
        g.Step(2);
        var random = new RandomSource(2024);
        var passes = 0;
        var bounces = 0;

        for (var shot = 0; shot < Shots; shot++)
        {
            Strike(g, ball, new Vector3(random.Range(-4f, 4f), BallPhysics.Radius, random.Range(0f, 5f)), random.Range(-15f, 15f), 0, random);
            var farthest = float.MinValue;
            for (var f = 0; f < 45; f++)
            {
                g.Step();
                farthest = Math.Max(farthest, ball.Transform.Position.Z);
            }

            passes += farthest > wallZ - thickness / 2 ? 1 : 0;
            bounces += ball.Body!.Velocity.Z < -1 ? 1 : 0;
        }

        Assert.Equal(0, passes);
        Assert.True(bounces > Shots * 9 / 10, $"only {bounces} of {Shots} came back off the wall");
    }

    [Fact]
    public void Fastest_strokes_along_and_down_into_the_floor_never_sink_through_it()
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(2);
        var random = new RandomSource(77);
        var lowest = float.MaxValue;

        for (var shot = 0; shot < Shots; shot++)
        {
            // Half the shots roll along the green, half are struck down into it from up to two units above.
            var down = shot % 2 == 1;
            var height = down ? random.Range(0.5f, 2f) : BallPhysics.Radius;
            var pitch = down ? random.Range(10f, 70f) : 0f;
            Strike(g, ball, new Vector3(random.Range(-20f, 20f), height, random.Range(-20f, 20f)), random.Range(0f, 360f), pitch, random);
            for (var f = 0; f < 40; f++)
            {
                g.Step();
                lowest = Math.Min(lowest, ball.Transform.Position.Y);
            }

            Assert.True(ball.Transform.Position.Y > 0.2f, $"shot {shot} ended at {ball.Transform.Position}");
        }

        // A straight-down strike at full speed may dip the centre a little under the surface for a step
        // (0.24 a step at 12 units a second); passing through would take it below the box's middle, −0.5.
        Assert.True(lowest > -0.1f, $"the ball sank to {lowest}");
    }
}
