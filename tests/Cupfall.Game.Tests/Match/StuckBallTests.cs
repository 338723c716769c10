using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The watchdog that puts back a struck ball which shakes in one spot and never comes to rest.</summary>
public sealed class StuckBallTests
{
    [Theory]
    // drift of the shaking ball in units a second, bot or player → put back after about 5 s
    [InlineData(0f, false, true)] // wedged: it shakes and goes nowhere
    [InlineData(0.006f, false, true)] // creeping slower than 0.01 a second still counts as stuck
    [InlineData(0.04f, false, false)] // rolling on slowly is left alone
    [InlineData(0f, true, true)]
    [InlineData(0.04f, true, false)]
    public void A_ball_shaking_in_one_spot_is_put_back_where_it_was_struck_and_a_slowly_rolling_one_is_not(float drift, bool bot, bool putBack)
    {
        using var g = new GreenWorld();
        var struckAt = new Vector3(0, BallPhysics.Radius, 0);
        var (body, isHit, strike) = bot ? Bot(g, struckAt) : Player(g, struckAt);
        g.Step();
        strike();
        g.StepSeconds(0.5); // it rolls away from where it was struck, into the wedge
        var wedge = body.GameObject.AddComponent<Wedge>();
        wedge.Drift = drift;
        g.StepSeconds(1);
        Assert.True(isHit(), "the shaking ball came to rest by itself");
        var spot = body.Position;

        g.StepSeconds(StuckBallWatch.Seconds + 0.5);

        Assert.Equal(putBack ? 1 : 0, StuckBallWatch.FiredIn(g.Loop));
        if (!putBack)
        {
            Assert.True(isHit());
            Assert.DoesNotContain(g.Log.Entries, e => e.Message.Contains("was stuck"));
            return;
        }

        Assert.False(isHit());
        Assert.True(Vector3.Distance(body.Position, struckAt) < 0.01f, $"the ball is at {body.Position}");
        var line = Assert.Single(g.Log.Entries, e => e.Message.Contains("was stuck"));
        Assert.Contains(FormattableString.Invariant($"{spot.Y:F2}, {spot.Z:F2})"), line.Message);
    }

    [Fact]
    public void The_watch_fires_only_after_five_seconds_within_its_reach_and_starts_over_when_the_ball_leaves_it()
    {
        var watch = new StuckBallWatch();
        var at = new Vector3(1, 0, 1);
        var fired = 0;
        for (var i = 0; i < 250; i++)
        {
            fired += watch.Step(at + new Vector3(i % 2 * StuckBallWatch.Reach * 0.9f, 0, 0), 0.02f) ? 1 : 0;
        }

        Assert.Equal(0, fired); // the first step marks the spot; 249 more hold it 4.98 s
        Assert.True(watch.Step(at, 0.02f));
        Assert.False(watch.Step(at, 0.02f)); // a new watch after firing

        for (var i = 0; i < 600; i++)
        {
            Assert.False(watch.Step(at + new Vector3(i * 0.02f * 0.011f, 0, 0), 0.02f), $"step {i}");
        }
    }

    private static (Rigidbody Body, Func<bool> IsHit, Action Strike) Player(GreenWorld g, Vector3 at)
    {
        var ball = g.Ball(at.X, at.Z);
        return (ball.GetComponent<Rigidbody>()!, () => ball.isHit, () =>
        {
            ball.BallForce = GreenWorld.Force(4f);
            ball.HitBall();
        });
    }

    private static (Rigidbody Body, Func<bool> IsHit, Action Strike) Bot(GreenWorld g, Vector3 at)
    {
        var bot = g.Loop.Instantiate(MatchBallTemplates.Bot()).GetComponent<Botball>()!;
        bot.GetComponent<Rigidbody>()!.Position = at;
        bot.Transform.Position = at;
        bot.Enabled = true;
        return (bot.Body!, () => bot.isHit, () => bot.HitBall(6));
    }

    /// <summary>Holds the ball in a shaking wedge: each step it is thrown hard one way and back the other, above
    /// the speed it would rest at, drifting <see cref="Drift"/> units a second on average.</summary>
    private sealed class Wedge : Component
    {
        public float Drift;
        private int _steps;

        protected override void FixedUpdate()
        {
            // Freed by the watchdog, the ball is no longer held.
            if (StuckBallWatch.FiredIn(Loop) > 0)
            {
                return;
            }

            var body = GetComponent<Rigidbody>()!;
            _steps += 1;
            body.Velocity = new Vector3((_steps % 2 == 0 ? 0.6f : -0.6f) + Drift, 0, 0);
        }
    }
}
