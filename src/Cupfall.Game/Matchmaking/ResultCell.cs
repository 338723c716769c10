using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Matchmaking;

/// <summary>One place on the result screen: name, place number, picture and, for the first three, the prize.</summary>
public sealed class ResultCell : Component
{
    public Label? PlayerNametxt;
    public Label? RankingText;
    public Image? Profilepic;
    public Label? Playerwincointxt;

    /// <summary>What marks the player's own place (the row's background, or the podium's step); the cell's own image when unset.</summary>
    public Image? Highlight;
}
