/*
 * Assembles the golf shop under a given page rectangle and fills the fields of the GolfShopUI it
 * adds there. That component then runs the tabs and serves as the list's source, making rows from
 * the two templates stored here when it has no kept row to reuse. BallRow and ClubRow share Card,
 * Picture and Marks, and differ in their row component and in showing a name or bars. No item is
 * chosen here: ShopItemRow fills a row once it is given an index.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Economy.Shop;

/// <summary>
/// Builds the golf shop page and its two row templates: the title and balances, the BALLS and CLUBS tabs,
/// and the list of rows. A row is a wide card with the item's picture, its name (balls), a lock over items
/// not owned and an "IN USE" mark.
/// </summary>
public static class GolfShopPage
{
    public const float RowHeight = 112;
    public const string BallTabName = "tab-balls";
    public const string ClubTabName = "tab-clubs";

    public static GolfShopUI Build(RectTransform page)
    {
        var loop = page.Loop;
        var shop = page.AddComponent<GolfShopUI>();
        // Both tab pictures must be set before the tabs are made, because Tab reads shop.Off for
        // its first look.
        shop.On = Widgets.Picture(page, "ui/tab_on.png");
        shop.Off = Widgets.Picture(page, "ui/tab_off.png");
        shop.Onblueoutline = Color.FromBytes(40, 110, 230);

        var header = Ui.CreateImage("ShopHeader", page, Theme.Panel).At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1240, 96));
        header.CornerRadius = 30;
        var bag = Ui.CreateImage("ShopBadge", header, Theme.Accent).At(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(72, 72));
        bag.CornerRadius = 36;
        bag.OutlineColor = Color.White;
        bag.OutlineThickness = 3;
        Widgets.Icon(bag, "ShopIcon", "ui/icon_shop.png", size: 48);
        var title = Ui.CreateLabel("ShopTitle", header, "GOLF SHOP", 40, Color.White, Theme.Display(loop)).At(new Vector2(0f, 0.5f), new Vector2(104, 0), new Vector2(420, 60));
        title.Alignment = TextAnchor.MiddleLeft;
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 2;
        // GolfShopUI.SetPlayerData writes these two labels when the page is enabled and again
        // whenever the user data changes.
        shop.userDiamonds = LobbyCounters.Counter(header, "ShopDiamonds", "ui/diamond.png", -16);
        shop.userCoins = LobbyCounters.Counter(header, "ShopCoins", "ui/coin.png", -276);

        // The tabs are 300 wide and centred at -170 and 170, so they span -320 to -20 and 20 to
        // 320, with a gap of 40 between them.
        shop.BallBtn = Tab(page, BallTabName, "BALLS", new Vector2(-170, 128), shop);
        shop.ClubBtn = Tab(page, ClubTabName, "CLUBS", new Vector2(170, 128), shop);
        // Tabbtn makes the pressed tab not interactable, and ShowsBalls reads the shown list back
        // from that state; no separate flag has to be kept in step.
        shop.BallBtn.AddListener(() => shop.Tabbtn(true));
        shop.ClubBtn.AddListener(() => shop.Tabbtn(false));

        var tray = Ui.CreateImage("ListTray", page, Color.FromBytes(20, 40, 80, 120)).At(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1040, 404));
        tray.CornerRadius = 28;
        tray.RaycastTarget = false;
        // The insets leave 404 - 28 = 376 units of height. Three rows with two gaps take 3 * 112 +
        // 2 * 10 = 356, so an edge of the fourth row shows that the list goes on.
        var list = RecyclingListView.Create("scroll_view", tray, shop, RowHeight);
        Ui.RectOf(list).Stretch(20, 14, 20, 14);
        list.Spacing = 10;
        shop.scroll_view = list;

        // A row picks its background by index modulo this list's count, so rows 0, 2 and 4 get the
        // first and rows 1 and 3 the second. Rows of both kinds hold this same list, so a change
        // to it reaches them all.
        var backgrounds = new List<Sprite?> { Widgets.Picture(page, "ui/shop_row_0.png"), Widgets.Picture(page, "ui/shop_row_1.png") };
        // The order is fixed: GolfShopUI.GetObject takes element 0 for balls and element 1 for
        // clubs.
        shop.cellTemplates = [BallRow(backgrounds), ClubRow(backgrounds)];
        return shop;
    }

    private static Button Tab(RectTransform page, string name, string caption, Vector2 position, GolfShopUI shop)
    {
        var image = Ui.CreateImage(name, page, Color.White, shop.Off).At(new Vector2(0.5f, 0f), position, new Vector2(300, 64));
        // The caption must stay the tab's first child: GolfShopUI.SetTabLook looks for the label
        // at child 0 to recolour its outline.
        var label = Ui.CreateLabel("Caption", image, caption, 30, Color.White, Theme.Display(page.Loop)).Fill(0, 0, 0, 6);
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 3;
        var button = image.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.95f;
        // The selected tab is the disabled one, so a white tint keeps it from looking greyed out.
        button.DisabledTint = Color.White;
        return button;
    }

    public static ObjectTemplate BallRow(List<Sprite?> backgrounds) => new("GolfBall", root =>
    {
        var (card, button) = Card(root);
        var row = root.AddComponent<GolfBall>();
        row.bgImg = card;
        row.bgSprites = backgrounds;
        // The name comes first, so the row's caption is the ball's name.
        row.ballTypeTxt = Ui.CreateLabel("ballTypeTxt", card, "", 34, Theme.Ink, Theme.Display(root.Loop)).At(new Vector2(0f, 0.5f), new Vector2(150, -2), new Vector2(460, 60));
        row.ballTypeTxt.Alignment = TextAnchor.MiddleLeft;
        row.ballImg = Picture(card, "ballImg");
        (row.lockedObj, row.usingObj) = Marks(card);
        // Rows are reused for other items, but the listener is added once: it acts on the
        // identifier the row holds at the moment of the tap.
        button.AddListener(row.onGolfBallClick);
    });

    public static ObjectTemplate ClubRow(List<Sprite?> backgrounds) => new("GolfClubs", root =>
    {
        var (card, button) = Card(root);
        var row = root.AddComponent<GolfClubs>();
        row.bgImg = card;
        row.bgSprites = backgrounds;
        row.golfClubImg = Picture(card, "golfClubImg");
        // Designer bars: the club's feel at a glance; nothing changes them.
        Bars(card, "Power", 0, Theme.Accent);
        // The second line of bars sits 46 lower: its caption runs from 60 to 90, inside the row
        // height of 112.
        Bars(card, "Accuracy", 46, Theme.Info);
        (row.lockedObj, row.usingObj) = Marks(card);
        button.AddListener(row.onGolfClubClick);
    });

    private static (Image Card, Button Button) Card(GameObject root)
    {
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>();
        var card = root.AddComponent<Image>();
        // White leaves the background sprite, set later by ScrollCellIndex, in its own colours.
        card.Color = Color.White;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.HoverTint = new Color(0.97f, 0.98f, 1f);
        return (card, button);
    }

    private static Image Picture(Image card, string name)
    {
        var disc = Ui.CreateImage(name + "Disc", card, Color.FromBytes(210, 225, 245)).At(new Vector2(0f, 0.5f), new Vector2(24, -3), new Vector2(96, 96));
        disc.CornerRadius = 48;
        disc.RaycastTarget = false;
        // This inner image is returned, not the disc, since ScrollCellIndex replaces its sprite
        // for each index. Insets of 8 in the 96-unit disc leave it 80 by 80.
        var picture = Ui.CreateImage(name, disc, Color.White).Fill(8, 8, 8, 8);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return picture;
    }

    private static void Bars(Image card, string name, float top, Color colour)
    {
        var caption = Widgets.Text(card, name + "Label", name.ToUpperInvariant(), Theme.Sizes.Small - 4, Theme.InkSoft, TextAnchor.MiddleLeft).At(new Vector2(0f, 0f), new Vector2(150, 14 + top), new Vector2(140, 30));
        caption.RaycastTarget = false;
        for (var i = 0; i < 5; i++)
        {
            // Bars 40 wide at steps of 46 leave gaps of 6; the five start at 300, 346, 392, 438
            // and 484.
            var bar = Ui.CreateImage(name + "Bar" + i, card, colour).At(new Vector2(0f, 0f), new Vector2(300 + i * 46, 20 + top), new Vector2(40, 18));
            bar.CornerRadius = 9;
            bar.RaycastTarget = false;
        }
    }

    /// <summary>The lock over an item not owned, and the in-use mark.</summary>
    private static (GameObject Locked, GameObject Using) Marks(Image card)
    {
        var loop = card.Loop;
        // Both row builders call Marks last, after the contents this half-clear cover lies over.
        // ShopItemRow.ShowState switches it and the in-use mark on and off as whole objects, so
        // their icons and captions go with them.
        var locked = Ui.CreateImage("lockedObj", card, Color.FromBytes(20, 30, 55, 150)).Fill(0, 0, 0, 5);
        // The cover does not catch taps; UseIfOwned refuses them itself while this object is
        // active.
        locked.RaycastTarget = false;
        var lockDisc = Ui.CreateImage("LockDisc", locked, Theme.Neutral).At(new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(64, 64));
        lockDisc.CornerRadius = 32;
        lockDisc.OutlineColor = Color.White;
        lockDisc.OutlineThickness = 3;
        Widgets.Icon(lockDisc, "LockIcon", "ui/icon_lock.png", size: 42);
        var hint = Ui.CreateLabel("LockedHint", locked, "Win it from a chest", 24, Color.White, Theme.Body(loop)).At(new Vector2(1f, 0.5f), new Vector2(-108, 0), new Vector2(280, 40));
        hint.Alignment = TextAnchor.MiddleRight;

        var inUse = Ui.CreateImage("usingObj", card, Theme.Confirm).At(new Vector2(1f, 0.5f), new Vector2(-28, -3), new Vector2(170, 56));
        inUse.CornerRadius = 28;
        inUse.OutlineColor = Color.White;
        inUse.OutlineThickness = 3;
        inUse.RaycastTarget = false;
        var tick = Widgets.Icon(inUse, "CheckIcon", "ui/icon_check.png", size: 40);
        Ui.RectOf(tick).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        Ui.CreateLabel("InUse", inUse, "IN USE", 26, Color.White, Theme.Display(loop)).Fill(48, 0, 10, 0);
        return (locked.GameObject, inUse.GameObject);
    }
}
