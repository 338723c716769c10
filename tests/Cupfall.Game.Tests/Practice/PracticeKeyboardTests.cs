using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>The practice course without a mouse: the keyboard stroke on the course's own ball, its camera views,
/// and every practice screen reached, and left, with the arrows, Enter and Escape alone.</summary>
public sealed class PracticeKeyboardTests
{
    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Fact]
    public void Right_turns_the_aim_holding_Space_fills_the_meter_and_letting_go_shoots_up_the_screen()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        var stroke = ball.Keyboard!;
        var headingBefore = world.Camera.Heading;

        world.Game.Input.HoldKey(Key.Right);
        world.Game.RunSeconds(0.5);
        world.Game.Input.ReleaseKey(Key.Right);
        world.Game.RunFrames(2);
        var turned = Turned(headingBefore, world.Camera.Heading);
        Assert.InRange(turned, 0.5f * KeyboardStroke.TurnSpeed * 0.8f, 0.5f * KeyboardStroke.TurnSpeed * 1.2f);
        Assert.Equal(world.Camera.Heading, ball.Transform.EulerAngles.Y, 1);

        world.Game.Input.HoldKey(Key.Space);
        world.Game.RunSeconds(KeyboardStroke.FillSeconds * 0.5);
        Assert.True(stroke.IsCharging && BallController.isSelected);
        Assert.True(stroke.Meter!.ActiveSelf);
        Assert.InRange(stroke.Share, 0.4f, 0.6f);
        Assert.Equal(ball.Bands.Shoot(stroke.Share * ball.maxDistance), ball.shoot, 3);
        Assert.True(ball.ui_direction!.ActiveSelf);
        // The power changes every frame, so the path shows the first second of each new aim.
        Assert.True(ball.Preview!.Showing);
        var predicted = ball.Preview.Path[10];

        var start = ball.Transform.Position;
        world.Game.Input.ReleaseKey(Key.Space);
        world.Game.RunFrames(2);
        Assert.True(BallController.isMoving);
        Assert.False(stroke.Meter.ActiveSelf);
        world.Game.RunSeconds(0.5);
        var moved = ball.Transform.Position - start;
        Assert.Equal(world.Camera.Heading, Rotations.HeadingOf(moved), 0);
        // The keyboard's shot is the one the preview showed.
        Assert.True(Vector3.Distance(predicted, start + Vector3.Normalize(moved) * Vector3.Distance(predicted, start)) < 0.25f);
    }

    [Fact]
    public void Tab_steps_from_behind_the_ball_to_an_overview_to_the_view_toward_the_cup_and_back()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 10);
        var ball = world.OpenCourse(3);
        var stroke = ball.Keyboard!;
        var follow = world.Camera.GetComponent<CameraController>()!;
        var behind = follow.offset;

        world.Game.TapKey(Key.Tab);
        world.Game.RunFrames(1);
        Assert.Equal(KeyboardStroke.CameraView.Overview, stroke.View);
        Assert.True(world.Camera.Transform.Position.Y - ball.Transform.Position.Y > 10f, "the overview is not high above the ball");

        world.Game.TapKey(Key.Tab);
        world.Game.RunFrames(1);
        Assert.Equal(KeyboardStroke.CameraView.TowardCup, stroke.View);
        var cup = GameObject.FindWithTag(BallController.HoleTag)!.Transform.Position - ball.Transform.Position;
        Assert.Equal(Rotations.HeadingOf(cup), world.Camera.Heading, 0);
        Assert.Equal(behind.Length(), follow.offset.Length(), 3);

        world.Game.TapKey(Key.Tab);
        Assert.Equal(KeyboardStroke.CameraView.BehindBall, stroke.View);
    }

    [Fact]
    public void Every_practice_screen_is_reached_and_left_with_the_arrows_Enter_and_Escape()
    {
        using var world = new PracticeWorld();
        var game = world.Game;
        world.Open(PracticeScenes.MainMenu);
        KeyboardWalk.AssertEveryButtonReachable(game, "main menu");
        KeyboardWalk.Press(game, "play");
        game.RunUntil(() => world.SceneName == PracticeScenes.Menu && !world.Loop.Scenes.IsLoadPending, 2);
        game.RunFrames(2);

        KeyboardWalk.AssertEveryButtonReachable(game, "course list");
        KeyboardWalk.Press(game, "level1");
        game.RunUntil(() => world.SceneName == PracticeScenes.Level(1) && !world.Loop.Scenes.IsLoadPending, 2);
        game.RunFrames(3);

        // In play the arrows aim; paused, they move the ring on the pause screen.
        game.TapKey(Key.Escape);
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        KeyboardWalk.AssertEveryButtonReachable(game, "pause screen");
        KeyboardWalk.Press(game, "resume");
        Assert.Equal(1f, world.Loop.Time.TimeScale);

        // Given up with O: the lost screen, and its "Try again" starts the course over.
        game.TapKey(Key.O);
        game.RunUntil(() => BallController.isGameOver, 2);
        game.RunFrames(1);
        KeyboardWalk.AssertEveryButtonReachable(game, "lost screen");
        var before = world.Ball;
        KeyboardWalk.Press(game, "retry");
        game.RunUntil(() => EngineObject.Live(before) is null && !world.Loop.Scenes.IsLoadPending, 2);
        game.RunFrames(3);
        Assert.False(BallController.isGameOver);

        // The won screen (the course marked won as the cup would): "Next course" leads on.
        world.Store(PlayerPreferences.MaxLevel, 2);
        world.Ball.LevelCompleted();
        game.RunFrames(2);
        KeyboardWalk.AssertEveryButtonReachable(game, "won screen");
        KeyboardWalk.Press(game, "next");
        game.RunUntil(() => world.SceneName == PracticeScenes.Level(2) && !world.Loop.Scenes.IsLoadPending, 2);
        game.RunFrames(3);

        // Paused again: "Courses" goes back to the list, whose "Main menu" goes back in turn.
        game.TapKey(Key.Escape);
        KeyboardWalk.Press(game, "levels");
        game.RunUntil(() => world.SceneName == PracticeScenes.Menu && !world.Loop.Scenes.IsLoadPending, 2);
        game.RunFrames(2);
        KeyboardWalk.Press(game, "back");
        game.RunUntil(() => world.SceneName == PracticeScenes.MainMenu && !world.Loop.Scenes.IsLoadPending, 2);
    }
}
