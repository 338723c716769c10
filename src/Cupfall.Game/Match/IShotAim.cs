using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// What a ball needs of the aiming controller that belongs to it (<c>TrajectoryController</c> provides it):
/// the power of the shot being released, the camera it projects through, and its object, whose scale the ball
/// animates when play begins.
/// </summary>
public interface IShotAim
{
    float power { get; }

    Camera? cam { get; set; }

    Transform Transform { get; }
}
