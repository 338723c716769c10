using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// The name tag over a ball. At first run it leaves the ball for the match's name-tag parent, so hiding that
/// parent hides every tag; from then on it floats at the ball's position plus <see cref="Offset"/>, facing
/// away from the camera as a sign does.
/// </summary>
public sealed class FloatingText : Component
{
    private static readonly LoopStatic<FloatingText> s_inst = new();

    /// <summary>The first tag made.</summary>
    public static FloatingText? Inst => s_inst.Value;

    /// <summary>Where the tag floats relative to its ball.</summary>
    public Vector3 Offset = new(0, 0.62f, 0);

    private Transform? cam;
    private Transform? ParnetBall;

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
        if (cam is { } eye)
        {
            var away = Transform.Position - eye.Position;
            if (away.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = Rotations.LookRotation(away);
            }
        }
    }
}
