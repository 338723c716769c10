/*
 * Moves balls straight onto the cup or out of bounds, runs the world for a few frames or seconds,
 * and reads back the scores, tags, banner, confetti and splash. A test starts with StartPlay,
 * which puts the course, the balls and the match controller behind their static Inst references.
 * Strokes are written into HitCounter by hand, since a ball that has none is not credited. Two
 * frames are enough for a credit to show, while the settling, the removal of a bot and the restart
 * of the course follow on timers that the tests wait out.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The cup's crediting of the player's ball and of bot balls, and the out-of-bounds restart.</summary>
public sealed class HoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scores or balls carry over
    /// from one case to the next.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Moves the physics body rather than rolling the ball in, so the result does not depend on aim
    /// or speed. Nothing happens until frames are run, which is why callers follow it with
    /// RunFrames(2).
    /// </summary>
    private static void PutOnCup(Component ball) => ball.GetComponent<Rigidbody>()!.Position = MatchCourse.CupPosition;

    [Fact]
    public void The_players_ball_is_credited_at_once_and_settles_in_the_cup_half_a_second_later()
    {
        var match = _world.StartPlay();
        var ball = MapUI.Inst!.ball!;
        ball.HitCounter = 4;
        // One win puts seat 2 ahead of the player, who has none yet, so the player's rank reads 2
        // before the ball drops.
        _world.Score(2).WinCounter = 1;
        _world.Score(2).HitCounter = 9;
        match.SetScore(_world.Seats());
        Assert.Equal("2", match.MyRanktxt!.Text);

        PutOnCup(ball);
        _world.RunFrames(2);

        // With one win each, the fewer strokes lead: 4 against 9 moves the player from rank 2 to
        // rank 1.
        Assert.Equal((4, 1), (_world.Score(1).HitCounter, _world.Score(1).WinCounter));
        Assert.Equal(GameObject.Untagged, ball.GameObject.Tag);
        Assert.Equal("1", match.MyRanktxt.Text);
        Assert.Equal("4", match.scorecelllist[0].playerHit!.Text);
        // The score is already credited here, but the ball itself is not yet marked as won. That
        // comes with the half-second timer.
        Assert.False(ball.ISWin);
        Assert.Contains("Set", _world.Log.Entries.Select(e => e.Message));

        // Slightly more than half a second, so the timer has run out whatever the frame rounding.
        _world.RunSeconds(0.55);
        Assert.True(ball.ISWin);
        Assert.True(ball.Body!.IsKinematic);
        Assert.Equal(MatchCourse.CupPosition, ball.Transform.Position);
        // And it stays there.
        _world.RunSeconds(1);
        Assert.Equal(MatchCourse.CupPosition, ball.Transform.Position);
        Assert.False(ball.ui_direction!.IsAlive);
        Assert.False(ball.PlayerNameTxt!.IsAlive);

        // A holed ball must refuse further strokes, or the score already credited would no longer
        // match the ball's counter.
        StageAutoplay.Strike(ball, 0, 20);
        Assert.Equal(4, ball.HitCounter);
        Assert.False(ball.isHit);
    }

    [Theory]
    [InlineData(1, "Hole in one!")]
    [InlineData(3, "Holed in 3")]
    public void The_players_ball_dropping_shows_its_strokes_on_a_banner_and_throws_confetti_from_the_cup(int strokes, string text)
    {
        var match = _world.StartPlay();
        var ball = MapUI.Inst!.ball!;
        ball.HitCounter = strokes;
        // The banner starts invisible, so the full alpha further down can only come from the drop.
        Assert.Equal(0f, match.Holed!.Alpha);

        PutOnCup(ball);
        _world.RunFrames(2);
        _world.RunSeconds(0.5);

        Assert.Equal(text, match.Holedtxt!.Text);
        Assert.Equal(1f, match.Holed.Alpha, 2);
        var confetti = Hole.Inst!.Transform.Find("Confetti")?.GameObject.GetComponent<ParticleSystem>()!;
        // A range rather than an exact count, so the test does not hang on how many particles are
        // alive at this moment.
        Assert.InRange(confetti.AliveCount, CupConfetti.BurstCount / 2, CupConfetti.BurstCount);
        Assert.Equal(Hole.Inst.Transform.Position.X, confetti.Transform.Position.X, 3);

        // Half a second has already passed since the drop, so waiting both full durations on top
        // ends after the banner has faded.
        _world.RunSeconds(CanvasManager.HoleOutSeconds + CanvasManager.BannerSeconds);
        Assert.Equal(0f, match.Holed.Alpha, 2);
        _world.RunSeconds(3);
        Assert.Equal(0, confetti.AliveCount);
    }

    [Fact]
    public void A_bot_ball_dropping_shows_no_banner_and_no_confetti()
    {
        var match = _world.StartPlay();
        var bot = MapUI.Inst!.Bots[2].GetComponent<Botball>()!;
        // One stroke would give the player "Hole in one!", so a banner wrongly shown for bots
        // would be caught here.
        bot.HitCounter = 1;

        PutOnCup(bot);
        _world.RunFrames(2);
        _world.RunSeconds(0.5);

        Assert.Equal(0f, match.Holed!.Alpha);
        Assert.Null(Hole.Inst!.Transform.Find("Confetti")?.GameObject.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void A_bot_ball_is_credited_and_its_tag_goes_after_half_a_second_and_the_ball_after_one()
    {
        _world.StartPlay();
        var bot = MapUI.Inst!.Bots[2].GetComponent<Botball>()!;
        // Taken while the ball is still in play, because the test must ask after the tag once it
        // has been destroyed. The name label sits below the object that carries FloatingText, and
        // it is that parent that goes.
        var tag = bot.PlayerNameTxt!.GameObject.GetComponentInParent<FloatingText>()!.GameObject;
        bot.HitCounter = 3;

        PutOnCup(bot);
        _world.RunFrames(2);
        Assert.Equal((3, 1), (_world.Score(bot.ID).HitCounter, _world.Score(bot.ID).WinCounter));
        // The credit also reorders the seats: as the one seat with a win, the bot moves to the
        // front of the list.
        Assert.Same(_world.Seats()[0], _world.Seats().Single(p => p.ID == bot.ID));

        // The tag goes first and the ball half a second later, so the two waits together reach the
        // one-second mark.
        _world.RunSeconds(0.5);
        Assert.False(tag.IsAlive);
        Assert.True(bot.IsAlive);
        _world.RunSeconds(0.5);
        Assert.False(bot.IsAlive);
    }

    [Fact]
    public void A_ball_that_enters_the_cup_twice_is_counted_once()
    {
        _world.StartPlay();
        var bot = MapUI.Inst!.Bots[0].GetComponent<Botball>()!;
        bot.HitCounter = 2;

        PutOnCup(bot);
        _world.RunFrames(2);
        // Three units away takes the ball clear of the cup, and the two frames after it let the
        // physics see it leave, so the next move is a real second entry.
        bot.GetComponent<Rigidbody>()!.Position = MatchCourse.CupPosition + new Vector3(0, 0, 3);
        _world.RunFrames(2);
        PutOnCup(bot);
        _world.RunFrames(2);

        Assert.Equal(1, Hole.Inst!.Winner);
        Assert.Equal((2, 1), (_world.Score(bot.ID).HitCounter, _world.Score(bot.ID).WinCounter));
    }

    [Fact]
    public void Without_a_match_controller_balls_pass_the_cup_uncounted()
    {
        _world.StartPlay();
        var bot = MapUI.Inst!.Bots[0].GetComponent<Botball>()!;
        // The frame after Destroy lets the removal take effect before the ball reaches the cup.
        GameObject.Destroy(CanvasManager.Inst!.GameObject);
        _world.RunFrames(1);

        PutOnCup(bot);
        _world.RunFrames(2);

        Assert.Equal(0, Hole.Inst!.Winner);
        Assert.Equal(MatchTags.BotBall, bot.GameObject.Tag);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_that_rolls_in_before_a_stroke_of_its_own_credits_nothing(bool bot)
    {
        var match = _world.StartPlay();
        Component ball = bot ? MapUI.Inst!.Bots[1].GetComponent<Botball>()! : MapUI.Inst!.ball!;
        // Ball and Botball each have their own ID, so the shared Component has to be cast back to
        // read it.
        var id = bot ? ((Botball)ball).ID : ((Ball)ball).ID;
        var tag = ball.GameObject.Tag;

        PutOnCup(ball);
        _world.RunFrames(2);

        // HitCounter was left at zero, and that alone keeps the ball from being credited, untagged
        // or removed.
        Assert.Equal((0, 0), (_world.Score(id).HitCounter, _world.Score(id).WinCounter));
        Assert.Equal(0, Hole.Inst!.Winner);
        Assert.Equal(tag, ball.GameObject.Tag);
        Assert.True(ball.IsAlive);
        Assert.False(match.IsStageEnded);
    }

    [Fact]
    public void Out_of_bounds_restarts_the_course_keeping_the_stage_and_earlier_counters()
    {
        var first = _world.StartPlay(stage: 2, seated: seats =>
        {
            seats[0].ScoreData = new() { WinCounter = 1, HitCounter = 5 };
            seats[3].ScoreData = new() { WinCounter = 1, HitCounter = 7 };
        });
        var ball = MapUI.Inst!.ball!;
        // These three strokes belong to the unfinished course. The restart drops them, so seat 1
        // comes back with its earlier 5 and not 8.
        ball.HitCounter = 3;

        ball.Body!.Position = MatchCourse.OutOfBoundsPosition;
        _world.RunFrames(3);
        // The splash shows before the course starts over.
        Assert.Same(first, CanvasManager.Inst);
        Assert.InRange(WaterSplash.Emitter(_world.Loop)!.AliveCount, WaterSplash.BurstCount / 2, WaterSplash.BurstCount);
        // Waits for a different controller that has also started. Checking only for a non-null
        // Inst would pass at once on the old one.
        _world.RunUntil(() => CanvasManager.Inst is { HasStarted: true } next && next != first, 2);

        Assert.Equal(2, _world.Gs.Counter);
        Assert.Equal((5, 1), (_world.Score(1).HitCounter, _world.Score(1).WinCounter));
        Assert.Equal((7, 1), (_world.Score(4).HitCounter, _world.Score(4).WinCounter));
        Assert.Equal(0, MapUI.Inst!.ball!.HitCounter);
        Assert.Equal(MatchCourse.SceneName, _world.Loop.Scenes.ActiveScene.Name);
        Assert.False(CanvasManager.Inst!.IsPlaying);
    }

    [Fact]
    public void Credits_given_on_a_course_before_it_restarts_are_taken_back_so_no_bot_is_credited_twice()
    {
        var first = _world.StartPlay(stage: 1);
        var bot = MapUI.Inst!.Bots[1].GetComponent<Botball>()!;
        bot.HitCounter = 2;
        PutOnCup(bot);
        _world.RunFrames(2);
        Assert.Equal(1, _world.Score(bot.ID).WinCounter);

        MapUI.Inst.ball!.Body!.Position = MatchCourse.OutOfBoundsPosition;
        _world.RunUntil(() => CanvasManager.Inst is { HasStarted: true } next && next != first, 2);

        // Stage 1 began with empty scores, so taking the credit back leaves zero strokes and zero
        // wins, and the bot can earn them afresh.
        Assert.Equal((0, 0), (_world.Score(bot.ID).HitCounter, _world.Score(bot.ID).WinCounter));
        Assert.Equal(1, _world.Gs.Counter);
    }

    [Fact]
    public void Once_the_result_is_open_a_ball_rolling_out_of_bounds_starts_nothing_over()
    {
        var match = _world.StartPlay(stage: 3);
        // Opens the result directly, without playing the stage to its end.
        match.SetResult();

        MapUI.Inst!.ball!.Body!.Position = MatchCourse.OutOfBoundsPosition;
        _world.RunFrames(3);

        Assert.Same(match, CanvasManager.Inst);
        Assert.False(_world.Loop.Scenes.IsLoadPending);
        Assert.NotNull(Cupfall.Game.Matchmaking.ResultUI.Inst);
    }

    [Fact]
    public void A_bot_ball_entering_out_of_bounds_splashes_and_is_not_affected()
    {
        var match = _world.StartPlay();
        var bot = MapUI.Inst!.Bots[0].GetComponent<Botball>()!;

        bot.GetComponent<Rigidbody>()!.Position = MatchCourse.OutOfBoundsPosition;
        _world.RunFrames(3);
        var splash = WaterSplash.Emitter(_world.Loop)!;
        Assert.InRange(splash.AliveCount, WaterSplash.BurstCount / 2, WaterSplash.BurstCount);
        // Compared to the nearest whole unit, as the ball may drift a little before it splashes.
        Assert.Equal(MatchCourse.OutOfBoundsPosition.X, splash.Transform.Position.X, 0);
        // Waits past the moment when the player's ball would have restarted the course, so an
        // unchanged controller shows that no restart was set off.
        _world.RunSeconds(OutOfBounds.RestartAfterSeconds + 0.5);

        Assert.Same(match, CanvasManager.Inst);
        Assert.False(_world.Loop.Scenes.IsLoadPending);
        Assert.False(bot.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0, splash.AliveCount);
    }
}
