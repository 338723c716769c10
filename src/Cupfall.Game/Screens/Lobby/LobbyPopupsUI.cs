using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// Opens the lobby's pop-ups inside its pop-up container: "freecoin", "profile" and "gift". A stand-in until
/// the dashboard and home page hold these templates and commands themselves.
/// </summary>
public sealed class LobbyPopupsUI : Component
{
    public ObjectTemplate? GiftUI;
    public ObjectTemplate? FreeCoinsUI;
    public ObjectTemplate? ProfileUI;

    /// <summary>Parent of every pop-up the lobby creates, so they lie above the lobby's pages.</summary>
    public RectTransform? PopupContainer;

    public void onUiClick(string str)
    {
        var template = str switch
        {
            "freecoin" => FreeCoinsUI,
            "profile" => ProfileUI,
            "gift" => GiftUI,
            _ => null,
        };

        if (template is not null && PopupContainer is not null)
        {
            Loop.Instantiate(template, PopupContainer.Transform);
        }
    }
}
