/*
 * Plays single attempts at practice courses and checks the timer, the totals, the stored values,
 * the lost screen and pausing. Each test creates its own PracticeWorld, stores any starting values
 * before OpenCourse, then moves the ball with PutBall or through its rigidbody and lets game time
 * run. Pick-ups change only the running totals on the ball; reaching the hole writes them to the
 * store. The end and pause screens set the time scale to 0, so tests look at that as well as at
 * the screens.
 */
using System.Numerics;
using Cupfall.Engine.UI;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>One attempt at a practice course: the timer, pick-ups, the hole and what reaches the store, and
/// the ways an attempt is lost.</summary>
public sealed class AttemptTests
{
    /// <summary>
    /// Position of course 1's hole on the ground: the first number is world X, the second world Z.
    /// </summary>
    private static readonly Vector2 s_cup1 = new(0, 10);

    [Fact]
    public void The_timer_counts_down_then_reads_times_up_and_the_lost_screen_follows_2_s_later()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        Assert.Equal("00:59", ball.TextTimer!.Text);

        // Just under 75.5 s remain after one frame, and the text drops the fraction: 1 minute 15
        // seconds.
        ball.currentTime = 75.5f;
        world.Game.RunFrames(1);
        Assert.Equal("01:15", ball.TextTimer.Text);

        ball.currentTime = 0.5f;
        // Runs 0.05 s past the end of the clock, which must stop at 0 and not go negative.
        world.Game.RunSeconds(0.55);
        Assert.Equal(BallController.TimesUp, ball.TextTimer.Text);
        Assert.Equal(0f, ball.currentTime);
        Assert.False(ball.gameoverScreen!.ActiveSelf);

        // About 1.95 s have passed since time ran out, just short of the 2 s delay; the next 0.15
        // s bring it to about 2.1 s.
        world.Game.RunSeconds(1.9);
        Assert.False(ball.gameoverScreen.ActiveSelf);
        Assert.False(BallController.isGameOver);

        world.Game.RunSeconds(0.15);
        Assert.True(ball.gameoverScreen.ActiveSelf);
        Assert.True(BallController.isGameOver);
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        Assert.Contains("Course lost", world.Game.VisibleTexts());
        Assert.StartsWith(LostReason.OutOfTime, ball.lostReasonTxt!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Coins_and_gems_reach_the_store_only_at_the_hole()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.highScoreKey, 1000);
        world.Store(PlayerPreferences.GemsKey, 4);
        var ball = world.OpenCourse(1);
        Assert.Equal("1000", ball.TextPlayerScore!.Text);

        // A coin worth 10 lies at (0, 3) and a gem at (2, 5) on this course.
        world.PutBall(ball, new Vector2(0, 3));
        world.PutBall(ball, new Vector2(2, 5));
        // score and gems count this attempt alone, while PlayerScore and PlayerGems add the stored
        // 1000 and 4 to them. The store itself must still hold the old values.
        Assert.Equal((10, 1, 1010, 5), (ball.score, ball.gems, ball.PlayerScore, ball.PlayerGems));
        Assert.Equal(("1010", "5"), (ball.TextPlayerScore.Text, ball.TextPlayerGems!.Text));
        Assert.Equal(1000, world.Stored(PlayerPreferences.highScoreKey));
        Assert.Equal(4, world.Stored(PlayerPreferences.GemsKey));
        Assert.Null(Cupfall.Engine.Core.GameObject.Find("Gem"));

        world.PutBall(ball, s_cup1);
        // Stored at once and written to disk, before the won screen shows a second later.
        var disk = world.Game.ReadStoreFromDisk();
        // The hole on course 1 adds 50 to the running 1010. MaxLevel becomes 2, the finished
        // course plus one.
        Assert.Equal(1010 + 50, disk.GetInt(PlayerPreferences.highScoreKey));
        Assert.Equal(5, disk.GetInt(PlayerPreferences.GemsKey));
        Assert.Equal(2, disk.GetInt(PlayerPreferences.MaxLevel));
        Assert.Null(Cupfall.Engine.Core.GameObject.Find("Hole"));

        world.Game.RunSeconds(1.05);
        Assert.True(ball.levelCompletedScreen!.ActiveSelf);
        Assert.False(ball.GameObject.ActiveSelf);
        // The won screen shows the gain of this attempt, 10 for the coin plus 50 for the hole, and
        // not the stored total.
        Assert.Equal(("60", "1"), (ball.TextLevelScore!.Text, ball.TextLevelGems!.Text));
        Assert.Equal(0f, world.Loop.Time.TimeScale);
    }

    [Fact]
    public void Totals_at_the_32_bit_edge_stay_there_instead_of_wrapping()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.highScoreKey, 2147483600);
        world.Store(PlayerPreferences.GemsKey, int.MaxValue);
        var ball = world.OpenCourse(1);

        world.PutBall(ball, new Vector2(0, 3));
        world.PutBall(ball, new Vector2(2, 5));
        // The coin still fits, 2147483600 + 10, but the gem total is already at the limit and
        // stays there. The hole's 50 would make 2147483660, above int.MaxValue (2147483647), so
        // the stored score must stop at that limit.
        Assert.Equal((2147483610, int.MaxValue), (ball.PlayerScore, ball.PlayerGems));
        world.PutBall(ball, s_cup1);

        Assert.Equal(int.MaxValue, world.Stored(PlayerPreferences.highScoreKey));
        Assert.Equal(int.MaxValue, world.Stored(PlayerPreferences.GemsKey));
    }

    [Fact]
    public void A_lost_attempt_stores_nothing_it_collected()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        world.PutBall(ball, new Vector2(0, 3));
        Assert.Equal(10, ball.PlayerScore);

        // The O key loses the attempt at once, with no delay to wait out.
        world.Game.TapKey(Cupfall.Engine.Input.Key.O);
        Assert.True(ball.gameoverScreen!.ActiveSelf);
        // This world started with neither key stored, so a missing key proves that nothing was
        // written, not even a zero.
        Assert.False(world.IsStored(PlayerPreferences.highScoreKey));
        Assert.False(world.IsStored(PlayerPreferences.MaxLevel));
    }

    [Fact]
    public void Finishing_a_lower_course_stores_MaxLevel_as_its_number_plus_one()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 7);
        var ball = world.OpenCourse(2);

        world.PutBall(ball, new Vector2(0, 20));

        Assert.Equal(3, world.Stored(PlayerPreferences.MaxLevel));
        // No score was stored before and no coin was collected, so the 100 is the hole on course 2
        // alone, against 50 on course 1.
        Assert.Equal(100, world.Stored(PlayerPreferences.highScoreKey));
    }

    [Theory]
    [InlineData("water", 1.0, LostReason.OffCourse)]    // an "Out" volume
    [InlineData("rough", 2.0, LostReason.OffCourse)]    // the "Out" surface round the course
    [InlineData("enemy", 1.0, LostReason.HitByBlock)]   // an "Enemy" block
    public void Out_and_Enemy_end_the_attempt_after_their_delay_and_the_lost_screen_says_which(string what, double delay, string reason)
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 4);
        var ball = world.OpenCourse(4);
        var body = ball.GetComponent<Cupfall.Engine.Physics.Rigidbody>()!;
        // Each case brings the ball to its hazard in a different way: set inside the water,
        // dropped with a downward push onto the rough, or rolled at 2 units per second into the
        // block.
        switch (what)
        {
            case "water":
                body.Position = new Vector3(-2.5f, 0.25f, 23f);
                break;
            case "rough":
                // Dropped off the green's edge onto the rough below.
                body.Position = new Vector3(-7f, -0.8f, 5f);
                body.Velocity = new Vector3(0, -1f, 0);
                break;
            default:
                // Rolled gently into the block at (2.5, 19).
                body.Position = new Vector3(2.5f, 0.25f, 17.6f);
                body.Velocity = new Vector3(0, 0, 2f);
                break;
        }

        // The lost screen must not show during the first 0.3 s and must be up by delay + 0.4 s.
        // That slack covers the time the ball needs to fall or roll into contact before the delay
        // starts.
        world.Game.RunSeconds(0.3);
        Assert.False(ball.gameoverScreen!.ActiveSelf);
        world.Game.RunSeconds(delay + 0.1);
        Assert.True(ball.gameoverScreen.ActiveSelf, $"no lost screen {delay} s after the {what}");
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        Assert.Contains(reason + " Have another go!", world.Game.VisibleTexts());
    }

    [Fact]
    public void Escape_twice_pauses_and_resumes()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        var pause = world.Loop.FindComponent<PauseMenu>()!;

        world.Game.TapKey(Cupfall.Engine.Input.Key.Escape);
        Assert.True(pause.isPaused);
        Assert.True(pause.pauseMenu!.ActiveSelf);
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        // Frames still run while paused, so an unchanged value after a second shows that the
        // countdown follows the scaled game time.
        var frozen = ball.currentTime;
        world.Game.RunSeconds(1);
        Assert.Equal(frozen, ball.currentTime);
        Assert.Contains("Paused", world.Game.VisibleTexts());

        world.Game.TapKey(Cupfall.Engine.Input.Key.Escape);
        Assert.False(pause.isPaused);
        Assert.False(pause.pauseMenu.ActiveSelf);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
        world.Game.RunSeconds(1);
        // A second of play should take about 1 s off the clock; 0.9 allows for frame rounding.
        Assert.True(ball.currentTime < frozen - 0.9f);
    }

    [Fact]
    public void The_pause_screen_buttons_resume_restart_and_leave_at_normal_speed()
    {
        using var world = new PracticeWorld();
        world.OpenCourse(1);

        world.Game.Click("pause");
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        world.Game.Click("resume");
        Assert.Equal(1f, world.Loop.Time.TimeScale);

        world.Game.Click("pause");
        world.Game.Click("levels");
        // The scene change needs frames to complete. The time scale was 0 when leaving, so the
        // menu would stand still if it were not set back to 1.
        world.Game.RunFrames(2);
        Assert.Equal(PracticeScenes.Menu, world.SceneName);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
        Assert.NotNull(world.LevelButton(1));
        Assert.IsType<Button>(world.LevelButton(1));
    }
}
