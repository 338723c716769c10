using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>Where the shot aims: the finger's place around the ball on screen and the camera's heading.</summary>
public sealed class ShotAimTests
{
    [Theory]
    // finger around the ball on screen (0 below, 90 left), rig heading → on-screen angle; aim = heading + angle
    [InlineData(0f, 0f, 0f)] // below: along the camera's heading
    [InlineData(-90f, 0f, -90f)] // to the right: 90 degrees to the camera's left
    [InlineData(90f, 0f, 90f)]
    [InlineData(30f, 0f, 30f)]
    [InlineData(0f, 40f, 0f)]
    [InlineData(-90f, 40f, -90f)]
    public void The_ball_faces_away_from_the_finger_as_seen_through_the_camera(float fingerAt, float rigHeading, float angle)
    {
        using var g = new TestGreenWorld();
        g.Rig.Rotation = Rotations.Heading(rigHeading);
        g.Step();
        // Pressed a little below the ball's centre, so the press frame's angle is 0 and the rig stays put.
        g.Press(g.AroundBall(0, 4));
        g.Move(g.AroundBall(fingerAt, 150));

        Assert.Equal(angle, TrajectoryController.angle, 1);
        Assert.Equal(rigHeading, g.Aim.camAngle, 1);
        Assert.Equal(Normalize(rigHeading + angle), g.Ball.Transform.EulerAngles.Y, 1);
        // The ball's facing is the stroke's direction: away from the finger on screen.
        var facing = g.Ball.Transform.Forward;
        var onScreenFrom = g.Camera.WorldToScreenPoint(g.Ball.Transform.Position);
        var onScreenTo = g.Camera.WorldToScreenPoint(g.Ball.Transform.Position + facing);
        var fingerBottomLeft = g.Loop.Input.ToBottomLeft(g.AroundBall(fingerAt, 150));
        var away = new Vector2(onScreenFrom.X, onScreenFrom.Y) - fingerBottomLeft;
        Assert.True(Vector2.Dot(Vector2.Normalize(away), Vector2.Normalize(new Vector2(onScreenTo.X - onScreenFrom.X, onScreenTo.Y - onScreenFrom.Y))) > 0.9f);
    }

    [Fact]
    public void The_finger_straight_above_the_ball_aims_at_the_camera()
    {
        using var g = new TestGreenWorld();
        var at = g.BallOnScreen();

        g.Press(at);
        g.Move(at - new Vector2(0, 150));

        Assert.Equal(180f, MathF.Abs(TrajectoryController.angle), 1);
    }

    [Fact]
    public void A_press_that_misses_the_touch_target_starts_nothing_and_its_release_strikes_nothing()
    {
        using var g = new TestGreenWorld();
        var away = g.BallOnScreen() + new Vector2(300, 60);

        g.Press(away);
        Assert.False(g.Aim.isDragging);
        Assert.False(g.Aim.IsClickOnBall);
        g.Move(away + new Vector2(0, 200));
        g.Release(away + new Vector2(0, 200));

        Assert.Equal(0, g.Ball.HitCounter);
        Assert.False(g.Ball.isHit);
        Assert.False(g.Aim.Arrow!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_trajectory_layer_without_its_tag_starts_nothing()
    {
        using var g = new TestGreenWorld();
        // A collider on the touch target's layer but untagged, in front of the ball.
        var decoy = new GameObject(g.Loop, "Decoy") { Layer = MatchLayers.TrajectoryLayer };
        decoy.Transform.Position = Vector3.Lerp(g.Camera.Transform.Position, g.Ball.Transform.Position, 0.5f);
        decoy.AddComponent<SphereCollider>().Radius = 0.6f;
        g.Step();

        g.Press(g.BallOnScreen());
        g.Release(g.BallOnScreen());

        Assert.False(g.Aim.IsClickOnBall);
        Assert.Equal(0, g.Ball.HitCounter);
    }

    [Fact]
    public void While_the_pause_menu_is_open_neither_presses_nor_releases_are_handled()
    {
        using var g = new TestGreenWorld();
        g.OpenPauseMenu();
        var at = g.BallOnScreen();

        g.Press(at);
        g.Release(at + new Vector2(0, 100));

        Assert.False(g.Aim.IsClickOnBall);
        Assert.Equal(0, g.Ball.HitCounter);
    }

    [Fact]
    public void A_drag_in_progress_when_the_menu_opens_goes_on_once_it_closes()
    {
        using var g = new TestGreenWorld();
        var at = g.BallOnScreen();
        g.Press(at);
        g.Move(at + new Vector2(0, 60));

        var menu = g.OpenPauseMenu();
        g.Move(at + new Vector2(0, 150));
        Assert.True(g.Aim.isDragging);
        GameObject.Destroy(menu);
        g.Step();
        g.Release(at + new Vector2(0, 150));

        Assert.Equal(1, g.Ball.HitCounter);
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
