using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Game.Screens.Menu;

namespace Cupfall.Game.Match;

/// <summary>
/// The match camera rig: after each frame's other work it moves the rig onto the ball, turns it while the
/// player drags around the ball on the drag surface, and while the player aims a shot turns it step by step
/// towards the side the finger pulls to. Pointer positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class CamController : Component
{
    private static readonly LoopStatic<CamController> s_inst = new();

    public GameObject? CameraParent;
    public Camera? cammera;
    public Ball? ball;
    public Vector3 MouseEndPos;
    public Vector3 direction;
    public Vector2 ballScreenPos2d;
    public Vector2 MouseScreenPos2d;
    public float angle;
    public float camAngle;
    public bool IsCamDrag;
    public float GapAngle;

    /// <summary>Degrees a second the rig turns to face the way on once the ball has come to rest.</summary>
    public const float FaceTurnSpeed = 150f;

    private readonly CoursePath _path = new();
    private bool _ballWasMoving;

    /// <summary>The heading the rig is turning to after a stroke, until it gets there or the player takes over.</summary>
    public float? FacingHeading { get; private set; }

    /// <summary>The live controller: the first one made while none was live.</summary>
    public static CamController? Inst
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
    }

    protected override void Start() => ball ??= Loop.FindComponent<Ball>();

    protected override void LateUpdate()
    {
        var rig = CameraParent;
        if (rig is null || !rig.IsAlive)
        {
            return;
        }

        if (EngineObject.Live(ball) is { } followed)
        {
            rig.Transform.Position = followed.Transform.Position;
            NoteRest(followed);
        }

        var aiming = TrajectoryController.inst?.IsClickOnBall == true;
        if (Input.PointerPressed && !MenuUI.IsOpen && PointerRay.Cast(Loop, MatchLayers.CamRotateMask, out var hit) && !aiming)
        {
            MeasurePointerAngle();
            if (hit.Collider.GameObject.CompareTag(MatchLayers.CamRotate))
            {
                IsCamDrag = true;
                angle = -angle;
                GapAngle = angle - rig.Transform.EulerAngles.Y;
            }
        }

        if (Input.PointerHeld)
        {
            MeasurePointerAngle();
            if (IsCamDrag)
            {
                angle = -angle;
                rig.Transform.Rotation = Rotations.Heading(camAngle * 0.0005f + (angle - GapAngle));
            }
        }

        if (Input.PointerReleased)
        {
            IsCamDrag = false;
        }

        if (aiming)
        {
            var step = AimFollowStep(angle);
            if (step != 0f)
            {
                rig.Transform.Rotation = Rotations.Heading(rig.Transform.EulerAngles.Y + step);
            }
        }

        if (aiming || IsCamDrag)
        {
            FacingHeading = null;
        }
        else if (FacingHeading is { } facing)
        {
            var now = rig.Transform.EulerAngles.Y;
            var apart = ((facing - now) % 360f + 540f) % 360f - 180f;
            var most = FaceTurnSpeed * Time.DeltaTime;
            // Eases in over the last 20 degrees, so the turn settles rather than stops.
            var turn = Math.Clamp(apart, -most, most) * Math.Clamp(MathF.Abs(apart) / 20f + 0.25f, 0f, 1f);
            rig.Transform.Rotation = Rotations.Heading(MathF.Abs(apart) < 0.2f ? facing : now + turn);
            if (MathF.Abs(apart) < 0.2f)
            {
                FacingHeading = null;
            }
        }

        ShotCamera.Inst?.Apply();
    }

    /// <summary>When the ball comes to rest after a stroke, the rig turns to face where the ball should go next: the
    /// furthest waypoint it can roll to straight, else the next one, else the cup.</summary>
    private void NoteRest(Ball followed)
    {
        if (followed.isHit)
        {
            _ballWasMoving = true;
            FacingHeading = null;
            return;
        }

        if (!_ballWasMoving)
        {
            return;
        }

        _ballWasMoving = false;
        if (WayOnHeading(followed) is { } heading)
        {
            FacingHeading = heading;
        }
    }

    /// <summary>The heading toward where the ball should go next from where it is (none without a course path).</summary>
    public float? WayOnHeading(Ball followed)
    {
        if (followed.ISWin || MapUI.Inst is not { } map || map.TargetList.Count == 0)
        {
            return null;
        }

        var from = followed.Transform.Position;
        var (aim, _) = _path.NextAim(map, from);
        var way = aim - from;
        return way.X * way.X + way.Z * way.Z > 0.01f ? Rotations.HeadingOf(way) : null;
    }

    /// <summary>Turns the rig, at its easing pace, until it faces <paramref name="heading"/>.</summary>
    public void Face(float heading) => FacingHeading = heading;

    /// <summary>Leaves the rig where it is now (the player turns it by hand).</summary>
    public void StopFacing() => FacingHeading = null;

    /// <summary>Degrees per frame the rig turns while the player aims with the finger at <paramref name="pointerAngle"/>
    /// around the ball: none within 45 degrees of straight below, then 1.5, 2 and 3 the further round.</summary>
    public static float AimFollowStep(float pointerAngle) => pointerAngle switch
    {
        > -180f and <= -135f => -3f,
        > -135f and <= -90f => -2f,
        > -90f and < -45f => -1.5f,
        >= -45f and <= 45f => 0f,
        > 45f and < 90f => 1.5f,
        >= 90f and < 135f => 2f,
        >= 135f and < 180f => 3f,
        _ => 0f,
    };

    /// <summary>Animates the rig to the pure heading <paramref name="Rotation"/> the shorter way round, over 0.2 to 0.6 s.</summary>
    public void RotateWithHit(float Rotation)
    {
        if (CameraParent is { IsAlive: true } rig)
        {
            rig.Transform.TweenHeading(Rotation, Random.Range(0.2f, 0.6f));
        }
    }

    private void MeasurePointerAngle()
    {
        if (cammera is null)
        {
            return;
        }

        var pointer = Input.PointerPositionBottomLeft;
        var measured = ScreenAngle.Measure(cammera, Transform.Position, pointer);
        MouseEndPos = measured.MouseEndPos;
        ballScreenPos2d = measured.ObjectScreenPos;
        MouseScreenPos2d = measured.MouseScreenPos;
        direction = measured.Direction;
        angle = measured.Angle;
        camAngle = cammera.Heading;
    }
}
