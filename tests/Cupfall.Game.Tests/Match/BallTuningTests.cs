using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The stroke forces the match uses roll the distances its courses are built for.</summary>
public sealed class BallTuningTests
{
    [Theory]
    // force, shortest and longest roll on flat green (units)
    [InlineData(2.25f, 0.1f, 0.5f)]   // a short drag of 30 px (f = 0.15 of MaxForce 15): a nudge
    [InlineData(3f, 0.2f, 1f)]        // the bots' softest putt
    [InlineData(7f, 4f, 5f)]          // the bots' hardest putt stays within the 5 units it is meant for
    [InlineData(10f, 7f, 10f)]        // the bots' weakest stroke
    [InlineData(24f, 22f, 27f)]       // the bots' strongest stroke
    [InlineData(25f, 23f, 28f)]       // the player's full drag (MaxForce + 10) crosses a 20-unit green
    public void A_stroke_rolls_its_intended_distance(float force, float shortest, float longest)
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(3);
        ball.BallForce = force;

        ball.HitBall();
        g.StepUntil(() => !ball.isHit, 20_000);

        Assert.InRange(ball.Transform.Position.Z, shortest, longest);
    }

    [Fact]
    public void A_ball_at_rest_on_the_green_keeps_its_height_within_a_thousandth_for_ten_seconds()
    {
        using var g = new GreenWorld();
        var ball = g.Ball(3.3f, -1.7f);
        ball.BallForce = 2;
        ball.HitBall();
        g.StepUntil(() => !ball.isHit);
        var low = float.MaxValue;
        var high = float.MinValue;

        for (var i = 0; i < 600; i++)
        {
            g.Step();
            low = Math.Min(low, ball.Transform.Position.Y);
            high = Math.Max(high, ball.Transform.Position.Y);
        }

        Assert.True(high - low <= 0.001f, $"height wandered {low}..{high}");
        Assert.InRange(low, BallPhysics.Radius - 0.015f, BallPhysics.Radius + 0.001f);
    }
}
