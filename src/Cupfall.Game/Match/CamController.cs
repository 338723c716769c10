using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>
/// The match camera's controller, on an object under the camera rig: after each frame's other work it puts
/// the rig on the ball it follows. The match controller switches its object off during the start sequence
/// and hands it the player's ball when play starts.
/// </summary>
public sealed class CamController : Component
{
    private static readonly LoopStatic<CamController> s_inst = new();

    public static CamController? Inst => s_inst.Value;

    /// <summary>The rig: placed on the ball every frame.</summary>
    public GameObject? CameraParent;

    /// <summary>The ball to follow.</summary>
    public Ball? ball;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }
    }

    protected override void Start() => ball ??= Loop.FindComponent<Ball>();

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void LateUpdate()
    {
        if (EngineObject.Live(ball) is { } followed && CameraParent is { } rig)
        {
            rig.Transform.Position = followed.Transform.Position;
        }
    }
}
