/*
 * Builds the object trees of the running and the finished chest pop-up. Each template adds its
 * pop-up component first, passes it to Build for the shared frame and contents, then puts its own
 * text and buttons on the face that Build returns. The builders store the created elements in the
 * component's fields; the component later writes texts and pictures through them. Clicks come back
 * through OnUIClick, which switches on names such as "skip" and "opendirect", so those names must
 * match its cases.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Economy;

/// <summary>
/// The two chest pop-ups' templates: the chest on the left, its contents on the right (coins, diamonds
/// when there are some, the item), and the actions below. They fill the container they are made in.
/// </summary>
public static class ChestPopupTemplates
{
    /// <summary>
    /// Handed to Widgets.Popup as the off-screen position; its result becomes PopupInstref, one of
    /// the two references the shared transition is attached with.
    /// </summary>
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    public static ObjectTemplate Running() => new("ChestRunningUI", root =>
    {
        var ui = root.AddComponent<ChestRunningUI>();
        var face = Build(root, ui, "UNLOCKING");
        var loop = root.Loop;
        // Starts empty: ChestRunningUI.DisplayMore writes it on its first pass and again whenever
        // the whole second changes.
        ui.chestTimerTxt = Widgets.Text(face, "chestTimerTxt", "", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(700, 36));
        ui.chestTimerTxt.Font = Theme.Display(loop);

        // The video button carries its label directly, so hiding the label's parent hides the button.
        var skip = Widgets.Button(face, "skip", "", Theme.SecondaryButton, new Vector2(300, 88), ui.OnUIClick, "ui/icon_video.png");
        Ui.RectOf(skip).Place(new Vector2(0.5f, 1f), new Vector2(-170, -34), new Vector2(300, 88));
        ui.skipAdTxt = Caption(skip, "skipAdTxt", loop, 74);

        var open = Widgets.Button(face, "opendirect", "", Theme.PrimaryButton, new Vector2(300, 88), ui.OnUIClick, "ui/diamond.png");
        // Uses the same constant as DisplayMore, which sets this x again while a skip label exists
        // and 0 once there is none. With centres at -170 and 170 and widths of 300, the two
        // buttons leave a gap of 40.
        Ui.RectOf(open).Place(new Vector2(0.5f, 1f), new Vector2(ChestRunningUI.OpenBesideSkipX, -34), new Vector2(300, 88));
        ui.openButton = Ui.RectOf(open);
        var openLabel = Caption(open, "OpenLabel", loop, 74);
        openLabel.Text = "OPEN";
        openLabel.Alignment = TextAnchor.MiddleLeft;
        // Shares the button with the OPEN label: one is aligned left, the other right. The Stretch
        // below replaces the insets Caption gave, so both start at 74 but the price ends 26 from
        // the right edge.
        ui.openDiamondTxt = Caption(open, "openDiamondTxt", loop, 0);
        ui.openDiamondTxt.Alignment = TextAnchor.MiddleRight;
        Ui.RectOf(ui.openDiamondTxt).Stretch(74, 0, 26, 7);
    });

    public static ObjectTemplate Finished() => new("ChestFinishedUI", root =>
    {
        var ui = root.AddComponent<ChestFinishedUI>();
        var face = Build(root, ui, "CHEST READY!");
        // Fixed text, as ChestFinishedUI has no per-frame display of its own beyond the shared
        // contents.
        Widgets.Text(face, "ReadyText", "Your chest is ready to open.", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(700, 36));
        var open = Widgets.Button(face, "opendirect", "OPEN", Theme.PrimaryButton, new Vector2(340, 92), ui.OnUIClick);
        Ui.RectOf(open).Place(new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(340, 92));
    });

    /// <summary>
    /// Fills the ChestPopup fields that both pop-ups share. The display code skips null fields, so
    /// an element left unassigned here would stay blank without an error.
    /// </summary>
    private static Image Build(GameObject root, ChestPopup ui, string title)
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var popup = Widgets.Popup(rect, OffscreenPosition, new Vector2(0, 10), new Vector2(820, 540), Theme.PopupPanel with { Header = Theme.Diamond }, title);
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnUIClick);

        var glow = Ui.CreateImage("ChestGlow", panel.Face, Color.FromBytes(255, 236, 170)).At(new Vector2(0f, 0f), new Vector2(44, 104), new Vector2(300, 260));
        glow.CornerRadius = 130;
        glow.RaycastTarget = false;
        // The sprite is set later by Init, which copies the picture the slot element shows.
        ui.chestImg = Ui.CreateImage("chestImg", glow, Color.White).Fill(20, 20, 20, 20);
        ui.chestImg.PreserveAspect = true;
        ui.chestImg.RaycastTarget = false;

        // A column, so a hidden diamond line leaves no gap between the others.
        var contents = Ui.CreateRect("Contents", panel.Face).Place(new Vector2(1f, 0f), new Vector2(-40, 104), new Vector2(410, 260));
        var column = contents.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        ui.winCoinsTxt = Line(contents, "Coins", "ui/coin.png", out _);
        ui.winDiamondsTxt = Line(contents, "Diamonds", "ui/diamond.png", out var diamondLine);
        // Holds the whole line, so switching it off hides icon and text together.
        ui.winDiamondObj = diamondLine.GameObject;
        // No fixed icon here: the picture depends on the chest, so an image of its own is added,
        // which Display fills.
        ui.winItemTxt = Line(contents, "Item", null, out var itemLine);
        ui.winItemImg = Ui.CreateImage("winItemImg", itemLine, Color.White).At(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(62, 62));
        ui.winItemImg.PreserveAspect = true;
        ui.winItemImg.RaycastTarget = false;
        return panel.Face;
    }

    /// <summary>One line of the contents: an icon disc and a text.</summary>
    private static Label Line(RectTransform contents, string name, string? icon, out Image line)
    {
        line = Ui.CreateImage(name + "Line", contents, Theme.PanelInset);
        line.AddComponent<LayoutElement>().PreferredHeight = 76;
        line.CornerRadius = 24;
        line.RaycastTarget = false;
        if (icon is not null)
        {
            var glyph = Widgets.Icon(line, name + "Icon", icon, size: 56);
            Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(56, 56));
        }

        // The left inset of 84 clears the icon, which ends at 12 + 56 = 68, and the item picture,
        // which ends at 8 + 62 = 70.
        var text = Widgets.Text(line, "win" + name + "Txt", "", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).Fill(84, 0, 12, 0);
        text.Font = Theme.Display(contents.Loop);
        return text;
    }

    /// <summary>
    /// Lays an outlined label over the button, starting at the given left inset; 74 keeps it off
    /// the icon's end. The text starts empty, for the caller or the pop-up to write.
    /// </summary>
    private static Label Caption(Button button, string name, GameLoop loop, float left)
    {
        var label = Ui.CreateLabel(name, button, "", Theme.Sizes.Button, Color.White, Theme.Display(loop)).Fill(left, 0, 16, 7);
        label.OutlineColor = Color.FromBytes(0, 0, 0, 80);
        label.OutlineWidth = 2;
        return label;
    }
}
