/*
 * Copies the session's profile into three labels and a picture, once on each enable and again on
 * each update event until it is disabled.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>Shows the player's name, picture, coins and diamonds, refreshed whenever the profile changes.</summary>
public sealed class LobbyPlaceholderUI : Component
{
    public Label? UserName { get; set; }
    public Label? CoinsText { get; set; }
    public Label? DiamondsText { get; set; }
    public Image? Avatar { get; set; }

    protected override void OnEnable()
    {
        // The event belongs to the GS type, not to this object, so OnDisable must remove the same
        // handler or hidden screens would go on being called.
        GS.onUpdateUserData += SetPlayerData;
        SetPlayerData();
    }

    protected override void OnDisable() => GS.onUpdateUserData -= SetPlayerData;

    public void SetPlayerData()
    {
        if (GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        var profile = gs._Playerinfo;
        UserName?.Text = profile.Username;
        CoinsText?.Text = GS.FormatNumber(profile.Coins);
        DiamondsText?.Text = GS.FormatNumber(profile.Diamonds);
        if (Avatar is not null)
        {
            Avatar.Sprite = EngineObject.Live(profile.profilePic);
            // With no live picture the image is switched off instead of being drawn without a
            // sprite.
            Avatar.Enabled = Avatar.Sprite is not null;
        }
    }
}
