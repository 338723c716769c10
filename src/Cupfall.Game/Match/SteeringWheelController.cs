/*
 * Turns this object by how far the pointer has moved sideways since the last turn, using
 * initialMousePosition as the memory between frames.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Turns its object about its own up axis by horizontal drags of the pointer.</summary>
public sealed class SteeringWheelController : Component
{
    public float rotationSpeed = 100f;
    /// <summary>
    /// Holds the pointer's place at the latest turn, not only at the press: RotateSteeringWheel
    /// overwrites it each time, so a drag is applied as small differences.
    /// </summary>
    public Vector3 initialMousePosition;

    protected override void Update()
    {
        if (Input.PointerPressed && PressedOnOwnCollider())
        {
            initialMousePosition = Input.PointerScreenPoint;
        }

        if (Input.PointerHeld || Input.FirstTouchMoving)
        {
            RotateSteeringWheel();
        }
    }

    public void RotateSteeringWheel()
    {
        var p = Input.PointerScreenPoint;
        var z = Camera.Main is { } cam ? cam.WorldToScreenPoint(Transform.Position).Z : 0f;
        // A pointer 10 pixels further right, at speed 100 in a 0.02 s frame, gives -10 * 100 *
        // 0.02 = -20.
        Transform.Rotate(Vector3.UnitY, -(p.X - initialMousePosition.X) * rotationSpeed * Time.DeltaTime, Space.Self);
        initialMousePosition = new Vector3(p.X, p.Y, z);
    }

    private bool PressedOnOwnCollider()
    {
        if (Camera.Main is not { } cam)
        {
            return false;
        }

        var ray = cam.ScreenPointToRay(Input.PointerScreenPoint);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Collider.GameObject == GameObject;
    }
}
