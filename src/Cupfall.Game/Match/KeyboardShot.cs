using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Game.Screens.Menu;

namespace Cupfall.Game.Match;

/// <summary>
/// The stroke without a mouse, beside the pull-back shot on the same input: Left and Right turn the aim (the
/// camera rig, which the aim follows), holding Space fills the power on the arrow and its meter, up to full and
/// back down again, and letting go strikes along the aim. Tab steps the camera through the view behind the
/// ball, the overview, and the view toward the cup; Escape opens the pause menu (which Escape closes).
/// </summary>
public sealed class KeyboardShot : Component
{
    public const Key TurnLeftKey = Key.Left;
    public const Key TurnRightKey = Key.Right;
    public const Key StrikeKey = Key.Space;
    public const Key CameraKey = Key.Tab;
    public const Key PauseKey = Key.Escape;

    /// <summary>Degrees a second the aim turns while an arrow key is held.</summary>
    public const float TurnSpeed = 80f;

    /// <summary>Seconds from no power to full while Space is held; the meter then falls back and rises again.</summary>
    public const float FillSeconds = 1.6f;

    private TrajectoryController? _aim;
    private float _charge;
    private bool _pausePosted;

    /// <summary>True while Space is held for a stroke.</summary>
    public bool IsCharging { get; private set; }

    /// <summary>The power share the meter shows now, 0 to 1.</summary>
    public float Share => ShareOf(_charge);

    /// <summary>
    /// The power share after <paramref name="charge"/> fills (seconds held over <see cref="FillSeconds"/>): up to
    /// full and back down again, so a held key never sticks at full. The practice stroke's meter reads it too.
    /// </summary>
    public static float ShareOf(float charge) => 1f - MathF.Abs(1f - (charge % 2f));

    /// <summary>The camera's place in the Tab cycle.</summary>
    public CameraView View { get; private set; }

    public enum CameraView
    {
        BehindBall,
        Overview,
        TowardCup,
    }

    protected override void Awake() => _aim = GetComponent<TrajectoryController>();

    protected override void OnDisable() => Loop.Ui.Navigation.Suspended = false;

    protected override void Update()
    {
        var playing = _aim is not null && Ball.Inst is { IsInPlay: true, ISWin: false } && !MenuUI.IsOpen && !CanvasManager.PlayIsOver;
        // The arrows steer the aim in play, so the UI's focus ring leaves them alone until a menu opens.
        Loop.Ui.Navigation.Suspended = playing;
        if (!playing || _aim is null || Ball.Inst is not { } player)
        {
            IsCharging = false;
            return;
        }

        if (Input.GetKeyDown(PauseKey) && !_pausePosted)
        {
            // Opened next frame, so the pause menu does not take this same press as its own Escape and close.
            _pausePosted = true;
            Loop.Post(() =>
            {
                _pausePosted = false;
                if (!MenuUI.IsOpen)
                {
                    CanvasManager.Inst?.OnPlayUIClick("pause");
                }
            });
            IsCharging = false;
            return;
        }

        if (Input.GetKeyDown(CameraKey))
        {
            NextView(player);
        }

        if (player.isHit || _aim.isDragging && !IsCharging)
        {
            return;
        }

        var turn = (Input.GetKey(TurnRightKey) ? 1f : 0f) - (Input.GetKey(TurnLeftKey) ? 1f : 0f);
        if (turn != 0f && CamController.Inst?.CameraParent is { } rig)
        {
            rig.Transform.Rotation = Rotations.Heading(rig.Transform.EulerAngles.Y + turn * TurnSpeed * Time.DeltaTime);
            CamController.Inst.StopFacing();
            if (View == CameraView.Overview)
            {
                LeaveOverview();
            }
        }

        if (Input.GetKeyDown(StrikeKey) && !IsCharging)
        {
            IsCharging = true;
            _charge = 0f;
            LeaveOverview();
        }

        if (!IsCharging)
        {
            return;
        }

        if (Input.GetKey(StrikeKey))
        {
            _charge += Time.DeltaTime / FillSeconds;
            ShowCharge(player);
            return;
        }

        Strike(player);
    }

    private void ShowCharge(Ball player)
    {
        var aim = _aim!;
        aim.IsClickOnBall = true;
        TrajectoryController.angle = 0f;
        FaceAim(player);
        var s = Share * aim.MaxSclaeX;
        aim.power = TrajectoryController.PowerFor(s, aim.MaxSclaeX, player.MaxForce);
        if (aim.Arrow is { } arrow)
        {
            arrow.SetActive(true);
            arrow.Transform.LocalScale = new Vector3(TrajectoryController.ArrowLengthFor(s, aim.MaxSclaeX), aim.Scaleyz, aim.Scaleyz);
            arrow.GetComponent<ShotPowerLook>()?.Show(Share);
        }

        player.ui_direction?.SetActive(true);
    }

    private void Strike(Ball player)
    {
        var aim = _aim!;
        IsCharging = false;
        FaceAim(player);
        aim.power = TrajectoryController.PowerFor(Share * aim.MaxSclaeX, aim.MaxSclaeX, player.MaxForce);
        aim.Arrow?.GetComponent<ShotPowerLook>()?.Hide();
        aim.Arrow?.SetActive(false);
        player.ui_direction?.SetActive(false);
        aim.IsClickOnBall = false;
        player.HitBallFromTregentryline();
    }

    /// <summary>The ball faces the way the camera looks, which is where the stroke goes.</summary>
    private void FaceAim(Ball player)
    {
        if (_aim?.cam is { } cam)
        {
            player.FaceHeading(cam.Heading);
        }
    }

    private void NextView(Ball player)
    {
        var shot = ShotCamera.Inst;
        switch (View)
        {
            case CameraView.BehindBall:
                View = CameraView.Overview;
                if (shot is not null)
                {
                    shot.IsOverview = true;
                }

                break;
            case CameraView.Overview:
                LeaveOverview();
                View = CameraView.TowardCup;
                if (Hole.Inst is { } cup && CamController.Inst is { } cams)
                {
                    var way = cup.Transform.Position - player.Transform.Position;
                    if (way.X * way.X + way.Z * way.Z > 0.01f)
                    {
                        cams.Face(Rotations.HeadingOf(way));
                    }
                }

                break;
            default:
                View = CameraView.BehindBall;
                if (CamController.Inst is { } rigController && rigController.WayOnHeading(player) is { } on)
                {
                    rigController.Face(on);
                }

                break;
        }
    }

    private void LeaveOverview()
    {
        if (ShotCamera.Inst is { IsOverview: true } shot)
        {
            shot.IsOverview = false;
        }

        if (View == CameraView.Overview)
        {
            View = CameraView.BehindBall;
        }
    }
}
