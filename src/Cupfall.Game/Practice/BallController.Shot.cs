using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Practice;

public sealed partial class BallController
{
    /// <summary>The pointer over the ball, a press on it, the drag that aims and the release that shoots.</summary>
    private void UpdatePointer()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        var over = IsPointerOverBall(cam);
        if (over)
        {
            distance = 0;
            FaceCamera();
        }

        // A press on a button that happens to lie over the ball is the button's, not an aim.
        if (Input.PointerPressed && over && !Loop.Ui.IsPointerOverUi)
        {
            _pressedOnBall = true;
        }

        if (_pressedOnBall && Input.PointerHeld && !isMoving)
        {
            Aim(cam);
        }

        if (_pressedOnBall && Input.PointerReleased)
        {
            _pressedOnBall = false;
            Shoot();
        }
    }

    private bool IsPointerOverBall(Camera cam)
    {
        var ray = cam.ScreenPointToRay(Input.PointerScreenPoint);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers, hitTriggers: false)
            && hit.GameObject == GameObject;
    }

    private void Aim(Camera cam)
    {
        ui_selection?.SetActive(false);
        ui_direction?.SetActive(true);
        isSelected = true;

        var pointer = Input.PointerPositionBottomLeft;
        MouseEndPos = cam.ScreenToWorldPoint(new Vector3(pointer, cam.NearClipPlane));
        var ballOnScreen = cam.WorldToScreenPoint(Transform.Position);
        var mouseOnScreen = cam.WorldToScreenPoint(MouseEndPos);
        ballScreenPos2d = new Vector2(ballOnScreen.X, ballOnScreen.Y);
        MouseScreenPos2d = new Vector2(mouseOnScreen.X, mouseOnScreen.Y);

        var bands = Bands;
        distance = bands.Distance(ballScreenPos2d, MouseScreenPos2d);
        shoot = bands.Shoot(distance);

        var onScreen = DragBands.Direction(ballScreenPos2d, MouseScreenPos2d);
        direction = new Vector3(onScreen, 0);
        angle = DragBands.Angle(onScreen);

        camAngle = cam.Heading;
        Transform.Rotation = Rotations.Heading(camAngle + angle);
        drawLine(Transform.Position, MouseEndPos);

        Log.Info("Shoot = " + shoot.ToString(CultureInfo.InvariantCulture));
        Log.Info("Distance = " + distance.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>True while a press on the ball is aiming by the pointer.</summary>
    public bool PointerAiming => _pressedOnBall;

    /// <summary>The keyboard's aim: straight up the screen (the way the camera looks) with <paramref name="share"/>
    /// of the longest drag, shown as the drag shows it.</summary>
    public void AimFromKeyboard(float share)
    {
        if (Camera.Main is not { } cam || isMoving)
        {
            return;
        }

        ui_selection?.SetActive(false);
        ui_direction?.SetActive(true);
        isSelected = true;
        angle = 0f;
        camAngle = cam.Heading;
        Transform.Rotation = Rotations.Heading(camAngle);
        var bands = Bands;
        distance = Math.Clamp(share, 0f, 1f) * bands.MaxDistance;
        shoot = bands.Shoot(distance);
        // The line runs back from the ball as a pull would, as long as the drag it stands for.
        drawLine(Transform.Position, Transform.Position - Transform.Forward * (0.5f + 3f * share));
    }

    /// <summary>The keyboard's release: the shot as the pointer's release makes it.</summary>
    public void ShootFromKeyboard() => Shoot();

    /// <summary>A keyboard aim given up (a pause, the course ending): the ball shows as it rests.</summary>
    public void CancelKeyboardAim()
    {
        if (isMoving || _pressedOnBall)
        {
            return;
        }

        isSelected = false;
        ui_direction?.SetActive(false);
        endLine();
    }

    /// <summary>The velocity the release gives the ball: along its facing, as strong as the aim.</summary>
    public Vector3 ShotVelocity => Transform.Forward * shoot;

    private void Shoot()
    {
        audioSource?.PlayOneShot(audioHit);
        if (isMoving)
        {
            return;
        }

        ui_direction?.SetActive(false);
        isMoving = true;
        isSelected = false;
        rb?.AddForce(ShotVelocity, ForceMode.VelocityChange);
        endLine();
    }
}
