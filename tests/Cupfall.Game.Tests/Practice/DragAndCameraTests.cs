using System.Numerics;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>The practice shot: drag bands and cap, aiming through the real input path, the shot's direction,
/// and the follow camera that does not swing while the player drags.</summary>
public sealed class DragAndCameraTests
{
    private static readonly DragBands s_defaults = new BallController().Bands;

    [Theory]
    [InlineData(149f, 14.9f, 0.2f)]
    [InlineData(150f, 15f, 0.4f)]
    [InlineData(399f, 39.9f, 0.4f)]
    [InlineData(400f, 40f, 0.7f)]
    [InlineData(1200f, 100f, 0.7f)]
    public void The_drag_length_picks_the_band_and_is_capped(float pixels, float distance, float factor)
    {
        var d = s_defaults.Distance(new Vector2(640, 360), new Vector2(640, 360 - pixels));

        Assert.Equal(distance, d, 4);
        Assert.Equal(factor, s_defaults.FactorFor(d));
        Assert.Equal(distance * factor, s_defaults.Shoot(d), 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]     // pulled straight down: the ball flies straight up the screen
    [InlineData(1f, 0f, -90f)]    // pulled to the right: it flies to the left
    [InlineData(-1f, 0f, 90f)]
    public void The_aim_angle_points_away_from_the_pull(float dx, float dy, float expected)
    {
        var ball = new Vector2(100, 100);
        var direction = DragBands.Direction(ball, ball + new Vector2(dx, dy) * 50);

        Assert.Equal(expected, DragBands.Angle(direction), 3);
        Assert.Equal(Vector2.Zero, DragBands.Direction(ball, ball + new Vector2(0.000001f, 0)));
    }

    [Fact]
    public void A_drag_on_the_ball_aims_and_the_release_shoots_it_away_from_the_pull()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        var camera = world.Camera;
        var start = ball.Transform.Position;

        // Pulled down and to the left on the screen: the ball must leave forwards and to the right.
        world.HoldAim(ball, new Vector2(-120, 160));
        Assert.True(BallController.isSelected);
        Assert.Equal(20f, ball.distance, 1);
        Assert.Equal(ball.mediumHit * ball.distance, ball.shoot, 3);
        Assert.Equal(camera.Heading + BallController.angle, ball.Transform.EulerAngles.Y, 1);
        Assert.InRange(BallController.angle, 30f, 45f);
        Assert.Equal(2, ball.Line!.PositionCount);
        Assert.True(ball.ui_direction!.ActiveSelf);
        Assert.False(ball.ui_selection!.ActiveSelf);

        world.Game.Input.ReleasePointer(world.Loop.Input.PointerPosition);
        world.Game.RunFrames(30);

        Assert.True(BallController.isMoving);
        Assert.False(BallController.isSelected);
        Assert.Equal(0, ball.Line.PositionCount);
        var moved = ball.Transform.Position - start;
        Assert.True(moved.Z > 0.5f && moved.X > 0.2f, $"the ball moved by {moved}");

        world.Game.RunUntil(() => !BallController.isMoving, 20);
        Assert.True(ball.ui_selection.ActiveSelf);
    }

    [Fact]
    public void The_camera_does_not_swing_while_the_player_drags_the_ball_but_does_otherwise()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        var follow = world.Camera.GetComponent<CameraController>()!;
        var offset = follow.offset;

        var at = world.HoldAim(ball, new Vector2(0, 120));
        for (var i = 0; i < 10; i++)
        {
            at += new Vector2(25, 0);
            world.Game.Input.MovePointer(at);
            world.Game.RunFrames(1);
        }

        Assert.True(BallController.isSelected);
        Assert.Equal(offset, follow.offset);

        // Let go without a shot (back on the ball), then drag on the green beside it.
        world.Game.Input.MovePointer(world.BallOnScreen(ball));
        world.Game.RunFrames(1);
        world.Game.Input.ReleasePointer(world.BallOnScreen(ball));
        world.Game.RunFrames(1);
        Assert.False(BallController.isSelected);
        world.Game.RunUntil(() => !BallController.isMoving, 10);
        // A press far from the last pointer position does not swing by the jump.
        var free = new Vector2(200, 600);
        world.Game.Input.PressPointer(free);
        world.Game.RunFrames(1);
        var before = follow.offset;
        Assert.Equal(offset, before);
        world.Game.Input.MovePointer(free + new Vector2(50, 0));
        world.Game.RunFrames(1);

        // 50 pixels are 5 axis units: 15 degrees clockwise seen from above.
        var turned = Cupfall.Engine.Core.Rotations.HeadingOf(follow.offset) - Cupfall.Engine.Core.Rotations.HeadingOf(before);
        Assert.Equal(15f, (turned + 360f) % 360f, 2);
        Assert.Equal(offset.Length(), follow.offset.Length(), 3);
    }

    [Fact]
    public void A_press_beside_the_ball_does_not_aim()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);

        world.Game.Input.PressPointer(world.BallOnScreen(ball) + new Vector2(150, 0));
        world.Game.RunFrames(1);
        world.Game.Input.MovePointer(world.BallOnScreen(ball) + new Vector2(150, 200));
        world.Game.RunFrames(1);

        Assert.False(BallController.isSelected);
        Assert.Equal(0, ball.Line!.PositionCount);
        Assert.True(ball.ui_selection!.ActiveSelf);
    }
}
