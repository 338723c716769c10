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

    /// <summary>Tint of a real player's row (a round fetched from the game server), the green of their name tags.</summary>
    public Color RealColor = Color.White;

    public Label? playernametxt;

    public Label? playerHit;

    /// <summary>The "REAL" badge after the name, shown on a real player's row.</summary>
    public GameObject? RealTag;

    /// <summary>Width of the name with and without the badge beside it.</summary>
    public float NameWidth;
    public float NameWidthBesideTag;

    /// <summary>Shown while the seat has holed every course of the match so far.</summary>
    public GameObject? Winicn;
}
