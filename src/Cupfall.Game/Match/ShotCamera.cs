using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Screens.Menu;

namespace Cupfall.Game.Match;

/// <summary>
/// Places the match camera on its rig: the course's play view behind the ball, nearer or farther by the mouse
/// wheel, the overview of the whole course on the "M" key or the map button (and back), and during the start
/// sequence a turn from the course's opening view down into the play view as the rig flies to the ball. It
/// also tells the see-through walls which of them stand between the camera and the ball.
/// </summary>
public sealed class ShotCamera : Component
{
    private static readonly LoopStatic<ShotCamera> s_inst = new();

    /// <summary>The key that shows and hides the overview.</summary>
    public const Key OverviewKey = Key.M;

    /// <summary>How much nearer one notch of the wheel brings the camera (a share of its distance).</summary>
    public const float WheelStep = 0.12f;

    /// <summary>Seconds the camera takes to rise into the overview or come back.</summary>
    public const float OverviewSeconds = 0.6f;

    public float Distance = CourseCamera.DefaultDistance;
    public float Elevation = CourseCamera.DefaultElevation;
    public float NearDistance = CourseCamera.DefaultNear;
    public float FarDistance = CourseCamera.DefaultFar;

    /// <summary>The touch hint around the ball, hidden while the opening flies in (the rig is not yet at the ball).</summary>
    public GameObject? TouchHint;

    /// <summary>True while the player asked for the overview.</summary>
    public bool IsOverview;

    /// <summary>How far the camera is on its way into the overview: 0 the play view, 1 the overview.</summary>
    public float OverviewBlend { get; private set; }

    private Camera? _camera;
    private bool _configured;
    private bool _intro;
    private Quaternion _introRotation = Quaternion.Identity;
    private float _introDistance;
    private readonly List<Vector3> _coursePoints = [];

    public static ShotCamera? Inst => s_inst.Value;

    private Camera? OwnCamera => _camera ??= GetComponent<Camera>();

    private float FieldOfView => OwnCamera?.FieldOfView ?? 55f;

    protected override void Awake() => s_inst.Set(Loop, this);

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>Reads the course's play view (once) and puts the camera into it on its rig.</summary>
    public void Configure()
    {
        if (!_configured)
        {
            _configured = true;
            if (Loop.FindComponent<CourseCamera>() is { } course)
            {
                NearDistance = MathF.Min(course.NearDistance, course.FarDistance);
                FarDistance = MathF.Max(course.NearDistance, course.FarDistance);
                Distance = Math.Clamp(course.PlayDistance, NearDistance, FarDistance);
                Elevation = course.PlayElevation;
            }
        }

        Apply();
    }

    /// <summary>Starts the opening: the camera looks as <paramref name="worldRotation"/> does now, and turns into
    /// the play view as the rig closes on the player's ball.</summary>
    public void BeginIntro(Quaternion worldRotation)
    {
        if (Transform.Parent is not { } rig)
        {
            return;
        }

        _introRotation = Quaternion.Normalize(Quaternion.Inverse(rig.Rotation) * worldRotation);
        // Measured once the ball is known: the balls may be made later in this same frame.
        _introDistance = -1f;
        _intro = true;
        Apply();
    }

    /// <summary>Shows the overview, or goes back to the play view from it.</summary>
    public void ToggleOverview() => IsOverview = !IsOverview;

    /// <summary>Brings the camera nearer (positive <paramref name="notches"/>) or farther, within its limits.</summary>
    public void Zoom(float notches) => Distance = Math.Clamp(Distance * MathF.Pow(1f - WheelStep, notches), NearDistance, FarDistance);

    /// <summary>The play view in the rig's own space for the current zoom.</summary>
    public ViewPose PlayPose => ShotFraming.PlayLocal(Distance, Elevation, FieldOfView);

    protected override void Update()
    {
        if (!MenuUI.IsOpen)
        {
            if (Input.WheelDelta != 0 && !Loop.Ui.IsPointerOverUi && !IsOverview)
            {
                Zoom(Input.WheelDelta);
            }

            if (Input.GetKeyDown(OverviewKey))
            {
                ToggleOverview();
            }
        }

        // Starting a shot brings the play view back: the aim is made from behind the ball.
        if (TrajectoryController.inst?.IsClickOnBall == true)
        {
            IsOverview = false;
        }

        var step = Time.DeltaTime / OverviewSeconds;
        OverviewBlend = IsOverview ? MathF.Min(1f, OverviewBlend + step) : MathF.Max(0f, OverviewBlend - step);
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Puts the camera where it belongs this frame and marks the walls in its way; the camera
    /// controller calls it again once it has moved the rig, so the two may run in either order.</summary>
    public void Apply()
    {
        if (Transform.Parent is not { } rig)
        {
            return;
        }

        var play = PlayPose;
        var ball = Followed();
        if (_intro)
        {
            var left = ball is null ? 0f : Vector3.Distance(rig.Position, ball.Transform.Position);
            if (_introDistance < 0 && ball is not null)
            {
                _introDistance = left;
            }

            var progress = _introDistance > 0.01f ? Math.Clamp(1f - left / _introDistance, 0f, 1f) : 0f;
            if ((_introDistance >= 0 && progress >= 0.999f) || _introDistance is >= 0 and <= 0.01f || CanvasManager.Inst is { IsPlaying: true })
            {
                _intro = false;
            }
            else
            {
                play = play with { Rotation = Quaternion.Normalize(Quaternion.Slerp(_introRotation, play.Rotation, Smooth(progress))) };
            }
        }

        if (TouchHint is { IsAlive: true } hint && hint.ActiveSelf == _intro)
        {
            hint.SetActive(!_intro);
        }

        var pose = play;
        if (OverviewBlend > 0f)
        {
            var over = OverviewPose(Rotations.HeadingOf(rig.Forward));
            var inverse = Quaternion.Inverse(rig.Rotation);
            var local = new ViewPose(Vector3.Transform(over.Position - rig.Position, inverse), Quaternion.Normalize(inverse * over.Rotation));
            pose = play.Towards(local, Smooth(OverviewBlend));
        }

        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;

        if (ball is not null)
        {
            MarkWallsInTheWay(Transform.Position, ball.Transform.Position, rig.Forward);
        }
    }

    /// <summary>The overview for a rig heading of <paramref name="heading"/>: the start spots and every waypoint
    /// and the cup inside the screen.</summary>
    public ViewPose OverviewPose(float heading)
    {
        _coursePoints.Clear();
        if (MapUI.Inst is { } map)
        {
            if (map.Myplayerref is { } start)
            {
                _coursePoints.Add(start.Position);
            }

            foreach (var spot in map.Otherplayerreflist)
            {
                if (spot is { GameObject.IsAlive: true })
                {
                    _coursePoints.Add(spot.Position);
                }
            }

            foreach (var target in map.TargetList)
            {
                if (EngineObject.Live(target) is { } t)
                {
                    _coursePoints.Add(t.Transform.Position);
                }
            }
        }

        if (Followed() is { } ball)
        {
            _coursePoints.Add(ball.Transform.Position);
        }

        // A margin round the way, so the walls beside it show too.
        var count = _coursePoints.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _coursePoints[i];
            _coursePoints.Add(p + new Vector3(1.5f, 0, 1.5f));
            _coursePoints.Add(p - new Vector3(1.5f, 0, 1.5f));
        }

        var aspect = OwnCamera?.Aspect ?? 16f / 9f;
        return ShotFraming.Overview(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_coursePoints), heading, FieldOfView, aspect);
    }

    private void MarkWallsInTheWay(Vector3 eye, Vector3 ball, Vector3 forward)
    {
        var walls = SeeThroughWall.Live;
        if (walls.Count == 0)
        {
            return;
        }

        // The ball, its top, and the ground just behind it: what the player needs to see to aim. (Points beside
        // the ball would lie inside a wall it rests against and fade that wall for nothing.)
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var ground = ball - new Vector3(0, BallPhysics.Radius, 0);
        Span<Vector3> sights = [ball, ball + new Vector3(0, BallPhysics.Radius, 0), ground - flat * 1.2f];

        for (var i = 0; i < walls.Count; i++)
        {
            var wall = walls[i];
            var inTheWay = false;
            foreach (var sight in sights)
            {
                if (wall.Crosses(eye, sight))
                {
                    inTheWay = true;
                    break;
                }
            }

            wall.InTheWay = inTheWay;
        }
    }

    /// <summary>The player's ball of the match, else the ball the camera controller follows.</summary>
    private static Ball? Followed() => EngineObject.Live(MapUI.Inst?.ball) ?? EngineObject.Live(CamController.Inst?.ball);

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
