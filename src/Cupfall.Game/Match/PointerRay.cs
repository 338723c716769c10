using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Ray casts from the main camera through the pointer, of unlimited length, as the shot input and the
/// cameras make them.</summary>
public static class PointerRay
{
    /// <summary>The first collider on <paramref name="layerMask"/> under the pointer; false without a main camera.</summary>
    public static bool Cast(GameLoop loop, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (Camera.Main is not { } cam)
        {
            return false;
        }

        var ray = cam.ScreenPointToRay(loop.Input.PointerScreenPoint);
        return Physics.Raycast(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, layerMask);
    }
}
