/*
 * Each frame the pivot is put on the ball and given the yaw in pivotH, which horizontal drags
 * change; until the ball is hit, it is turned to that yaw too.
 */
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>An orbit rig turned by horizontal pointer motion; at rest the ball faces where the camera looks.</summary>
public sealed class PuttingCamera : Component
{
    private static readonly LoopStatic<PuttingCamera> s_inst = new();

    public Ball? ball;
    /// <summary>
    /// Update writes this over the pivot's own yaw, so turn the rig here.
    /// </summary>
    public float pivotH;
    public GameObject? pivot;
    public float CAM_ROTATE_SPEED = 2.5f;

    public static PuttingCamera? Inst
    {
        get => s_inst.Value;
        set => s_inst.Value = value;
    }

    protected override void Awake()
    {
        if (Inst is null)
        {
            Inst = this;
        }

        ball = Loop.FindComponent<Ball>();
    }

    protected override void Update()
    {
        if (EngineObject.Live(ball) is not { } followed || pivot is null || !pivot.IsAlive)
        {
            return;
        }

        // Comes before the click check, so the pivot still follows while a click on the ball stops
        // the turning.
        pivot.Transform.Position = followed.Transform.Position;
        if (TrajectoryController.inst?.IsClickOnBall == true)
        {
            CAM_ROTATE_SPEED = 0f;
            return;
        }

        CAM_ROTATE_SPEED = 2f;
        var euler = pivot.Transform.EulerAngles;
        pivot.Transform.EulerAngles = new System.Numerics.Vector3(euler.X, pivotH, 0f);
        if (!followed.isHit)
        {
            followed.Transform.EulerAngles = new System.Numerics.Vector3(0f, pivotH, 0f);
        }

        // Runs after the angles are written, so a drag shows on a later update: an axis value of 3
        // adds 6.
        if (Input.PointerHeld && !Loop.Ui.IsPointerOverUi)
        {
            pivotH += Input.GetAxis("Mouse X") * CAM_ROTATE_SPEED;
        }
    }
}
