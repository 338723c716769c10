/*
 * Assembles the lobby's object tree in code, either in one go or a step at a time. Build first
 * asks PreparedLobby to hand over a lobby made earlier, and otherwise runs Parts to its end. Parts
 * creates the canvas, dashboard, page strip, pages, bar, footer and pop-up container, filling the
 * dashboard's fields on the way, so the dashboard is complete only after the last step. The
 * s_pages table ties it together: its order and length decide the page indexes, strip width,
 * starting bar value and footer buttons.
 */
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Session;
using Cupfall.Game.Economy;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Profile;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// Scene 1, the lobby: the dashboard with its strip of pages (0 the golf shop, 1 the home page, shown at
/// start), the footer that switches them, and the pop-up container above both.
/// </summary>
public static class LobbyScene
{
    public const string Name = SceneNames.Lobby;
    public const float FooterHeight = 104;
    public const int ShopPage = 0;
    public const int HomePageIndex = 1;

    /// <summary>
    /// Entry i is both page i and footer button i. The order must agree with ShopPage and
    /// HomePageIndex, and with DashBoardUI, which also uses plain 0 for the shop and 1 for home.
    /// </summary>
    private static readonly (string Name, string Caption, string Icon)[] s_pages =
    [
        ("footer-shop", "SHOP", "ui/icon_shop.png"),
        ("footer-home", "HOME", "ui/icon_home.png"),
    ];

    public static void Build(Scene scene)
    {
        // Built during the splash's pause: the scene only takes it over.
        if (PreparedLobby.TakeOver())
        {
            return;
        }

        // An iterator does nothing until it is enumerated, so this empty loop is what builds the
        // lobby; the step names are dropped.
        foreach (var _ in Parts(holder: null))
        {
        }
    }

    /// <summary>Builds the lobby a part at a time, yielding between parts (the splash builds one a frame). With
    /// a <paramref name="holder"/> its root objects go under it, so they stay switched off with it.</summary>
    internal static IEnumerable<string> Parts(Transform? holder)
    {
        var loop = GameLoop.Current;
        var assets = loop.Services.Get<AssetLibrary>();
        var canvas = Ui.CreateCanvas("LobbyCanvas", parent: holder);
        var sounds = new GameObject("LobbySounds", holder).AddComponent<AudioManager>();
        sounds.Sounds = SoundList.Lobby(assets);
        sounds.MusicLoop = SoundList.Music(assets, SoundList.LobbyMusic);
        var background = Backdrop.Create(canvas, assets);

        // A soft veil keeps the course scenery behind the lobby's panels without competing with them.
        var veil = Ui.CreateImage("Veil", background, Color.FromBytes(20, 50, 110, 70));
        veil.RaycastTarget = false;

        var root = Ui.CreateRect("DashBoard", background).Stretch();
        // Strip and sb are filled in by later steps; while they are null the dashboard's
        // PlaceStrip leaves the strip alone.
        var dashboard = root.AddComponent<DashBoardUI>();
        dashboard.GiftUI = GiftTemplate.Create();
        dashboard.FreeCoinsUI = FreeCoinsTemplate.Create();
        dashboard.ProfileUI = ProfileTemplate.Create();
        dashboard.ChestRunningUI = ChestPopupTemplates.Running();
        dashboard.ChestFinishedUI = ChestPopupTemplates.Finished();
        dashboard.SelectionUI = SelectionTemplate.Create(TableSettings.Load(assets, loop.Log).EntryAmounts);
        yield return "dashboard";

        // The inset equals the footer's height, so pages and footer do not overlap, and the mask
        // hides the page that is slid out of view.
        var viewport = Ui.CreateRect("Pages", root).Stretch(0, 0, 0, FooterHeight);
        viewport.AddComponent<RectMask>();
        var strip = Ui.CreateRect("Strip", viewport);
        // Anchored to the left edge and stretched in height, so the strip's X position is simply
        // its scroll offset: 0 shows the shop, minus one page width shows home.
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(0, 1);
        strip.Pivot = Vector2.Zero;
        strip.SizeDelta = new Vector2(Canvas.DefaultReferenceResolution.X * s_pages.Length, 0);
        strip.AddComponent<HorizontalLayoutGroup>();
        dashboard.Strip = strip;

        var pages = new List<RectTransform>();
        foreach (var (name, _, _) in s_pages)
        {
            // Cuts the prefix off, so "footer-shop" names its page "shopPage"; every name in the
            // table must start with "footer-".
            var page = Ui.CreateRect(name["footer-".Length..] + "Page", strip);
            dashboard.TabElemntlist.Add(page.AddComponent<LayoutElement>());
            pages.Add(page);
        }

        yield return "pages";
        GolfShopPage.Build(pages[ShopPage]);
        yield return "shop";
        HomePage.Build(pages[HomePageIndex], dashboard);
        yield return "home";

        // The bar that positions the strip; the player moves it with the footer, never by hand.
        var bar = Ui.CreateRect("PageBar", root).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dashboard.sb = bar.AddComponent<Scrollbar>();
        dashboard.sb.Interactable = false;
        // With two pages this is 1 / (2 - 1) = 1, which PlaceStrip turns into an offset of minus
        // one page width, the home page. The table needs at least two entries for the division to
        // make sense.
        dashboard.sb.SetValueWithoutNotify((float)HomePageIndex / (s_pages.Length - 1));

        BuildFooter(root, dashboard);

        // Created after the strip and the footer, so as the later sibling it lies over both.
        dashboard.PopupContainer = Ui.CreateRect("PopupContainer", root).Stretch();
        yield return "footer";
    }

    private static void BuildFooter(RectTransform root, DashBoardUI dashboard)
    {
        var loop = root.Loop;
        var footer = Ui.CreateImage("Footer", root, Theme.Panel).Fill(0, 0, 0, 0);
        var rect = Ui.RectOf(footer);
        // Replaces the full stretch set by Fill: the footer is pinned to the bottom edge, full
        // width and FooterHeight high.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, FooterHeight);
        rect.AnchoredPosition = Vector2.Zero;
        footer.GradientBottom = Color.FromBytes(10, 20, 44, 250);
        var edge = Ui.CreateImage("FooterEdge", footer, Color.FromBytes(255, 255, 255, 60)).Fill(0, 0, 0, FooterHeight - 3);
        edge.RaycastTarget = false;

        const float width = 300;
        for (var i = 0; i < s_pages.Length; i++)
        {
            var (name, caption, icon) = s_pages[i];
            // Centres the row on the footer: two buttons 300 wide with a gap of 40 stand at -170
            // and 170.
            var x = (i - (s_pages.Length - 1) / 2f) * (width + 40);
            var face = Ui.CreateImage(name, footer, Color.FromBytes(255, 255, 255, 0)).At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width, 84));
            var button = face.AddComponent<Button>();
            button.TargetGraphic = face;
            button.PressedScale = 0.95f;
            // The lambda needs its own copy, because the loop variable is shared and would be 2 by
            // the time of a click, an index FooterBtnClick rejects.
            var index = i;
            button.AddListener(() => dashboard.FooterBtnClick(index));

            // The marker comes first: the dashboard grows it in under the page shown.
            var marker = Ui.CreateImage("Marker", face, Color.FromBytes(255, 255, 255, 46));
            marker.CornerRadius = 26;
            marker.OutlineColor = Theme.Gold;
            marker.OutlineThickness = 3;
            marker.RaycastTarget = false;
            // The starting marker is set here because the dashboard's Start only records page 1 as
            // current, and FooterBtnClick returns early for the current page.
            var shown = i == HomePageIndex;
            marker.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
            marker.GameObject.SetActive(shown);

            var glyph = Widgets.Icon(face, "Icon", icon, size: 52);
            Ui.RectOf(glyph).Place(new Vector2(0.5f, 0.5f), new Vector2(-64, 0), new Vector2(52, 52));
            var label = Ui.CreateLabel("Caption", face, caption, 32, Color.White, Theme.Display(loop)).At(new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(160, 50));
            label.OutlineColor = Theme.TitleOutline;
            label.OutlineWidth = 2;
            // Added in page order, since FooterBtnClick looks the button up by page index.
            dashboard.BottomBtnlist.Add(button);
        }
    }
}
