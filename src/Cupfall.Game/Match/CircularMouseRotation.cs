/*
 * Sums horizontal pointer movement during a drag and sets the target's heading from that total,
 * which carries over from one drag to the next.
 */
using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>Turns a target object's heading by horizontal drags: dragging right turns it anticlockwise.</summary>
public sealed class CircularMouseRotation : Component
{
    public Transform? targetObject;
    public float rotationSpeed = 1f;
    public Vector3 lastMousePosition;
    public float accumulatedRotation;
    public bool dragging;

    protected override void Update()
    {
        var pointer = Input.PointerScreenPoint;
        if (Input.PointerPressed)
        {
            // Restarting from the press point keeps pointer movement between drags out of the
            // total.
            lastMousePosition = pointer;
            dragging = true;
        }

        if (Input.PointerReleased)
        {
            dragging = false;
            return;
        }

        if (!dragging)
        {
            return;
        }

        // With speed 1, moving from X 100 to 130 lowers the total by 30, even with no live target.
        accumulatedRotation -= (pointer.X - lastMousePosition.X) * rotationSpeed;
        if (targetObject is not null && targetObject.GameObject.IsAlive)
        {
            targetObject.Rotation = Rotations.Heading(accumulatedRotation);
        }

        lastMousePosition = pointer;
    }
}
