using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// A drawn wall box that turns see-through while it stands between the match camera and the player's ball.
/// The camera says each frame whether it is in the way (<see cref="InTheWay"/>); the wall eases towards
/// <see cref="FadedAlpha"/> or back to opaque, drawing with a copy of its material while it is faded.
/// </summary>
public sealed class SeeThroughWall : Component
{
    private static readonly LoopStatic<List<SeeThroughWall>> s_live = new();

    /// <summary>The box's full size in its own axes, centred on the object.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>How opaque the wall draws while it is in the way.</summary>
    public float FadedAlpha = 0.28f;

    /// <summary>Opacity change per second.</summary>
    public float FadeSpeed = 5f;

    /// <summary>Set by the camera each frame: the wall hides part of the ball's surroundings.</summary>
    public bool InTheWay;

    private MeshRenderer? _renderer;
    private Material? _shared;
    private Material? _faded;

    /// <summary>How opaque the wall draws now.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The walls of this loop that are switched on.</summary>
    public static IReadOnlyList<SeeThroughWall> Live => s_live.Value ?? (IReadOnlyList<SeeThroughWall>)[];

    protected override void OnEnable()
    {
        var list = s_live.Value;
        if (list is null)
        {
            list = [];
            s_live.Set(Loop, list);
        }

        list.Add(this);
    }

    protected override void OnDisable() => s_live.Value?.Remove(this);

    /// <summary>True when the segment crosses this wall's box.</summary>
    public bool Crosses(Vector3 from, Vector3 to) =>
        ShotFraming.SegmentCrossesBox(from, to, Transform.Position, Transform.Rotation, Size * Transform.LossyScale / 2);

    protected override void Update()
    {
        var target = InTheWay ? FadedAlpha : 1f;
        if (Alpha == target)
        {
            return;
        }

        var step = FadeSpeed * Time.DeltaTime;
        Alpha = Alpha < target ? MathF.Min(target, Alpha + step) : MathF.Max(target, Alpha - step);
        Show(Alpha);
    }

    private void Show(float alpha)
    {
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is null)
        {
            return;
        }

        if (alpha >= 1f)
        {
            // Opaque again: back to the shared material, drawn with the other walls.
            if (_shared is not null)
            {
                _renderer.Material = _shared;
            }

            return;
        }

        if (_faded is null)
        {
            _shared = _renderer.Material;
            if (_shared is null)
            {
                return;
            }

            _faded = new Material(_shared) { Name = _shared.Name + " (see-through)" };
        }

        _faded.Color = _shared!.Color with { A = alpha };
        _renderer.Material = _faded;
    }
}
