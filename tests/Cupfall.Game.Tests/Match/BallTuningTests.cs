using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The strokes the match uses roll the distances its courses are built for.</summary>
public sealed class BallTuningTests
{
    private static float Roll(GreenWorld g, Ball ball, float force)
    {
        g.Step(3);
        ball.BallForce = force;
        ball.HitBall();
        g.StepUntil(() => !ball.isHit, 20_000);
        return ball.Transform.Position.Z;
    }

    [Theory]
    // pull in pixels (a full drag is 200), shortest and longest roll on flat green (units)
    [InlineData(20f, 0.15f, 0.3f)]  // the shortest pull: a nudge
    [InlineData(100f, 5.5f, 7.5f)]  // half a drag rolls a quarter of a full one
    [InlineData(165f, 16.5f, 19f)]  // just short of the boost...
    [InlineData(170f, 17.5f, 20f)]  // ...and just past it: a small step, not a jump
    [InlineData(200f, 25f, 28f)]    // a full drag crosses a 20-unit green
    public void A_pull_rolls_its_intended_distance(float pixels, float shortest, float longest)
    {
        using var g = new GreenWorld();
        var (_, power) = TrajectoryController.ForDrag(pixels, 2f, BallPhysics.MaxForce);

        Assert.InRange(Roll(g, g.Ball(), power), shortest, longest);
    }

    [Theory]
    // bot force, shortest and longest roll on flat green (units)
    [InlineData(3, 0.3f, 0.8f)]   // the softest putt
    [InlineData(7, 1.5f, 3f)]     // the hardest putt stays within the 5 units it is meant for
    [InlineData(10, 3f, 5f)]      // the weakest stroke
    [InlineData(24, 14f, 18f)]    // the strongest stroke
    public void A_bot_stroke_rolls_its_intended_distance(int force, float shortest, float longest)
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        ball.Body!.Mass = MatchBallTemplates.BotMass;
        ball.Body.Drag = MatchBallTemplates.BotDrag;
        ball.Body.AngularDrag = MatchBallTemplates.BotAngularDrag;

        Assert.InRange(Roll(g, ball, force), shortest, longest);
    }

    [Fact]
    public void A_ball_at_rest_on_the_green_keeps_its_height_within_a_thousandth_for_ten_seconds()
    {
        using var g = new GreenWorld();
        var ball = g.Ball(3.3f, -1.7f);
        ball.BallForce = GreenWorld.Force(2);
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
