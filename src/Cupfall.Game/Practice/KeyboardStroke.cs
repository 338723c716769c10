using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Match;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

/// <summary>
/// The practice stroke without a mouse, beside the drag on the same ball: Left and Right swing the camera round
/// the ball and the aim with it (the shot goes up the screen), holding Space fills a power meter at the foot of
/// the screen, up to full and back down again, and letting go shoots with that share of the longest drag. Tab
/// steps the camera through the view behind the ball, an overview from high above, and the view toward the cup.
/// While the course is in play the arrows are the stroke's, not the focus ring's; paused or over, the screens get
/// them back. Escape stays with the pause screen.
/// </summary>
public sealed class KeyboardStroke : Component
{
    // The same keys and feel as the match's keyboard shot, so a player learns them once.
    public const Key TurnLeftKey = KeyboardShot.TurnLeftKey;
    public const Key TurnRightKey = KeyboardShot.TurnRightKey;
    public const Key StrikeKey = KeyboardShot.StrikeKey;
    public const Key CameraKey = KeyboardShot.CameraKey;

    /// <summary>Degrees a second the aim turns while an arrow key is held.</summary>
    public const float TurnSpeed = KeyboardShot.TurnSpeed;

    /// <summary>Seconds from no power to full while Space is held; the meter then falls back and rises again.</summary>
    public const float FillSeconds = KeyboardShot.FillSeconds;

    // The overview looks down on the course from this high, a little behind the ball.
    private static readonly Vector3 s_overview = new(0, 16f, -4f);

    public BallController? ball;

    private CameraController? _follow;
    private Vector3 _followOffset;
    private float _charge;
    private Image? _meterFill;
    private Label? _meterText;
    private GameObject? _meter;

    /// <summary>True while Space is held for a stroke.</summary>
    public bool IsCharging { get; private set; }

    /// <summary>The power share the meter shows now, 0 to 1.</summary>
    public float Share => KeyboardShot.ShareOf(_charge);

    /// <summary>The camera's place in the Tab cycle.</summary>
    public CameraView View { get; private set; }

    public enum CameraView
    {
        BehindBall,
        Overview,
        TowardCup,
    }

    /// <summary>The meter at the foot of the screen (hidden until Space is held).</summary>
    public GameObject? Meter => _meter;

    /// <summary>Puts the keyboard stroke beside a practice ball; the course scenes get one with their ball.</summary>
    public static KeyboardStroke AddTo(BallController ball)
    {
        var stroke = ball.GameObject.AddComponent<KeyboardStroke>();
        stroke.ball = ball;
        return stroke;
    }

    protected override void Start()
    {
        _follow = Camera.Main?.GetComponent<CameraController>();
        BuildMeter();
    }

    protected override void OnDisable() => Loop.Ui.Navigation.Suspended = false;

    protected override void Update()
    {
        var playing = EngineObject.Live(ball) is not null && !BallController.isGameOver && Time.TimeScale > 0f;
        Loop.Ui.Navigation.Suspended = playing;
        if (!playing || ball is not { } b)
        {
            StopCharging(b: null);
            return;
        }

        if (Input.GetKeyDown(CameraKey))
        {
            NextView(b);
        }

        if (BallController.isMoving || b.PointerAiming)
        {
            return;
        }

        var turn = (Input.GetKey(TurnRightKey) ? 1f : 0f) - (Input.GetKey(TurnLeftKey) ? 1f : 0f);
        if (turn != 0f)
        {
            Turn(turn * TurnSpeed * Time.DeltaTime);
        }

        if (Input.GetKeyDown(StrikeKey) && !IsCharging)
        {
            IsCharging = true;
            _charge = 0f;
            if (View == CameraView.Overview)
            {
                LeaveOverview();
            }
        }

        if (!IsCharging)
        {
            return;
        }

        if (Input.GetKey(StrikeKey))
        {
            _charge += Time.DeltaTime / FillSeconds;
            b.AimFromKeyboard(Share);
            ShowMeter(Share);
            return;
        }

        b.AimFromKeyboard(Share);
        StopCharging(b);
        b.ShootFromKeyboard();
    }

    private void StopCharging(BallController? b)
    {
        if (IsCharging && b is null && EngineObject.Live(ball) is { } held)
        {
            held.CancelKeyboardAim();
        }

        IsCharging = false;
        _meter?.SetActive(false);
    }

    /// <summary>Swings the camera round the ball by <paramref name="degrees"/>; the resting ball faces the way it looks.</summary>
    private void Turn(float degrees)
    {
        if (_follow is null)
        {
            return;
        }

        _follow.offset = Vector3.Transform(_follow.offset, Rotations.Heading(degrees));
        if (View == CameraView.Overview)
        {
            _followOffset = Vector3.Transform(_followOffset, Rotations.Heading(degrees));
        }
    }

    private void NextView(BallController b)
    {
        if (_follow is null)
        {
            return;
        }

        switch (View)
        {
            case CameraView.BehindBall:
                _followOffset = _follow.offset;
                _follow.offset = Vector3.Transform(s_overview, Rotations.Heading(HeadingOfCamera(_followOffset)));
                View = CameraView.Overview;
                break;
            case CameraView.Overview:
                LeaveOverview();
                if (GameObject.FindWithTag(BallController.HoleTag) is { } cup)
                {
                    var way = cup.Transform.Position - b.Transform.Position;
                    if (way.X * way.X + way.Z * way.Z > 0.01f)
                    {
                        _follow.offset = Vector3.Transform(_follow.offset, Rotations.Heading(Rotations.HeadingOf(way) - HeadingOfCamera(_follow.offset)));
                    }
                }

                View = CameraView.TowardCup;
                break;
            default:
                View = CameraView.BehindBall;
                break;
        }
    }

    private void LeaveOverview()
    {
        if (View == CameraView.Overview && _follow is not null)
        {
            _follow.offset = _followOffset;
        }

        View = CameraView.BehindBall;
    }

    /// <summary>The heading a camera at <paramref name="offset"/> from the ball looks along.</summary>
    private static float HeadingOfCamera(Vector3 offset) => Rotations.HeadingOf(new Vector3(-offset.X, 0, -offset.Z));

    private void ShowMeter(float share)
    {
        if (_meter is null)
        {
            return;
        }

        var color = PowerPalette.ColorFor(share, SettingSwitches.Of(Loop).Palette);
        _meterFill!.RectTransform.AnchorMax = new Vector2(share, 1f);
        _meterFill.Color = color;
        _meterText!.Text = ShotPowerLook.TextFor(share) + " " + PowerPalette.ChevronsFor(share);
        if (!_meter.ActiveSelf)
        {
            _meter.SetActive(true);
        }
    }

    private void BuildMeter()
    {
        var canvas = Ui.CreateCanvas("Practice power", sortOrder: 5);
        var track = Ui.CreateImage("PowerMeter", canvas, Color.Black.WithAlpha(0.55f));
        Ui.RectOf(track).Place(new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(420, 34));
        track.CornerRadius = 17;
        track.RaycastTarget = false;
        _meterFill = Ui.CreateImage("PowerFill", track, ShotPowerLook.Soft).Fill(4, 4, 4, 4);
        _meterFill.CornerRadius = 13;
        _meterFill.RaycastTarget = false;
        _meterFill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        _meterText = Ui.CreateLabel("PowerPercent", track, "0%", 24, Color.White, Theme.Display(Loop)).Fill();
        _meterText.Alignment = TextAnchor.MiddleCenter;
        _meterText.Wrap = false;
        _meterText.RaycastTarget = false;
        _meterText.OutlineColor = Color.Black;
        _meterText.OutlineWidth = 2;
        _meter = track.GameObject;
        _meter.SetActive(false);
    }
}
