/*
 * Builds the gift pop-up as an object template. The root becomes a stretched rectangle carrying a
 * GiftUI, and Widgets.Popup supplies the dimmed background, the panel and the two places it moves
 * between. Those four go into GiftUI's fields, which its Awake passes to the transition, so they
 * must be set by then. The close and watch buttons both report to GiftUI.OnUIClick.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Economy;

/// <summary>The gift pop-up's template; it fills the container it is made in.</summary>
public static class GiftTemplate
{
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    public static ObjectTemplate Create() => new("GiftUI", root =>
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<GiftUI>();
        var popup = Widgets.Popup(rect, OffscreenPosition, Vector2.Zero, new Vector2(640, 500), Theme.PopupPanel, "GIFT");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnUIClick);

        var disc = Ui.CreateImage("GiftDisc", panel.Face, Theme.Accent).At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(150, 150));
        disc.CornerRadius = 75;
        disc.OutlineColor = Color.White;
        disc.OutlineThickness = 5;
        disc.RaycastTarget = false;
        Widgets.Icon(disc, "GiftIcon", "ui/icon_gift.png", size: 104);
        var coin = Ui.CreateImage("Coin", disc, Color.White, Widgets.Picture(panel.Face, "ui/coin.png")).At(new Vector2(1f, 1f), new Vector2(14, 10), new Vector2(64, 64));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;

        var heading = Widgets.Text(panel.Face, "GiftHeading", "A gift for you!", Theme.Sizes.Heading, Theme.Ink).At(new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(560, 48));
        heading.Font = Theme.Display(panel.Face.Loop);
        // The amounts are typed by hand and must follow GiftUI.getFreeCoins: it draws 1000 to 4999
        // and rounds up to 500s, so 1001 pays 1,500 and 4999 pays 5,000.
        var message = Widgets.Text(panel.Face, "GiftMessage", "Watch a video and get 1,000 to 5,000 coins.", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(560, 70));
        message.Wrap = true;

        // OnUIClick matches the exact text "watchad" and does nothing for a text it does not know,
        // so this string and that case must change together.
        var watch = Widgets.Button(panel.Face, "watchad", "Watch Video", Theme.PrimaryButton, new Vector2(320, 86), ui.OnUIClick, "ui/icon_video.png");
        Ui.RectOf(watch).Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(320, 86));
    });
}
