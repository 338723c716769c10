using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// Keeps the player's own highlight, a name-tag plate or a score-board row, in the colour-vision palette's
/// colour: a palette changed mid-match (the pause menu's settings) repaints it at once, keeping its alpha.
/// </summary>
public sealed class OwnHighlight : Component
{
    public Image? Plate;
    public ScoreCell? Row;

    protected override void Awake() => SettingSwitches.Of(Loop).PaletteChanged += Apply;

    protected override void OnDestroy() => SettingSwitches.Of(Loop).PaletteChanged -= Apply;

    private void Apply(ColourVision vision)
    {
        var colour = PowerPalette.OwnHighlightFor(vision);
        if (EngineObject.Live(Plate) is { } plate)
        {
            plate.Color = colour.WithAlpha(plate.Color.A);
        }

        if (EngineObject.Live(Row) is { } row)
        {
            var before = row.PlayerColor;
            row.PlayerColor = colour.WithAlpha(before.A);
            // A row painted as the player's takes the new colour now; the next re-rank paints it anyway.
            if (row.Cellimg is { } image && image.Color == before)
            {
                image.Color = row.PlayerColor;
            }
        }
    }
}
