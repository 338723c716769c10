/*
 * Checks how the match HUD shares the screen between the small clock, the red countdown, the cup
 * and the name tags. Each world test starts play with a chosen time limit, runs the simulated loop
 * to a known moment and then reads the live HUD objects. Positions pass between the camera's
 * bottom-left screen space and the top-left space of pointer and UI, so each comparison first
 * converts to one of them.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The match HUD's time and name tags: the small clock all stage long, the red countdown that
/// never stands over the cup, and the tags out of the way while the player aims.</summary>
public sealed class StageClockTests
{
    /// <summary>
    /// Seconds are padded to two digits, minutes are not, and a negative time reads as zero: 9
    /// gives 0:09 and -3 gives 0:00.
    /// </summary>
    [Theory]
    [InlineData(90, "1:30")]
    [InlineData(60, "1:00")]
    [InlineData(45, "0:45")]
    [InlineData(9, "0:09")]
    [InlineData(0, "0:00")]
    [InlineData(-3, "0:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, StageClock.Format(seconds));

    [Fact]
    public void The_small_clock_shows_from_the_start_and_gives_way_to_the_red_countdown_at_10_s()
    {
        using var world = new GameWorld();
        var match = world.StartPlay(timeLimit: 13);
        var pill = GameObject.Find("StageClock")!;
        var countdown = match.Timertxt!.Transform.Parent!.GameObject;

        Assert.True(pill.ActiveInHierarchy);
        Assert.Contains("0:13", world.VisibleTexts());
        Assert.False(countdown.ActiveSelf);

        // The extra 0.05 s puts the check just past a tick: 13 less 2.05 leaves 10.95, which shows
        // as 11.
        world.RunSeconds(2.05);
        Assert.Contains("0:11", world.VisibleTexts());
        world.RunSeconds(1);
        Assert.True(countdown.ActiveSelf);
        Assert.False(pill.ActiveSelf);
        Assert.Contains("10", world.VisibleTexts());
    }

    [Fact]
    public void The_red_countdown_moves_off_the_cup_and_flag_wherever_they_show()
    {
        using var world = new GameWorld();
        var match = world.StartPlay(timeLimit: 11);
        // With 11 s on the clock, this is enough to bring it to 10, where the countdown appears.
        world.RunSeconds(1.05);
        var clock = world.Loop.FindComponent<StageClock>()!;
        var badge = clock.Countdown!;
        Assert.True(badge.GameObject.ActiveSelf);
        Assert.Equal(0, clock.Spot);

        // Bring the cup right under the countdown's corner: it steps aside, and no spot it takes covers the cup.
        var hole = Hole.Inst!;
        var camera = Camera.Main!;
        // The second pass starts from the spot the countdown has just moved to, so that one must
        // be given up as well.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var spot = clock.Spot;
            var centre = world.Loop.Input.ToBottomLeft(Centre(badge));
            var depth = Vector3.Distance(camera.Transform.Position, hole.Transform.Position);
            // Unprojects the countdown's centre at the cup's distance from the camera. The 1.2
            // taken off puts the point 1.2 above the hole under the countdown, and the check below
            // projects that same raised point.
            hole.Transform.Position = camera.ScreenToWorldPoint(new Vector3(centre, depth)) - new Vector3(0, 1.2f, 0);
            world.RunFrames(1);

            Assert.NotEqual(spot, clock.Spot);
            var cup = camera.WorldToScreenPoint(hole.Transform.Position + new Vector3(0, 1.2f, 0));
            var onScreen = world.Loop.Input.ToTopLeft(new Vector2(cup.X, cup.Y));
            Assert.True(Vector2.Distance(onScreen, Centre(badge)) > 60, $"the countdown at {Centre(badge)} stands on the cup at {onScreen}");
        }

        Assert.False(match.IsStageEnded);
    }

    [Fact]
    public void Name_tags_fade_out_while_the_player_aims_and_come_back_after()
    {
        using var world = new GameWorld();
        world.StartPlay();
        world.RunSeconds(1);
        var all = world.Loop.AllObjects().Where(o => o.IsAlive).Select(o => o.GetComponent<FloatingText>()).OfType<FloatingText>().ToList();
        var tags = all.Where(t => t.HideWhileAiming).ToList();
        // Exactly one floating text may opt out of hiding, the power read-out. The other six are
        // the tags, one for each ball.
        var power = Assert.Single(all, t => !t.HideWhileAiming);
        Assert.Equal(6, tags.Count);
        Assert.All(tags.Where(t => t.IsOwn), t => Assert.True(t.Alpha > 0.9f));

        var ball = Ball.Inst!;
        var p = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
        var at = world.Loop.Input.ToTopLeft(new Vector2(p.X, p.Y));
        // Pointer coordinates grow downwards, so the press lands 4 below the ball and the drag
        // pulls on to 120 below it.
        world.Input.PressPointer(at + new Vector2(0, 4));
        world.RunFrames(1);
        world.Input.MovePointer(at + new Vector2(0, 120));
        world.RunSeconds(0.5);
        Assert.True(TrajectoryController.inst!.isDragging);
        Assert.All(tags, t => Assert.True(!t.GameObject.ActiveInHierarchy || t.Alpha == 0f, $"a tag at {t.Alpha} while aiming"));
        // Without this, the check above would also pass if all the tags were merely inactive.
        Assert.Contains(tags, t => t.GameObject.ActiveInHierarchy);
        // The power read-out over the ball is part of the aim and stays.
        Assert.True(power.GameObject.ActiveInHierarchy && power.Alpha > 0.9f);

        world.Input.ReleasePointer(at + new Vector2(0, 120));
        world.RunSeconds(0.5);
        Assert.All(tags.Where(t => t.IsAlive && t.IsOwn), t => Assert.True(t.GameObject.ActiveInHierarchy && t.Alpha > 0.9f));
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (10, 20) and (50, 40)
    /// give (30, 30).
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
