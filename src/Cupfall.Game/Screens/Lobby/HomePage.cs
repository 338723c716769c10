using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Practice;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// Builds the home page: the top bar with the player's card, balances and settings; the game's title; the
/// big PLAY button (named "play") with the leaderboard and free-coin buttons beside it; under it the way
/// into the practice course ("PracticeSlot"); and the row of chest places, named "0" to "3".
/// </summary>
public static class HomePage
{
    public const string PlayButtonName = "play";
    public const string PracticeSlotName = "PracticeSlot";
    public const int ChestPlaces = 4;

    public static HomeUI Build(RectTransform page, DashBoardUI dashboard)
    {
        var loop = page.Loop;
        var home = page.AddComponent<HomeUI>();

        var bar = Ui.CreateImage("TopBar", page, Theme.Panel).At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1240, 96));
        bar.CornerRadius = 30;
        // The player's card is the profile button: a clear face over the picture and the name.
        var cardFace = Ui.CreateImage("profile", bar, Color.FromBytes(255, 255, 255, 0)).At(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(430, 80));
        var card = cardFace.AddComponent<Button>();
        card.TargetGraphic = cardFace;
        card.PressedScale = 0.97f;
        card.AddListener(() => home.onUiClick("profile"));
        var frame = Ui.CreateImage("AvatarFrame", card, Color.White).At(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(76, 76));
        frame.CornerRadius = 38;
        frame.RaycastTarget = false;
        home.profilePic = Ui.CreateImage("profilePic", frame, Color.White).Fill(4, 4, 4, 4);
        home.profilePic.PreserveAspect = true;
        home.profilePic.RaycastTarget = false;
        home.userName = Ui.CreateLabel("userName", card, "", 34, Color.White, Theme.Display(loop)).At(new Vector2(0f, 0.5f), new Vector2(98, 0), new Vector2(330, 60));
        home.userName.Ellipsis = true;
        home.userName.Alignment = TextAnchor.MiddleLeft;

        var settings = Widgets.IconButton(bar, "setting", "ui/icon_settings.png", Theme.NeutralButton, 68, dashboard.OnDashBoardUIClick);
        Ui.RectOf(settings).Place(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(68, 68));
        home.userDiamonds = LobbyCounters.Counter(bar, "Diamonds", "ui/diamond.png", -100);
        home.userCoins = LobbyCounters.Counter(bar, "Coins", "ui/coin.png", -356);
        var flight = page.AddComponent<CoinFlight>();
        flight.CoinCounter = home.userCoins.GetComponent<BalanceCounter>();
        flight.DiamondCounter = home.userDiamonds.GetComponent<BalanceCounter>();

        // The title, with the ball for the dot of the i.
        var title = Ui.CreateLabel("GameTitle", page, "CUPFALL", 80, Color.White, Theme.Display(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 114), new Vector2(700, 92));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 5;
        title.ShadowColor = Color.FromBytes(0, 0, 0, 90);
        title.ShadowOffset = new Vector2(0, 6);
        var subtitle = Ui.CreateLabel("GameSubtitle", page, "MINI GOLF BATTLE", 28, Theme.Gold, Theme.Display(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 196), new Vector2(600, 36));
        subtitle.OutlineColor = Theme.TitleOutline;
        subtitle.OutlineWidth = 3;

        var play = Widgets.Button(page, PlayButtonName, "PLAY", Theme.WarningButton with { FontSize = 56, Radius = 34, LipDepth = 10 }, new Vector2(360, 110), home.onPlayOptionClick, "ui/icon_play.png");
        Ui.RectOf(play).Place(new Vector2(0.5f, 0f), new Vector2(0, 238), new Vector2(360, 110));
        play.GetComponent<Image>()!.OutlineColor = Color.White;
        play.GetComponent<Image>()!.OutlineThickness = 5;

        // Round side buttons: the leaderboard on the left of PLAY, free coins on its right.
        SideButton(page, "leaderboard", "ui/icon_trophy.png", "RANKS", Theme.Gold, new Vector2(-320, 244), home.onUiClick);
        var freeCoins = SideButton(page, "freecoin", "ui/icon_coins.png", "FREE", Theme.Confirm, new Vector2(320, 244), home.onUiClick);
        // Free coins open their pop-up in a later version; until then the button is not offered.
        freeCoins.GameObject.SetActive(dashboard.FreeCoinsUI is not null);
        // The dashboard's gift button, beside free coins; offered once the gift pop-up is there.
        var gift = SideButton(page, "gift", "ui/icon_gift.png", "GIFT", Theme.Accent, Ui.RectOf(freeCoins).AnchoredPosition + new Vector2(150, 0), dashboard.OnDashBoardUIClick);
        gift.GameObject.SetActive(dashboard.GiftUI is not null);

        // The way into the practice course, under PLAY.
        var practice = Ui.CreateRect(PracticeSlotName, page).Place(new Vector2(0.5f, 0f), new Vector2(0, 358), new Vector2(280, 54));
        var entry = PracticeCourse.AddEntryButton(practice, new Vector2(0.5f, 0f), Vector2.Zero);
        Ui.RectOf(entry).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(280, 54));

        var places = new List<RectTransform>();
        const float placeWidth = 200, gap = 24;
        var shelf = Ui.CreateImage("ChestShelf", page, Color.FromBytes(20, 40, 80, 110)).At(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(ChestPlaces * (placeWidth + gap) + gap, 184));
        shelf.CornerRadius = 30;
        shelf.RaycastTarget = false;
        for (var i = 0; i < ChestPlaces; i++)
        {
            var x = (i - (ChestPlaces - 1) / 2f) * (placeWidth + gap);
            var empty = Ui.CreateImage("EmptySlot" + i.ToString(CultureInfo.InvariantCulture), shelf, Color.FromBytes(255, 255, 255, 40)).At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(placeWidth, 162));
            empty.CornerRadius = 24;
            empty.OutlineColor = Color.FromBytes(255, 255, 255, 110);
            empty.OutlineThickness = 3;
            empty.RaycastTarget = false;
            Widgets.Text(empty, "EmptyText", "CHEST SLOT", Theme.Sizes.Small - 2, Color.FromBytes(255, 255, 255, 170));
            // The place itself is a sibling over the empty look, so the slot element covers it.
            places.Add(Ui.CreateRect(i.ToString(CultureInfo.InvariantCulture), shelf).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(placeWidth, 162)));
        }

        home.chestParent = [.. places];
        return home;
    }

    private static Button SideButton(RectTransform page, string command, string icon, string caption, Color colour, Vector2 position, Action<string> handler)
    {
        var style = Theme.SecondaryButton with { Face = colour, Lip = colour * new Color(0.7f, 0.7f, 0.7f) };
        var button = Widgets.IconButton(page, command, icon, style, 100, handler);
        Ui.RectOf(button).Place(new Vector2(0.5f, 0f), position, new Vector2(100, 100));
        button.GetComponent<Image>()!.OutlineColor = Color.White;
        button.GetComponent<Image>()!.OutlineThickness = 4;
        var label = Ui.CreateLabel("Caption", button, caption, 24, Color.White, Theme.Display(page.Loop)).At(new Vector2(0.5f, 1f), new Vector2(0, 34), new Vector2(140, 32));
        label.OutlineColor = Theme.TitleOutline;
        label.OutlineWidth = 2;
        return button;
    }
}
