using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>The physics layers and tags of a course scene that the shot input and the cameras cast rays against.</summary>
public static class MatchLayers
{
    /// <summary>The layer and the tag of the touch target around the player's ball.</summary>
    public const string Trajectory = "Trajectory";

    /// <summary>The layer and the tag of the camera rig's drag surface.</summary>
    public const string CamRotate = "camrotate";

    /// <summary>The tag of out-of-bounds ground: a ball that touches it is put back.</summary>
    public const string Terrain = "Terrain";

    public const int TrajectoryLayer = 8;
    public const int CamRotateLayer = 9;

    /// <summary>Names the layers; the game does this once at start-up.</summary>
    public static void Define()
    {
        Layers.Define(TrajectoryLayer, Trajectory);
        Layers.Define(CamRotateLayer, CamRotate);
    }

    public static int TrajectoryMask => 1 << TrajectoryLayer;
    public static int CamRotateMask => 1 << CamRotateLayer;
}
