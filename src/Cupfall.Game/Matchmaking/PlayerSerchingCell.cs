using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Matchmaking;

/// <summary>One seat's row on the matchmaking screen: waiting with a spinner, then filled with a player.</summary>
public sealed class PlayerSerchingCell : Component
{
    public Label? PlayerNametxt;

    /// <summary>The seat number; its parent object is the number's badge.</summary>
    public Label? RankingText;

    public Image? Profilepic;
    public GameObject? preloader;
    public GameObject? profileobj;
    public GameObject? PlayerSerching;

    /// <summary>True once the row shows its player.</summary>
    public bool IsFilled => profileobj is { ActiveSelf: true } && PlayerSerching is not { ActiveSelf: true };

    /// <summary>Turns a waiting row into a filled one.</summary>
    public void ShowFilled()
    {
        PlayerSerching?.SetActive(false);
        preloader?.SetActive(false);
        profileobj?.SetActive(true);
        RankingText?.Transform.Parent?.GameObject.SetActive(true);
        PlayerNametxt?.GameObject.SetActive(true);
    }
}
