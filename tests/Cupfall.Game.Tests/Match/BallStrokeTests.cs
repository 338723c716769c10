using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

public sealed class BallStrokeTests
{
    private const float LightMass = 2f;

    private static (GreenWorld Green, Ball Ball) RestingBall()
    {
        var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(3);
        return (g, ball);
    }

    [Fact]
    public void A_stroke_counts_and_pushes_the_ball_along_its_facing_with_the_force_over_the_mass()
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // heading 90: +X
        ball.BallForce = 8;

        ball.HitBall();

        Assert.Equal(1, ball.HitCounter);
        Assert.True(ball.isHit);
        Assert.Equal(8 / BallPhysics.Mass, ball.Body!.Velocity.X, 3);
        Assert.Equal(0f, ball.Body.Velocity.Z, 3);
    }

    [Fact]
    public void A_stroke_from_rest_wakes_the_sleeping_ball_and_its_speed_shows_at_once()
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.BallForce = 0;
        ball.HitBall();
        g.StepUntil(() => !ball.isHit);
        Assert.True(ball.Body!.IsSleeping);

        ball.BallForce = GreenWorld.Force(2);
        ball.HitBall();

        Assert.Equal(2, ball.Body.Velocity.Z, 3);
        g.Step(20);
        Assert.False(ball.Body.IsSleeping);
        Assert.True(ball.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void A_stroke_while_the_ball_moves_only_moves_Lastpos()
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.BallForce = GreenWorld.Force(4);
        ball.HitBall();
        g.Step(30);
        var speed = ball.Body!.Velocity.Z;
        var at = ball.Body.Position; // the physics pose; the drawn one trails it by part of a step

        ball.BallForce = GreenWorld.Force(8);
        ball.HitBall();

        Assert.Equal(1, ball.HitCounter);
        Assert.Equal(at, ball.Lastpos);
        Assert.Equal(speed, ball.Body.Velocity.Z);
    }

    [Theory]
    // dead, won: a stroke does nothing at all
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_dead_or_finished_ball_ignores_strokes(bool dead, bool won)
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.IsballDead = dead;
        ball.ISWin = won;
        ball.Lastpos = new Vector3(9, 9, 9);
        ball.BallForce = 10;

        ball.HitBall();

        Assert.Equal(0, ball.HitCounter);
        Assert.False(ball.isHit);
        Assert.Equal(new Vector3(9, 9, 9), ball.Lastpos);
        Assert.Equal(Vector3.Zero, ball.Body!.Velocity);
    }

    [Theory]
    // force: 0 counts and rests; 0.1 stays below the rest speed from the start. Either way the ball is
    // stopped exactly in the first fixed step more than eight steps after the stroke, at any frame rate.
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_slow_stroke_counts_and_rests_only_after_the_grace_steps(float force)
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.BallForce = force;
        var strokeStep = g.Loop.Time.FixedStepCount;
        long restStep = -1;

        ball.HitBall();
        g.StepUntil(() =>
        {
            if (!ball.isHit && restStep < 0)
            {
                restStep = g.Loop.Time.FixedStepCount;
            }

            return !ball.isHit;
        }, 60);

        Assert.Equal(1, ball.HitCounter);
        // A 1/60 s frame runs at most one step. The rest comes in the step that starts with stroke + 9 steps behind
        // it (the first past the grace), after which the count reads one more.
        Assert.Equal(strokeStep + BallPhysics.GraceSteps + 2, restStep);
        Assert.True(ball.Body!.IsSleeping);
    }

    [Fact]
    public void Slowing_raises_both_drags_and_the_rest_resets_rotation_and_drags()
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        ball.BallForce = GreenWorld.Force(3);
        ball.backspin = 0.02f;
        ball.sideSpin = 0.1f;
        ball.HitBall();

        g.StepUntil(() => ball.Body!.Velocity.Length() < BallPhysics.SlowSpeed && ball.Body.Drag == BallPhysics.SlowDrag);
        Assert.Equal(BallPhysics.SlowDrag, ball.Body!.AngularDrag);
        Assert.NotEqual(Quaternion.Identity, ball.Transform.Rotation);

        g.StepUntil(() => !ball.isHit);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, ball.Body.Rotation);
        Assert.Equal(BallPhysics.Drag, ball.Body.Drag);
        Assert.Equal(BallPhysics.AngularDrag, ball.Body.AngularDrag);
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
        Assert.Equal(Vector3.Zero, ball.Body.AngularVelocity);

        var at = ball.Transform.Position;
        g.StepSeconds(2);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
    }

    [Theory]
    // magnusConstant, sideSpin, expected sideways drift: 0 none, + right, - left
    [InlineData(0f, 0.5f, 0)]
    [InlineData(0.03f, 0f, 0)]
    [InlineData(0.03f, 0.5f, 1)]
    [InlineData(0.03f, -0.5f, -1)]
    public void The_Magnus_force_curves_a_spinning_ball_and_nothing_else(float magnus, float sideSpin, int side)
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        // A light ball, as the bots', on which a spin impulse of this size gives a spin that matters.
        ball.Body!.Mass = LightMass;
        ball.magnusConstant = magnus;
        ball.sideSpin = sideSpin;
        ball.BallForce = 6 * LightMass;

        ball.HitBall();
        g.StepSeconds(2);

        var x = ball.Transform.Position.X;
        Assert.True(ball.Transform.Position.Z > 5, "the ball went forward");
        if (side == 0)
        {
            Assert.True(Math.Abs(x) < 0.01f, $"drifted {x}");
        }
        else
        {
            Assert.True(side * x > 0.1f, $"drifted {x}");
        }
    }

    [Fact]
    public void The_Magnus_force_is_the_constant_times_spin_cross_velocity()
    {
        var (g, ball) = RestingBall();
        using var _ = g;
        ball.Body!.UseGravity = false;
        ball.Body.Drag = 0;
        ball.Body.AngularDrag = 0;
        ball.Body.Mass = LightMass;
        ball.Body.Position = new Vector3(0, 5, 0);
        ball.BallForce = 2 * LightMass; // 2 units a second along +Z
        ball.sideSpin = 0.5f;           // ω_y = L / I, I = 2/5 m r²
        ball.HitBall();
        var omega = 0.5f / (0.4f * LightMass * BallPhysics.Radius * BallPhysics.Radius);

        g.Step(30); // 25 fixed steps of 0.02 s

        var expected = 0.03f * omega * 2f / LightMass * 0.5f; // a = k ω v / m over 0.5 s
        Assert.True(expected > 0.1f);
        Assert.Equal(expected, ball.Body.Velocity.X, 2);
    }
}
