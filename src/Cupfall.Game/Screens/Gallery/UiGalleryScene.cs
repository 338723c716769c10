/*
 * Lays out a demonstration screen for the control kit. The provider hands Build to whoever asks
 * for the scene by name; Build makes the canvas, the backdrop and a UiGalleryUI component, then
 * three cards and a bottom bar. Buttons, tabs and the switch send their command text to that
 * component's OnGalleryClick, and FieldsCard also stores in it the controls it has to reach later.
 * The long list draws on GalleryRows, which makes rows, fills them by index and takes them back
 * for reuse.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Gallery;

/// <summary>
/// "UiGallery": every control of the kit over the course scenery, for reviews and screenshots, with buttons
/// that open the settings pop-up, the pause menu, a toast and a two-button dialog. Reached with
/// <c>--scene UiGallery</c>; nothing in the game leads here.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public sealed class Provider : ISceneProvider
    {
        /// <summary>
        /// The match is exact and case-sensitive, so "uigallery" gives null just as an unrelated
        /// name does.
        /// </summary>
        public SceneDefinition? FindScene(string name) => name == Name ? new SceneDefinition(Name, -1, Build) : null;
    }

    /// <summary>
    /// Needs a current game loop with an AssetLibrary among its services. Siblings draw in the
    /// order they are made, so the order of the calls here is also the layering.
    /// </summary>
    public static void Build(Scene scene)
    {
        var loop = GameLoop.Current;
        var assets = loop.Services.Get<AssetLibrary>();
        var canvas = Ui.CreateCanvas("GalleryCanvas");
        var background = Backdrop.Create(canvas, assets);
        var veil = Ui.CreateImage("Veil", background, Color.FromBytes(20, 50, 110, 60));
        // The veil only tints the scenery; it must not take pointer hits meant for what lies
        // behind it.
        veil.RaycastTarget = false;
        // Added before the cards, because their buttons bind its handler and FieldsCard fills its
        // properties.
        var ui = background.AddComponent<UiGalleryUI>();

        var title = Ui.CreateLabel("GalleryTitle", background, "UI KIT", Theme.Sizes.Title, Theme.Gold, Theme.Display(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(600, 60));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 4;
        title.ShadowColor = Color.FromBytes(10, 30, 70, 160);
        title.ShadowOffset = new Vector2(0, 5);

        // Turned pictures beside the title: elements rotate about their pivot.
        var coin = Widgets.Icon(background, "TitleCoin", "ui/coin.png", Color.White, 52);
        // Icon centres what it makes, so Place has to follow it to move the coin to the top edge.
        Ui.RectOf(coin).Place(new Vector2(0.5f, 0f), new Vector2(-150, 18), new Vector2(52, 52)).RotationDegrees = 18;
        var gem = Widgets.Icon(background, "TitleGem", "ui/diamond.png", Color.White, 52);
        Ui.RectOf(gem).Place(new Vector2(0.5f, 0f), new Vector2(150, 18), new Vector2(52, 52)).RotationDegrees = -14;

        ButtonsCard(background, ui.OnGalleryClick);
        FieldsCard(background, ui);
        ListCard(background);
        OpenersBar(background, ui.OnGalleryClick);

        // Made last so that whatever is opened inside it draws over the cards and the bar.
        ui.PopupContainer = Ui.CreateRect("PopupContainer", background);
    }

    /// <summary>
    /// Places a panel by its horizontal offset from the middle of the top edge. With the widths
    /// used here the cards span -610 to -230, -210 to 210 and 230 to 610, which leaves gaps of 20
    /// and fits the 1280-unit reference width. Widening one card means moving its neighbours.
    /// </summary>
    private static Widgets.PanelParts Card(Component parent, string name, string title, float x, Vector2 size)
    {
        var card = Widgets.Panel(parent, name, size, Theme.PopupPanel with { Header = Theme.Info, Radius = 28 }, title);
        card.Root.Place(new Vector2(0.5f, 0f), new Vector2(x, 110), size);
        // Panel makes the title label whenever the title is not null, and this method requires
        // one, so the null-forgiving access holds.
        card.Title!.FontSize = 28;
        // The title's parent is the ribbon. Panel sized it from the card's width, 300 by 72 for a
        // card 380 wide; this gives the ribbons one smaller size.
        card.Title.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(260, 58);
        return card;
    }

    private static void ButtonsCard(Component parent, Action<string> handler)
    {
        var card = Card(parent, "ButtonsCard", "BUTTONS", -420, new Vector2(380, 470));
        // Insets run left, top, right, bottom. The face is 462 high (470 less the lip of 8), so
        // 300 remain for the column, and four buttons of 64 with three gaps of 12 take 292. A
        // fifth button would run into the icon row below.
        var column = Ui.CreateRect("Column", card.Face).Fill(34, 52, 34, 110);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        var size = new Vector2(300, 64);
        Widgets.Button(column, "demo-play", "Play", Theme.PrimaryButton with { FontSize = 28 }, size, handler);
        Widgets.Button(column, "demo-shop", "Shop", Theme.SecondaryButton with { FontSize = 28 }, size, handler);
        Widgets.Button(column, "demo-collect", "Collect", Theme.WarningButton with { FontSize = 28 }, size, handler);
        var off = Widgets.Button(column, "demo-locked", "Locked", Theme.NeutralButton with { FontSize = 28 }, size, handler);
        // Switched off after it is built, to show the disabled tint that Widgets.Button sets up.
        off.Interactable = false;

        // Starts 18 below the column's end and is 72 high. Four icons of 64 with three gaps of 16
        // need 304 of the 312 available across.
        var icons = Ui.CreateRect("Icons", card.Face).Fill(34, 370, 34, 20);
        var row = icons.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // Keeps the icon buttons at their own height of 64; stretched to the row's 72 they would
        // no longer be round.
        row.ControlChildCrossSize = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Widgets.IconButton(icons, "demo-pause", "ui/icon_pause.png", Theme.SecondaryButton, 64, handler);
        var gear = Widgets.IconButton(icons, "demo-settings", "ui/icon_settings.png", Theme.NeutralButton, 64, handler);
        Widgets.Badge(gear.TargetGraphic!, "3");
        Widgets.IconButton(icons, "demo-home", "ui/icon_home.png", Theme.PrimaryButton, 64, handler);
        Widgets.IconButton(icons, "demo-close", "ui/icon_close.png", Theme.DangerButton, 64, handler);
    }

    private static void FieldsCard(Component parent, UiGalleryUI ui)
    {
        var loop = parent.Loop;
        var card = Card(parent, "FieldsCard", "CONTROLS", 0, new Vector2(420, 470));
        var face = card.Face;

        var tabs = Ui.CreateRect("Tabs", face).Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(372, 52));
        var tabRow = tabs.AddComponent<HorizontalLayoutGroup>();
        tabRow.Spacing = 6;
        // Tab reads the selected flag only while building, so the component needs these buttons to
        // change their look later. They are added in row order, with the first one selected.
        ui.Tabs.Add(Widgets.Tab(tabs, "tab-balls", "Balls", true, ui.OnGalleryClick));
        ui.Tabs.Add(Widgets.Tab(tabs, "tab-clubs", "Clubs", false, ui.OnGalleryClick));

        Widgets.Text(face, "NameLabel", "Player name", Theme.Sizes.Small, Theme.InkSoft, TextAnchor.MiddleLeft).At(new Vector2(0, 0f), new Vector2(28, 112), new Vector2(200, 28));
        var input = TextInput.Create("name-input", face, "Type a name", Theme.Body(loop), 26, Theme.PanelInset, Theme.Ink);
        input.Filter = TextFilter.Name;
        input.CharacterLimit = 14;
        Ui.RectOf(input).Place(new Vector2(0.5f, 0f), new Vector2(0, 142), new Vector2(364, 56));
        input.GetComponent<Image>()!.OutlineColor = Color.FromBytes(180, 196, 224);
        input.FocusedOutline = Theme.Info;
        ui.NameInput = input;

        // The button is dropped because its listeners are already attached. Widgets.Switch does
        // not change the picture on a press, so the picture is kept for the code that handles the
        // command.
        var (_, picture) = Widgets.Switch(face, "demo-switch", true, ui.OnGalleryClick);
        Ui.RectOf(picture).Place(new Vector2(1f, 0f), new Vector2(-24, 212), Theme.Switches.Size * 0.8f);
        ui.DemoSwitch = picture;
        Widgets.Text(face, "SwitchLabel", "Notifications", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0, 0f), new Vector2(28, 218), new Vector2(220, 44));

        // A masked scroll area with a scroll bar: rows scrolled out are not drawn, hit or read.
        var frame = Ui.CreateImage("NewsFrame", face, Theme.PanelInset).At(new Vector2(0.5f, 0f), new Vector2(-14, 284), new Vector2(336, 150));
        frame.CornerRadius = 16;
        var area = ScrollArea.Create("News", frame, 0);
        Ui.RectOf(area).Fill(8, 8, 8, 8);
        var content = area.Content!;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // Content must grow with its rows for there to be anything to scroll: six rows of 40 with
        // five gaps of 6 make 270, against a view of 134 (the frame's 150 less 8 at top and
        // bottom).
        fitter.FitHeight = true;
        string[] news = ["New ball: Sunset!", "Chest ready to open", "Weekly cup starts", "Friend joined", "Daily gift waiting", "Table 3 unlocked"];
        foreach (var item in news)
        {
            // The object's name is built from the text, so two equal news items would share a
            // name.
            var line = Ui.CreateImage("News " + item, content, Color.White);
            line.CornerRadius = 10;
            line.AddComponent<LayoutElement>().PreferredHeight = 40;
            Widgets.Text(line, "Text", item, Theme.Sizes.Small, Theme.Ink, TextAnchor.MiddleLeft).Fill(12, 0, 8, 0);
        }

        // Shares the news frame's top offset and height, so the bar runs level beside it; move or
        // resize both together.
        var track = Ui.CreateImage("NewsScrollbar", face, Color.FromBytes(200, 210, 228)).At(new Vector2(1f, 0f), new Vector2(-22, 284), new Vector2(14, 150));
        track.CornerRadius = 7;
        var handle = Ui.CreateImage("Handle", track, Theme.Info);
        handle.CornerRadius = 7;
        // Leaves pointer hits to the track, which carries the Scrollbar component.
        handle.RaycastTarget = false;
        var bar = track.AddComponent<Scrollbar>();
        bar.Handle = Ui.RectOf(handle);
        area.Scrollbar = bar;
        ui.NewsArea = area;
    }

    private static void ListCard(Component parent)
    {
        var card = Card(parent, "ListCard", "1,000 ROWS", 420, new Vector2(380, 470));
        var frame = Ui.CreateImage("ListFrame", card.Face, Theme.PanelInset).Fill(20, 50, 20, 24);
        frame.CornerRadius = 18;
        // The source holds the pool of kept rows, so a second list would need a source of its own.
        var source = new GalleryRows(1000);
        var list = RecyclingListView.Create("BigList", frame, source, 64);
        list.Spacing = 6;
        Ui.RectOf(list).Fill(8, 8, 8, 8);
    }

    private static void OpenersBar(Component parent, Action<string> handler)
    {
        var bar = Ui.CreateImage("OpenersBar", parent, Theme.Panel).At(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1120, 96));
        bar.CornerRadius = 30;
        // The insets of 12 and 16 leave 68 of the bar's 96, exactly the height of the buttons.
        var row = Ui.CreateRect("Openers", bar).Fill(20, 12, 20, 16);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        var size = new Vector2(260, 68);
        Widgets.Button(row, "open-settings", "Settings", Theme.SecondaryButton with { FontSize = 26 }, size, handler, "ui/icon_settings.png");
        Widgets.Button(row, "open-pause", "Pause Menu", Theme.PrimaryButton with { FontSize = 26 }, size, handler, "ui/icon_pause.png");
        Widgets.Button(row, "open-toast", "Toast", Theme.WarningButton with { FontSize = 26 }, size, handler);
        Widgets.Button(row, "open-dialog", "Dialog", Theme.DangerButton with { FontSize = 26 }, size, handler);
    }

    /// <summary>The big list's rows: a number, a name and a coin amount; rows that scroll away are kept for reuse.</summary>
    private sealed class GalleryRows(int count) : IListViewSource
    {
        /// <summary>
        /// Rows the list has handed back, still carrying the name and texts of their last use.
        /// </summary>
        private readonly Stack<RectTransform> _kept = new();

        public int ItemCount => count;

        /// <summary>
        /// Counts only rows built from scratch; a reused row does not raise it, so it shows how
        /// well reuse works.
        /// </summary>
        public int RowsMade { get; private set; }

        /// <summary>
        /// Ignores the index: a kept row comes back with old contents and a new one with empty
        /// texts, so ProvideData must run before the row is shown. A kept row is not moved to the
        /// given content either, so calls should pass the same one.
        /// </summary>
        public RectTransform GetObject(int index, RectTransform content)
        {
            if (_kept.TryPop(out var row))
            {
                return row;
            }

            RowsMade++;
            var face = Ui.CreateImage("Row", content, Color.White);
            face.CornerRadius = 14;
            var rank = Ui.CreateImage("Rank", face, Theme.Info).At(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
            rank.CornerRadius = 22;
            Ui.CreateLabel("RankText", rank, "", 20, Color.White, Theme.Display(content.Loop));
            Widgets.Text(face, "NameText", "", Theme.Sizes.Body - 2, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(170, 40));
            var coins = Widgets.Text(face, "CoinText", "", Theme.Sizes.Small, Theme.Ink, TextAnchor.MiddleRight).At(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(110, 40));
            coins.Font = Theme.Display(content.Loop);
            coins.Color = Color.FromBytes(200, 130, 10);
            return Ui.RectOf(face);
        }

        /// <summary>
        /// Finds the labels by the object names set in GetObject; renaming one there without
        /// changing the path here ends in a null reference. Index counts from 0 while the name and
        /// rank count from 1.
        /// </summary>
        public void ProvideData(RectTransform row, int index)
        {
            row.GameObject.Name = "Row " + (index + 1).ToString(CultureInfo.InvariantCulture);
            var t = row.Transform;
            t.Find("Rank/RankText")!.GameObject.GetComponent<Label>()!.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            t.Find("NameText")!.GameObject.GetComponent<Label>()!.Text = "Player " + (index + 1).ToString(CultureInfo.InvariantCulture);
            // Amounts fall by 250 a row: with 1000 rows, index 0 shows 250,000 and index 999 shows
            // 250. The invariant culture keeps the comma the same on every machine.
            t.Find("CoinText")!.GameObject.GetComponent<Label>()!.Text = ((count - index) * 250).ToString("N0", CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Hand a row back once per use; pushed twice, it would be given out for two indexes at the
        /// same time.
        /// </summary>
        public void ReturnObject(RectTransform row) => _kept.Push(row);
    }
}
