using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

/// <summary>Stretches the aiming arrow with the drag, so the player sees the shot's strength grow, and draws the
/// aiming line in the power's colour of the chosen palette.</summary>
public sealed class AimArrow : Component
{
    public BallController? ball;
    public float shortest = 0.7f;
    public float longest = 2.2f;

    protected override void LateUpdate()
    {
        if (EngineObject.Live(ball) is not { } b || b.maxDistance <= 0)
        {
            return;
        }

        var share = Math.Clamp(b.distance / b.maxDistance, 0f, 1f);
        Transform.LocalScale = new Vector3(1f, 1f, shortest + (longest - shortest) * share);
        if (b.Line is { PositionCount: > 0 } line)
        {
            var colour = PowerPalette.ColorFor(share, SettingSwitches.Of(Loop).Palette);
            line.StartColor = colour.WithAlpha(0.95f);
            line.EndColor = colour.WithAlpha(0.6f);
        }
    }
}
