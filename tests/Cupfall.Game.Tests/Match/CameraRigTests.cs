/*
 * Drives the camera rig in a small green world with a simulated pointer, one fresh world per test.
 * A press goes either to the ball, which starts aiming (g.Aim), or to the drag surface around it,
 * which starts a camera drag (g.Cams). The tests then move the pointer or step frames and compare
 * the rig's heading or position with what the pointer's angle round the ball calls for.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The match camera rig: following the ball, dragging on the drag surface, following the aim.</summary>
public sealed class CameraRigTests
{
    /// <summary>
    /// The bands are uneven at their edges: 45 itself still gives no turn, while 90 and 135 already
    /// belong to the faster band above them. Negative angles mirror this, and exactly 180 either
    /// way stops the turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(45.01f, 1.5f)]
    [InlineData(89.9f, 1.5f)]
    [InlineData(90f, 2f)]
    [InlineData(134.9f, 2f)]
    [InlineData(135f, 3f)]
    [InlineData(179.9f, 3f)]
    [InlineData(180f, 0f)]
    [InlineData(-45f, 0f)]
    [InlineData(-45.01f, -1.5f)]
    [InlineData(-90f, -2f)]
    [InlineData(-90.01f, -2f)]
    [InlineData(-135f, -3f)]
    [InlineData(-135.01f, -3f)]
    [InlineData(-180f, 0f)]
    public void The_aim_follow_step_per_frame(float angle, float step) =>
        Assert.Equal(step, CamController.AimFollowStep(angle));

    [Fact]
    public void While_aiming_with_the_finger_left_of_the_ball_the_rig_turns_right_each_frame()
    {
        using var g = new TestGreenWorld();
        var at = g.BallOnScreen();
        g.Press(at);
        g.Move(g.AroundBall(100, 150));
        var before = g.Rig.EulerAngles.Y;

        g.Step();

        Assert.InRange(g.Cams.angle, 90f, 135f);
        // An angle between 90 and 135 means a step of 2 degrees, and one frame has run since the
        // heading was read. The sum is wrapped because it may pass 360.
        Assert.Equal(Normalize(before + 2f), g.Rig.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_rig_follows_the_ball()
    {
        using var g = new TestGreenWorld();
        g.Ball.Body!.Position = new Vector3(1.5f, 0.25f, -6f);
        g.Step(2);

        Assert.Equal(g.Ball.Transform.Position, g.Rig.Position);
    }

    [Fact]
    public void Dragging_around_the_ball_turns_the_rig_by_the_change_of_angle_and_back()
    {
        using var g = new TestGreenWorld();
        g.Rig.Rotation = Cupfall.Engine.Core.Rotations.Heading(20f);
        g.Step();
        var start = g.AroundBall(-60, 260);

        g.Press(start);
        Assert.True(g.Cams.IsCamDrag);
        Assert.False(g.Aim.IsClickOnBall);
        // From -60 to -30 is +30 for the pointer, so the rig goes from 20 to about 350. Wrapping
        // 350 - 20 + 180 gives 150, and taking 180 off again leaves the signed turn, -30.
        g.Move(g.AroundBall(-30, 260));
        // The pointer went 30 degrees round; the rig turns the other way by as much.
        Assert.InRange(Normalize(g.Rig.EulerAngles.Y - 20f + 180f) - 180f, -33f, -27f);
        g.Move(start);
        Assert.Equal(20f, g.Rig.EulerAngles.Y, 0);
        g.Release(start);

        Assert.False(g.Cams.IsCamDrag);
    }

    [Fact]
    public void A_press_on_the_drag_surface_while_the_menu_is_open_starts_no_drag_but_the_angle_still_follows()
    {
        using var g = new TestGreenWorld();
        var menu = g.OpenPauseMenu();
        var heading = g.Rig.EulerAngles.Y;

        g.Press(g.AroundBall(-60, 260));
        var angleAtPress = g.Cams.angle;
        g.Move(g.AroundBall(-20, 260));

        Assert.False(g.Cams.IsCamDrag);
        Assert.NotEqual(angleAtPress, g.Cams.angle);
        Assert.Equal(heading, g.Rig.EulerAngles.Y);
        g.Release(g.AroundBall(-20, 260));

        GameObject.Destroy(menu);
        g.Step();
        g.Press(g.AroundBall(-60, 260));
        Assert.True(g.Cams.IsCamDrag);
    }

    [Fact]
    public void A_press_on_the_ball_never_starts_a_camera_drag()
    {
        using var g = new TestGreenWorld();

        g.Press(g.BallOnScreen());

        Assert.True(g.Aim.IsClickOnBall);
        Assert.False(g.Cams.IsCamDrag);
    }

    /// <summary>
    /// From 350 the short way to 20 is 30 degrees up through 0. A turn the long way would drop
    /// below 350 at once, which the early reading after three frames would catch.
    /// </summary>
    [Fact]
    public void Rotate_with_hit_turns_the_rig_the_shorter_way_within_0_6_seconds()
    {
        using var g = new TestGreenWorld();
        g.Rig.Rotation = Cupfall.Engine.Core.Rotations.Heading(350f);
        g.Step();

        g.Cams.RotateWithHit(20f);
        g.Step(3);
        var early = g.Rig.EulerAngles.Y;
        g.StepSeconds(0.6);

        Assert.True(early > 350f || early < 20f, $"turned the long way: {early}");
        Assert.Equal(20f, g.Rig.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The remainder keeps the sign of a negative operand in C#, so 360 is added and the remainder
    /// taken again: -10 becomes 350, and 370 becomes 10.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
