using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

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

    /// <summary>The layer of every golf ball of a match: balls on it pass through each other, so no player's
    /// ball can be shoved by another's (<see cref="MakeBallsGhosts"/>).</summary>
    public const string Balls = "Balls";

    public const int TrajectoryLayer = 8;
    public const int CamRotateLayer = 9;
    public const int BallLayer = 10;

    /// <summary>Names the layers; the game does this once at start-up.</summary>
    public static void Define()
    {
        Layers.Define(TrajectoryLayer, Trajectory);
        Layers.Define(CamRotateLayer, CamRotate);
        Layers.Define(BallLayer, Balls);
    }

    /// <summary>The balls of a match never touch each other; everything else still meets them.</summary>
    public static void MakeBallsGhosts(GameLoop loop) => PhysicsWorld.For(loop).Layers.IgnoreLayerCollision(BallLayer, BallLayer);

    public static int TrajectoryMask => 1 << TrajectoryLayer;
    public static int CamRotateMask => 1 << CamRotateLayer;
}
