using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Profile;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>Scene 1, the lobby: for now the player's card with name, picture, coins and diamonds.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static void Build(Scene scene)
    {
        var loop = GameLoop.Current;
        var assets = loop.Services.Get<AssetLibrary>();
        var display = Theme.Display(loop);
        var body = Theme.Body(loop);

        var canvas = Ui.CreateCanvas("LobbyCanvas");
        var background = Backdrop.Create(canvas, assets);

        // A soft veil keeps the course scenery behind the lobby's panels without competing with them.
        var veil = Ui.CreateImage("Veil", background, Color.FromBytes(20, 50, 110, 70));
        veil.RaycastTarget = false;
        var ui = background.AddComponent<LobbyPlaceholderUI>();

        var bar = Ui.CreateImage("TopBar", background, Theme.Panel).At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1240, 96));
        bar.CornerRadius = 30;

        var avatarFrame = Ui.CreateImage("AvatarFrame", bar, Color.White).At(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(76, 76));
        avatarFrame.CornerRadius = 38;
        ui.Avatar = Ui.CreateImage("Avatar", avatarFrame, Color.White).Fill(4, 4, 4, 4);
        ui.Avatar.PreserveAspect = true;

        ui.UserName = Ui.CreateLabel("UserName", bar, "", 36, Color.White, display).At(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(420, 60));
        ui.UserName.Alignment = TextAnchor.MiddleLeft;

        ui.DiamondsText = Counter(bar, "Diamonds", assets.LoadSprite("ui/diamond.png"), Theme.Diamond, -16, body);
        ui.CoinsText = Counter(bar, "Coins", assets.LoadSprite("ui/coin.png"), Theme.Gold, -276, body);

        var card = Ui.CreateImage("ComingSoon", background, Theme.PanelLight).At(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 220));
        card.CornerRadius = 36;
        Ui.CreateLabel("LobbyTitle", card, "Welcome to the clubhouse", 44, Theme.Ink, display).At(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(600, 60));
        Ui.CreateLabel("LobbyMessage", card, "Tables, chests and the golf shop open here soon.", 28, Theme.Ink, body).At(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(560, 70));

        BuildPopupButtons(background);
    }

    /// <summary>The free-coin, profile and gift buttons and the container their pop-ups open in, above everything else.</summary>
    private static void BuildPopupButtons(Image background)
    {
        var popups = background.AddComponent<LobbyPopupsUI>();
        popups.FreeCoinsUI = FreeCoinsTemplate.Create();
        popups.ProfileUI = ProfileTemplate.Create();
        popups.GiftUI = GiftTemplate.Create();
        var row = Ui.CreateRect("PopupButtons", background).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 96));
        (string Command, string Caption, Theme.ButtonStyle Style, string Icon, float X)[] buttons =
        [
            ("freecoin", "Free Coins", Theme.PrimaryButton, "ui/icon_video.png", -300),
            ("profile", "Profile", Theme.SecondaryButton, "ui/icon_edit.png", 0),
            ("gift", "Gift", Theme.WarningButton, "ui/icon_gift.png", 300),
        ];
        foreach (var (command, caption, style, icon, x) in buttons)
        {
            var button = Widgets.Button(row, command, caption, style, new Vector2(270, 90), popups.onUiClick, icon);
            Ui.RectOf(button).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(270, 90));
        }

        popups.PopupContainer = Ui.CreateRect("PopupContainer", background);
    }

    /// <summary>A pill with an icon and an amount, anchored at the right of the bar.</summary>
    private static Label Counter(Image bar, string name, Sprite? icon, Color accent, float right, Font? font)
    {
        var pill = Ui.CreateImage(name + "Pill", bar, Color.FromBytes(0, 0, 0, 90)).At(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(240, 60));
        pill.CornerRadius = 30;
        var iconImage = Ui.CreateImage(name + "Icon", pill, icon is null ? accent : Color.White, icon).At(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(52, 52));
        iconImage.PreserveAspect = true;
        if (icon is null)
        {
            iconImage.CornerRadius = 26;
        }

        var amount = Ui.CreateLabel(name + "Text", pill, "", 32, Color.White, font).At(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(160, 50));
        amount.Alignment = TextAnchor.MiddleRight;
        return amount;
    }
}
