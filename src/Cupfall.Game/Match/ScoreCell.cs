using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>One row of the score board. It holds the row's parts; the match controller fills them.</summary>
public sealed class ScoreCell : Component
{
    /// <summary>Row background of a bot's row.</summary>
    public Sprite? Botsprite;

    /// <summary>Row background of the local player's row.</summary>
    public Sprite? Playersprite;

    public Image? Cellimg;

    /// <summary>Tints of the row background, for rows drawn without pictures.</summary>
    public Color BotColor = Color.White;

    public Color PlayerColor = Color.White;

    public Label? playernametxt;

    public Label? playerHit;

    /// <summary>Shown while the seat has holed every course of the match so far.</summary>
    public GameObject? Winicn;
}
