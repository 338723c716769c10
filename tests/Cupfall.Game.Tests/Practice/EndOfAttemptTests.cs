/*
 * Checks that the outcome of an attempt holds after it is decided, whatever key, contact or clock
 * comes next. EndAttempt brings course 1 to a won or lost screen for the Escape test; the other
 * tests set up their own course. The tests depend on the game's delays: the won screen follows the
 * hole by 1 s, and the lost screen follows the end of the clock by 2 s.
 */
using System.Numerics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Physics;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>Once an attempt is over its outcome holds: a holed course stays won, and game time stays stopped
/// under the won and lost screens until one of their buttons leaves.</summary>
public sealed class EndOfAttemptTests
{
    private static readonly Vector2 s_cup1 = new(0, 10);

    /// <summary>Ends an attempt at course 1 the given way and runs until its end screen shows.</summary>
    private static BallController EndAttempt(PracticeWorld world, string how)
    {
        var ball = world.OpenCourse(1);
        switch (how)
        {
            case "time-out":
                // The clock ends after 0.2 s and the lost screen follows 2 s later, at 2.2 s, so
                // 2.4 s is enough.
                ball.currentTime = 0.2f;
                world.Game.RunSeconds(2.4);
                break;
            case "O":
                world.Game.TapKey(Key.O);
                break;
            default:
                world.PutBall(ball, s_cup1);
                world.Game.RunSeconds(1.1);
                break;
        }

        // Only the hole leads to the won screen; the other two ways must show the lost one.
        Assert.True((how == "hole" ? ball.levelCompletedScreen : ball.gameoverScreen)!.ActiveSelf, $"no end screen after the {how}");
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        return ball;
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("O")]
    [InlineData("hole")]
    public void Escape_over_an_end_screen_goes_back_to_the_courses_and_never_restarts_the_attempt(string how)
    {
        using var world = new PracticeWorld();
        var ball = EndAttempt(world, how);
        var pause = world.Loop.FindComponent<PauseMenu>()!;
        // Kept to show that Escape does not restart: a new attempt would put the clock back to its
        // full time.
        var left = ball.currentTime;

        // The pause button under the end screen cannot be reached either.
        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => world.Game.Click("pause")).Message, StringComparison.Ordinal);
        world.Game.TapKey(Key.Escape);
        Assert.False(pause.pauseMenu!.ActiveSelf);
        Assert.Equal(left, ball.currentTime);

        world.Game.RunFrames(2);
        Assert.Equal(PracticeScenes.Menu, world.SceneName);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
    }

    [Fact]
    public void O_under_the_pause_screen_does_nothing_so_resuming_plays_on()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        world.Game.TapKey(Key.Escape);

        world.Game.TapKey(Key.O);
        Assert.False(ball.gameoverScreen!.ActiveSelf);
        Assert.False(BallController.isGameOver);

        world.Game.TapKey(Key.Escape);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
        // Time runs again here, so a loss that the O key had merely queued during the pause would
        // show up.
        world.Game.RunSeconds(0.5);
        Assert.False(ball.gameoverScreen.ActiveSelf);
    }

    [Theory]
    [InlineData("O")]
    [InlineData("enemy")]
    [InlineData("time-out")]
    public void A_holed_course_is_won_whatever_would_have_lost_it_in_the_second_before_the_won_screen(string what)
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 4);
        var ball = world.OpenCourse(4);
        // Ground position of course 4's hole, X then Z.
        var cup = new Vector2(1, 26);
        switch (what)
        {
            case "O":
                world.PutBall(ball, cup);
                world.Game.RunSeconds(0.5);
                world.Game.TapKey(Key.O);
                break;
            case "enemy":
                // Bounced off the block at (2.5, 19), and into the cup before that contact's loss comes due.
                var body = ball.GetComponent<Rigidbody>()!;
                body.Position = new Vector3(2.5f, 0.25f, 17.6f);
                body.Velocity = new Vector3(0, 0, 2f);
                // Long enough to touch the block but shorter than the 1 s before that contact
                // loses the attempt, so the ball is holed with the loss still pending.
                world.Game.RunSeconds(0.5);
                world.PutBall(ball, cup);
                break;
            default:
                // The clock would run out 0.3 s after the hole, well before the won screen appears
                // at 1 s.
                ball.currentTime = 0.3f;
                world.PutBall(ball, cup);
                break;
        }

        // Written as soon as the ball is holed: course 4 plus one.
        Assert.Equal(5, world.Stored(PlayerPreferences.MaxLevel));
        // Outlasts each pending loss; the longest is the time-out, due at 0.3 + 2 = 2.3 s if the
        // hole did not cancel it.
        world.Game.RunSeconds(2.5);

        Assert.True(ball.levelCompletedScreen!.ActiveSelf);
        Assert.False(ball.gameoverScreen!.ActiveSelf);
        Assert.DoesNotContain("Course lost", world.Game.VisibleTexts());
        Assert.DoesNotContain(BallController.TimesUp, world.Game.VisibleTexts());
        Assert.Equal(0f, world.Loop.Time.TimeScale);
    }
}
