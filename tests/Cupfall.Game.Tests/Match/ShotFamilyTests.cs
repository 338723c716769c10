/*
 * Tries out small components one at a time in a TestGreenWorld. Most tests put the component on a
 * new GameObject, feed it pointer moves or plain steps, and read the resulting angles, positions
 * or flags. Pointer places count Y from the top of the screen while WorldToScreenPoint counts it
 * from the bottom, so a projected point has to be flipped before it is pressed. Several expected
 * angles are worked out from a step of 1/60 second, and would change with the step length.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The small input and camera components, on the practice green's camera and pointer.</summary>
public sealed class ShotFamilyTests
{
    [Fact]
    public void Circular_mouse_rotation_turns_the_target_against_horizontal_drags_until_release()
    {
        using var g = new TestGreenWorld();
        var target = new GameObject(g.Loop, "Target");
        var turner = new GameObject(g.Loop, "Turner").AddComponent<CircularMouseRotation>();
        turner.targetObject = target.Transform;
        turner.rotationSpeed = 0.5f;

        g.Press(new Vector2(300, 300));
        g.Move(new Vector2(360, 310));
        // Euler angles read back between 0 and 360, so a turn of −30 shows as 330;
        // accumulatedRotation below keeps the sign.
        Assert.Equal(330f, target.Transform.EulerAngles.Y, 2); // −60 × 0.5
        g.Release(new Vector2(400, 310));
        g.Move(new Vector2(500, 310));

        // Still −30: neither the 40 px up to the release point nor the 100 px after it added to
        // the turn.
        Assert.Equal(-30f, turner.accumulatedRotation, 3);
        Assert.False(turner.dragging);
    }

    [Fact]
    public void Steering_wheel_turns_about_its_own_up_axis_while_held_after_a_press_on_it()
    {
        using var g = new TestGreenWorld();
        var wheel = new GameObject(g.Loop, "Wheel");
        wheel.Transform.Position = g.Ball.Transform.Position + new Vector3(2f, 1f, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        var steer = wheel.AddComponent<SteeringWheelController>();
        g.Step();
        var p = g.Camera.WorldToScreenPoint(wheel.Transform.Position);
        // Flips Y for the pointer; 720 is the height of the test screen.
        var onScreen = new Vector2(p.X, 720 - p.Y);

        g.Press(onScreen);
        Assert.Equal(p.X, steer.initialMousePosition.X, 1);
        g.Move(onScreen + new Vector2(12, 0));

        // −12 px × 100 × 1/60 s = −20 degrees.
        Assert.Equal(340f, wheel.Transform.EulerAngles.Y, 1);
        // The stored Z is the wheel's depth from the camera, and it must survive the drag.
        Assert.Equal(p.Z, steer.initialMousePosition.Z, 2);
    }

    [Fact]
    public void Continues_rotate_spins_the_chosen_axes_from_the_starting_angles()
    {
        using var g = new TestGreenWorld();
        var spinner = new GameObject(g.Loop, "Spinner");
        spinner.Transform.EulerAngles = new Vector3(0, 30, 0);
        var spin = spinner.AddComponent<ContinuesRotate>();
        spin.speed = 0.6f;
        g.Step();
        // The start is read after one step, so that step's own turn is left out of the sum. The
        // next 30 steps add 30 × 0.6 × 100 / 60 = 30 degrees.
        var start = spin.angle.Y;

        g.Step(30);

        Assert.Equal(start + 30 * 0.6f * 100f / 60f, spin.angle.Y, 1);
        Assert.Equal(0f, spin.angle.X);
    }

    [Fact]
    public void Ui_look_at_keeps_a_marker_on_the_ball_facing_the_camera()
    {
        using var g = new TestGreenWorld();
        var marker = new GameObject(g.Loop, "Marker").AddComponent<UiLookAt>();
        marker.ballTransform = g.Ball.Transform;

        g.Step();

        Assert.Equal(g.Ball.Transform.Position, marker.Transform.Position);
        var toCamera = Vector3.Normalize(g.Camera.Transform.Position - marker.Transform.Position);
        // A dot product above 0.999 allows the marker to be about 2.5 degrees off the line to the
        // camera.
        Assert.True(Vector3.Dot(marker.Transform.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void Camera_mouse_rotation_turns_its_object_towards_the_ground_under_the_pointer_bit_by_bit()
    {
        using var g = new TestGreenWorld();
        var turret = new GameObject(g.Loop, "Turret");
        turret.Transform.Position = g.Ball.Transform.Position;
        turret.AddComponent<CameraTest.CameraMouseRotation>();
        g.Input.MovePointer(g.BallOnScreen() + new Vector2(200, 0)); // to the ball's right on screen: +X on the ground
        g.Step();
        var first = turret.Transform.EulerAngles.Y;

        g.Step(120);

        // One step's share is a twelfth, so about 7.5 of the 90 degrees; the wide range only tells
        // a gradual turn from none or a sudden one.
        Assert.InRange(first, 0.5f, 45f); // a share of the turn (5 × 1/60), not all of it
        Assert.Equal(90f, turret.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Putting_camera_orbits_with_the_pointer_and_holds_still_while_the_player_aims()
    {
        using var g = new TestGreenWorld();
        var pivot = new GameObject(g.Loop, "Pivot");
        var putting = new GameObject(g.Loop, "Putting camera").AddComponent<PuttingCamera>();
        putting.pivot = pivot;
        // The pointer is parked where the press will be, so the 50 px drag is the only sideways
        // travel that reaches the camera: 50 / 10 × 2 = 10.
        g.Input.MovePointer(new Vector2(100, 650));
        g.Step();

        g.Press(new Vector2(100, 650));
        g.Move(new Vector2(150, 650));
        g.Step();

        Assert.Equal(g.Ball.Transform.Position, pivot.Transform.Position);
        Assert.Equal(50f / 10f * 2f, putting.pivotH, 3); // axis units × CAM_ROTATE_SPEED 2
        Assert.Equal(putting.pivotH, g.Ball.Transform.EulerAngles.Y, 1);
        g.Release(new Vector2(150, 650));

        // This press lands on the ball and starts an aim, which sets the orbit speed to 0. The
        // earlier press had to be away from the ball for the orbit to work at all.
        g.Press(g.BallOnScreen());
        Assert.Equal(0f, putting.CAM_ROTATE_SPEED);
    }

    [Fact]
    public void Direction_arrow_switches_its_renderers_together()
    {
        using var g = new TestGreenWorld();
        var arrow = new GameObject(g.Loop, "Arrows").AddComponent<DirectionArrow>();
        var a = new GameObject(g.Loop, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(g.Loop, "b").AddComponent<MeshRenderer>();
        arrow.childs = [a, b];

        arrow.Show(false);
        // Asserting on the OR fails if even one renderer is still on.
        Assert.False(a.Enabled || b.Enabled);
        arrow.Show(true);
        Assert.True(a.Enabled && b.Enabled);
    }
}
