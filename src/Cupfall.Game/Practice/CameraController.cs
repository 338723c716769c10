using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Practice;

/// <summary>
/// Follows the practice ball from <see cref="offset"/>; the player swings it round the ball with the mouse
/// held or a moving touch, except while aiming.
/// </summary>
public sealed class CameraController : Component
{
    public GameObject? target;
    public Vector3 offset = new(0, 4f, -7f);
    public float rotationSpeed = 3f;
    public bool rotateCamera = true;
    public Vector3 desiredPosition;

    protected override void LateUpdate()
    {
        if (EngineObject.Live(target) is not { } followed)
        {
            return;
        }

        var targetPosition = followed.Transform.Position;
        desiredPosition = targetPosition + offset;

        if (rotateCamera && !BallController.isSelected)
        {
            var swing = SwingDegrees();
            if (swing != 0f)
            {
                offset = Vector3.Transform(offset, Rotations.Heading(swing));
            }
        }

        // The swing shows from the next frame on: this frame keeps the place computed before it.
        Transform.Position = desiredPosition;
        Transform.LookAt(targetPosition);
    }

    private float SwingDegrees()
    {
        // The frame a press begins, the pointer's motion is the jump to where it landed (a touch, a scripted
        // press), not a drag.
        if (Input.PointerPressed)
        {
            return 0f;
        }

        if (Input.PointerHeld && Input.TouchCount == 0)
        {
            return Input.GetAxis("Mouse X") * rotationSpeed;
        }

        return Input.FirstTouchMoving ? Input.PointerDelta.X * rotationSpeed * Time.DeltaTime : 0f;
    }
}
