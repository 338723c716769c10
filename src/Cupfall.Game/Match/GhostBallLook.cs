using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// Another player's ball draws see-through while it is near the player's own ball or stands between that ball
/// and the camera: the balls pass through each other, and one that looks solid there would hide the ball the
/// player aims, or seem to block it. It eases to <see cref="GhostAlpha"/> and back to opaque.
/// </summary>
public sealed class GhostBallLook : Component
{
    /// <summary>Closer than this, centre to centre, to the player's ball: see-through.</summary>
    public float NearDistance = 1.2f;

    /// <summary>Closer than this to the camera's line of sight to the player's ball: see-through.</summary>
    public float SightClearance = 0.45f;

    public float GhostAlpha = 0.35f;

    /// <summary>Opacity change per second.</summary>
    public float FadeSpeed = 6f;

    private MeshRenderer? _renderer;

    /// <summary>How opaque the ball draws now.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>True when a ball at <paramref name="other"/> should draw see-through for the player's ball at
    /// <paramref name="own"/> seen from <paramref name="eye"/>.</summary>
    public static bool InTheWay(Vector3 other, Vector3 own, Vector3 eye, float near, float clearance)
    {
        if (Vector3.Distance(other, own) < near)
        {
            return true;
        }

        var sight = own - eye;
        var length = sight.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        var along = Vector3.Dot(other - eye, sight / length);
        if (along <= 0 || along >= length)
        {
            return false;
        }

        return Vector3.Distance(other, eye + sight / length * along) < clearance;
    }

    protected override void LateUpdate()
    {
        var target = 1f;
        if (EngineObject.Live(Ball.Inst) is { } own && Camera.Main is { } cam
            && InTheWay(Transform.Position, own.Transform.Position, cam.Transform.Position, NearDistance, SightClearance))
        {
            target = GhostAlpha;
        }

        if (Alpha == target)
        {
            return;
        }

        var step = FadeSpeed * Time.DeltaTime;
        Alpha = Alpha < target ? MathF.Min(target, Alpha + step) : MathF.Max(target, Alpha - step);
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer?.Material is { } look)
        {
            look.Color = look.Color with { A = Alpha };
        }
    }
}
