using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// A real player's ball waits on the player's own start spot until its owner's first stroke (it must start
/// there to roll as its owner's did), inside the player's ball. Drawn there it would tint the player's ball and
/// hide under its tag, so until that stroke it is drawn beside the spot instead: a see-through ball in a row
/// along the tee with its name tag over it, one step higher per place so the tags read as a list. Only the look
/// moves; the body stays where it starts. At the first stroke the look glides back onto the ball.
/// </summary>
public sealed class WaitingGhostLook : Component
{
    /// <summary>Centre to centre along the row, at most.</summary>
    public const float Spacing = 0.6f;

    /// <summary>How much higher each place's tag floats than the one before (the first clears the player's own tag), so the tags stack.</summary>
    public const float TagStep = 0.26f;

    public const float WaitingAlpha = 0.75f;

    /// <summary>This ghost's place in the row (0 to 4), alternately right and left of the spot, outwards.</summary>
    public int Slot;

    private Ball? _ball;
    private MeshRenderer? _own;
    private GameObject? _look;
    private FloatingText? _tag;
    private Vector3 _tagOffset;
    private Vector3? _offset;

    /// <summary>True while the look stands beside the spot.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Where the look is drawn while waiting, from the ball.</summary>
    public Vector3 Offset => _offset ?? Vector3.Zero;

    protected override void Start()
    {
        _ball = GetComponent<Ball>();
        _own = GetComponent<MeshRenderer>();
        _look = new GameObject("WaitingLook", Transform);
        _look.AddComponent<MeshFilter>().Mesh = GetComponent<MeshFilter>()?.Mesh;
        var colour = _own?.Material?.Color ?? Color.White;
        _look.AddComponent<MeshRenderer>().Material = new Material("Waiting ghost", Loop.Graphics.Shaders.Find(ShaderLibrary.LitTransparent)) { Color = colour.WithAlpha(WaitingAlpha) };
        _look.SetActive(false);
        _tag = _ball?.PlayerNameTxt?.GameObject.GetComponentInParent<FloatingText>();
        _tagOffset = _tag?.Offset ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        var waiting = _ball is { HitCounter: 0, isHit: false, ISWin: false };
        if (waiting && _offset is null)
        {
            _offset = RowOffset();
        }

        if (waiting != IsWaiting)
        {
            IsWaiting = waiting;
            _joining = waiting ? 0 : JoinSeconds;
            if (waiting)
            {
                Show(1);
            }
        }

        if (waiting)
        {
            Place(1);
        }
        else if (_joining > 0)
        {
            // Struck: the look glides from its place in the row onto the ball, which leaves from the spot.
            _joining = MathF.Max(0, _joining - Time.DeltaTime);
            if (_joining > 0)
            {
                Place(_joining / JoinSeconds);
            }
            else
            {
                Show(0);
            }
        }
    }

    /// <summary>Seconds the look takes to glide onto the ball at the first stroke.</summary>
    public const float JoinSeconds = 0.25f;

    private float _joining;

    private void Show(float away)
    {
        var beside = away > 0;
        _look?.SetActive(beside);
        _own?.Enabled = !beside;
        _tag?.Offset = _tagOffset;
        if (beside)
        {
            Place(away);
        }
    }

    /// <summary>Draws the look and its tag <paramref name="away"/> of the way from the ball to its place in the row.</summary>
    private void Place(float away)
    {
        _look?.Transform.Position = Transform.Position + (Offset * away);
        _tag?.Offset = _tagOffset + ((Offset + new Vector3(0, TagStep * (Slot + 1), 0)) * away);
    }

    /// <summary>Across the way the ball faces, on the side of this slot; the row closes up where a wall is near.</summary>
    private Vector3 RowOffset()
    {
        var forward = Transform.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var side = Slot % 2 == 0 ? 1f : -1f;
        var rank = (Slot / 2) + 1;
        var onThisSide = side > 0 ? 3 : 2;
        var room = Room(right * side);
        var spacing = MathF.Min(Spacing, (room - BallPhysics.Radius) / onThisSide);
        return right * (side * MathF.Max(spacing, BallPhysics.Radius) * rank);
    }

    /// <summary>How far the course lets a ball stand that way from the spot, up to a few units.</summary>
    private float Room(Vector3 direction)
    {
        const float most = 3f;
        var mask = ~((1 << MatchLayers.BallLayer) | MatchLayers.TrajectoryMask | MatchLayers.CamRotateMask);
        return PhysicsWorld.For(Loop).Raycast(Transform.Position, direction, out var hit, most, mask, hitTriggers: false) ? hit.Distance : most;
    }
}
