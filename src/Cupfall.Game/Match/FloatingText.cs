using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// The name tag over a ball. At first run it leaves the ball for the match's name-tag parent, so hiding that
/// parent hides every tag; from then on it floats at the ball's position plus <see cref="Offset"/>, facing
/// away from the camera as a sign does, sized, faded and ordered by <see cref="NameTagLook"/>, and faded out
/// while the player aims.
/// </summary>
public sealed class FloatingText : Component
{
    private static readonly LoopStatic<FloatingText> s_inst = new();

    /// <summary>The first tag made.</summary>
    public static FloatingText? Inst => s_inst.Value;

    /// <summary>Where the tag floats relative to its ball.</summary>
    public Vector3 Offset = new(0, 0.52f, 0);

    /// <summary>The tag over the local player's own ball: never faded, drawn over the others.</summary>
    public bool IsOwn;

    /// <summary>Name tags make way while the player aims; a tag that belongs to the aim (the power) does not.</summary>
    public bool HideWhileAiming = true;

    private Transform? cam;
    private Transform? ParnetBall;
    private Canvas? canvas;
    private CanvasGroup? group;
    private float referenceUnits;

    /// <summary>The tag's opacity now.</summary>
    public float Alpha => group?.Alpha ?? 1f;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }
    }

    protected override void Start()
    {
        cam = Camera.Main?.Transform;
        ParnetBall = Transform.Parent;
        canvas = GetComponent<Canvas>();
        referenceUnits = canvas?.WorldUnitsPerCanvasUnit ?? 0f;
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        if (CanvasManager.Inst?.WorldSpaceCam is { } tags)
        {
            Transform.SetParent(tags.Transform, worldPositionStays: true);
        }
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void Update()
    {
        if (ParnetBall is { } ball && ball.GameObject.IsAlive)
        {
            Transform.Position = ball.Position + Offset;
        }

        cam = EngineObject.Live(cam?.GameObject)?.Transform ?? Camera.Main?.Transform;
        if (cam is not { } eye)
        {
            return;
        }

        var away = Transform.Position - eye.Position;
        if (away.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Rotations.LookRotation(away);
        }

        Style(eye, away.Length());
    }

    private void Style(Transform eye, float distance)
    {
        if (canvas is null || group is null)
        {
            return;
        }

        var units = NameTagLook.UnitsAt(referenceUnits, distance);
        canvas.WorldUnitsPerCanvasUnit = units;
        canvas.SortOrder = NameTagLook.SortOrderAt(distance, IsOwn);
        var half = canvas.WorldCanvasSize * (units / 2f);
        var coversPlayer = !IsOwn && EngineObject.Live(Ball.Inst) is { } players && Covers(eye, half, players.Transform);
        var coversOther = false;
        if (!IsOwn && !coversPlayer && MapUI.Inst is { } map)
        {
            foreach (var bot in map.Bots)
            {
                if (EngineObject.Live(bot) is { } other && Covers(eye, half, other.Transform))
                {
                    coversOther = true;
                    break;
                }
            }
        }

        // While the player aims the tags make way for the ball, the arrow and the line: the player's own one dims,
        // the others go; a tag that is part of the aim (the power) stays as it is.
        var aiming = HideWhileAiming && IsPlayerAiming;
        var target = aiming && !IsOwn ? 0f : NameTagLook.TargetAlpha(distance, IsOwn, coversPlayer, coversOther, aiming);
        group.Alpha = MoveTowards(group.Alpha, target, NameTagLook.AlphaSpeed * Time.DeltaTime);
    }

    private static bool IsPlayerAiming => EngineObject.Live(TrajectoryController.inst) is { isDragging: true } or { IsClickOnBall: true };

    private bool Covers(Transform eye, Vector2 half, Transform ball) =>
        ball != ParnetBall && NameTagLook.Covers(eye.Position, eye.Right, eye.Up, eye.Forward, Transform.Position, half, ball.Position, BallPhysics.Radius);

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
