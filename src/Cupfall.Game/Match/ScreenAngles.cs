using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// The on-screen angle of the pointer around an object, as the shot input and the camera rig both take it:
/// the pointer is lifted onto the camera's near plane, both points are projected back to the screen, and the
/// angle is atan2(x, y) of the unit vector from the pointer to the object, in degrees: 0 with the pointer
/// straight below, positive to the left, negative to the right, ±180 straight above.
/// </summary>
public readonly record struct ScreenAngle(Vector3 MouseEndPos, Vector2 ObjectScreenPos, Vector2 MouseScreenPos, Vector3 Direction, float Angle)
{
    public const float RadiansToDegrees = 57.29578f;

    /// <param name="pointer">The pointer in bottom-left screen pixels.</param>
    public static ScreenAngle Measure(Camera cam, Vector3 objectWorldPosition, Vector2 pointer)
    {
        var mouseEnd = cam.ScreenToWorldPoint(new Vector3(pointer, cam.NearClipPlane));
        var objectScreen = cam.WorldToScreenPoint(objectWorldPosition);
        var mouseScreen = cam.WorldToScreenPoint(mouseEnd);
        var objectPos = new Vector2(objectScreen.X, objectScreen.Y);
        var mousePos = new Vector2(mouseScreen.X, mouseScreen.Y);
        var d = new Vector3(objectPos - mousePos, 0);
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var angle = MathF.Atan2(d.X, d.Y) * RadiansToDegrees;
        return new ScreenAngle(mouseEnd, objectPos, mousePos, d, angle);
    }
}
