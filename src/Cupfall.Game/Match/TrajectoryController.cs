using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Screens.Menu;

namespace Cupfall.Game.Match;

/// <summary>
/// The pull-back shot: press on the touch target around the ball, drag away, release. While the finger is down
/// the ball turns to face away from the finger (as seen through the camera), the arrow grows with the drag and
/// a line runs from the ball to the finger; the power follows the drag length. The release strikes the ball.
/// Pointer positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class TrajectoryController : Component, IShotAim
{
    private static readonly LoopStatic<TrajectoryController> s_inst = new();

    public GameObject? Arrow;
    public GameObject? IndiCator;
    public Vector3 initialMousePosition;
    public bool isDragging;
    public Ball? ball;
    public bool IsClickOnBall;
    public GameObject? GB;
    public Vector3 Clickposition;
    public float power { get; set; }
    public bool Throwable;
    public float Scaleyz = 1f;
    public float MaxSclaeX = 2f;
    public float Dur = 0.5f;
    public Vector3 MouseEndPos;
    public Vector3 direction;
    public Vector2 ballScreenPos2d;
    public Vector2 MouseScreenPos2d;
    public float camAngle;
    public Camera? cam { get; set; }

    private static readonly LoopStatic<AngleBox> s_angle = new();
    private readonly IndicatorAnimation _indicator = new();
    private SphereCollider? _touchTarget;

    /// <summary>The live controller: the first one made while none was live.</summary>
    public static TrajectoryController? inst
    {
        get => s_inst.Value;
        set => s_inst.Value = value;
    }

    /// <summary>The last on-screen aim angle in degrees (0: finger straight below the ball).</summary>
    public static float angle
    {
        get => s_angle.Value?.Degrees ?? 0f;
        set => (s_angle.Value ??= new AngleBox()).Degrees = value;
    }

    protected override void Awake()
    {
        if (inst is null)
        {
            inst = this;
        }

        _touchTarget = GetComponent<SphereCollider>();
    }

    protected override void Update()
    {
        // 0. Gate: a moving or finished ball, an open pause menu, or a stage that has ended leaves the whole frame alone.
        if (Ball.Inst is not { } player || (ball is not null && ball.isHit) || player.ISWin || MenuUI.IsOpen || CanvasManager.PlayIsOver)
        {
            return;
        }

        // Before play begins there is nothing to touch and no stroke to take.
        if (!player.IsInPlay)
        {
            SetTouchTarget(false);
            return;
        }

        var pointer = Input.PointerScreenPoint;
        if (Input.PointerPressed)
        {
            Press(pointer);
        }

        if (Input.PointerHeld && isDragging)
        {
            Aim(player, pointer);
        }

        UpdateVisualsAndPower(player);

        if (Input.PointerReleased && isDragging)
        {
            Release(player, pointer);
        }
    }

    private void Press(Vector3 pointer)
    {
        isDragging = false;
        Clickposition = pointer;
        initialMousePosition = pointer;
        if (PointerRay.Cast(Loop, MatchLayers.TrajectoryMask, out var hit) && hit.Collider.GameObject.CompareTag(MatchLayers.Trajectory))
        {
            IsClickOnBall = true;
            Arrow?.SetActive(true);
            isDragging = true;
        }
    }

    private void Aim(Ball player, Vector3 pointer)
    {
        if (cam is null)
        {
            return;
        }

        var measured = ScreenAngle.Measure(cam, Transform.Position, new Vector2(pointer.X, pointer.Y));
        MouseEndPos = measured.MouseEndPos;
        ballScreenPos2d = measured.ObjectScreenPos;
        MouseScreenPos2d = measured.MouseScreenPos;
        direction = measured.Direction;
        angle = measured.Angle;
        camAngle = cam.Heading;
        Arrow?.SetActive(true);
        player.ui_direction?.SetActive(true);
        if (GB?.GetComponent<Ball>() is { } aimed)
        {
            aimed.FaceHeading(camAngle + angle);
        }
        else if (GB is not null)
        {
            GB.Transform.Rotation = Rotations.Heading(camAngle + angle);
        }

        initialMousePosition = pointer;
        player.drawLine(player.Transform.Position, MouseEndPos);
    }

    private void UpdateVisualsAndPower(Ball player)
    {
        if (isDragging)
        {
            _indicator.Begin(IndiCator, alpha: 0f, scale: 0f, Dur);
            SetTouchTarget(false);
            var d = Vector3.Distance(Clickposition, initialMousePosition);
            var (s, shotPower) = ForDrag(d, MaxSclaeX, player.MaxForce);
            if (Arrow is not null)
            {
                Arrow.Transform.LocalScale = d > 10f ? new Vector3(ArrowLengthFor(s, MaxSclaeX), Scaleyz, Scaleyz) : Vector3.Zero;
            }

            power = shotPower;
            if (Arrow?.GetComponent<ShotPowerLook>() is { } look)
            {
                if (d > 10f)
                {
                    look.Show(MaxSclaeX == 0f ? 0f : s / MaxSclaeX);
                }
                else
                {
                    look.Hide();
                }
            }
        }
        else if (!player.isHit)
        {
            _indicator.Begin(IndiCator, alpha: 1f, scale: 1f, Dur);
            SetTouchTarget(true);
        }

        _indicator.Advance(Time.DeltaTime);
    }

    /// <summary>The arrow's x scale and the power of a drag of <paramref name="pixels"/>: nothing up to 10 pixels,
    /// then a scale of pixels / 100 held to 0.01 .. <paramref name="maxScaleX"/>.</summary>
    public static (float ArrowX, float Power) ForDrag(float pixels, float maxScaleX, float maxForce)
    {
        if (!(pixels > 10f))
        {
            return (0f, 0f);
        }

        var s = pixels / 100f;
        if (s < 0.01f)
        {
            s = 0.01f;
        }
        else if (s > maxScaleX)
        {
            s = maxScaleX;
        }

        return (s, PowerFor(s, maxScaleX, maxForce));
    }

    /// <summary>The shortest arrow drawn, in the arrow's x scale: from the camera behind the ball a shorter one
    /// lies hidden behind the ball, and only the percent would tell the player anything.</summary>
    public const float MinArrowLength = 1f;

    /// <summary>The arrow's drawn x scale for the power scale <paramref name="s"/>: it still grows with the pull,
    /// from <see cref="MinArrowLength"/> at the lightest to <paramref name="maxScaleX"/> at a full drag.</summary>
    public static float ArrowLengthFor(float s, float maxScaleX)
    {
        if (!(maxScaleX > 0f))
        {
            return 0f;
        }

        var shortest = Math.Min(MinArrowLength, maxScaleX);
        return shortest + ((maxScaleX - shortest) * Math.Clamp(s / maxScaleX, 0f, 1f));
    }

    /// <summary>The power of an arrow scale: the share of a full drag times the full force, plus 10 beyond 85 %.</summary>
    public static float PowerFor(float s, float maxScaleX, float maxForce)
    {
        var f = maxScaleX == 0f ? 0f : Math.Clamp(s / maxScaleX, 0f, 1f);
        // Compared in double precision, so the float nearest 0.85 already counts as beyond it.
        var power = f * maxForce;
        return (double)f > 0.85 ? power + 10f : power;
    }

    private void Release(Ball player, Vector3 pointer)
    {
        initialMousePosition = pointer;
        // A release over another enabled touch target cancels the shot; this controller's own is off.
        Throwable = !(PointerRay.Cast(Loop, MatchLayers.TrajectoryMask, out var hit) && hit.Collider.GameObject.CompareTag(MatchLayers.Trajectory));
        Arrow?.SetActive(false);
        Arrow?.GetComponent<ShotPowerLook>()?.Hide();
        if (Throwable)
        {
            player.HitBallFromTregentryline();
        }

        IsClickOnBall = false;
        isDragging = false;
        player.endLine();
        player.ui_direction?.SetActive(false);
    }

    private void SetTouchTarget(bool on)
    {
        if (_touchTarget is not null && _touchTarget.IsAlive)
        {
            _touchTarget.Enabled = on;
        }
    }

    private sealed class AngleBox
    {
        public float Degrees;
    }
}
