/*
 * Builds the settings pop-up: four switch rows, a colour-palette row and a privacy button, all
 * reporting to SettingUI.OnSettingUIClick by command string. Create makes the pop-up frame and
 * hands its parts to SettingUI, then Row and PaletteRow each add one row and return the element
 * that shows its state, which is stored on SettingUI. The template reads no saved settings, so
 * each switch is built as on and the palette as "Off".
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Settings;

/// <summary>The settings pop-up's template. It has no canvas of its own: it fills whatever container it is made in.</summary>
public static class SettingTemplate
{
    /// <summary>
    /// The pop-up's resting place when closed, handed to SettingUI as PopupInstref; the on-screen
    /// place is the zero offset.
    /// </summary>
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    /// <summary>
    /// Five rows with four gaps of 8 take 5 * 72 + 4 * 8 = 392 units. The insets of 70 and 130
    /// leave at most 400 of the panel's 600, so a sixth row needs a taller panel or lower rows.
    /// </summary>
    private const float RowHeight = 72;

    public static ObjectTemplate Create() => new("SettingUI", root =>
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<SettingUI>();
        var popup = Widgets.Popup(rect, OffscreenPosition, Vector2.Zero, new Vector2(600, 600), Theme.PopupPanel, "SETTINGS");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        // On picture first, off picture second; keep this order for code that picks by index.
        ui.toggleSprite = [Widgets.Picture(rect, Theme.Switches.OnPicture), Widgets.Picture(rect, Theme.Switches.OffPicture)];
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnSettingUIClick);

        // The inset of 130 keeps the rows clear of the privacy button, which takes 36 + 80 = 116
        // units from that edge.
        var rows = Ui.CreateRect("Rows", panel.Face).Fill(44, 70, 44, 130);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        // The layout group stacks rows in the order they are created, so the order of these calls
        // is the order on screen.
        ui.soundImage = Row(rows, "sound", "Sound", "ui/icon_sound.png", Theme.Info, ui.OnSettingUIClick);
        ui.musicImage = Row(rows, "music", "Music", "ui/icon_music.png", Theme.Diamond, ui.OnSettingUIClick);
        ui.vibraImage = Row(rows, "vibration", "Vibration", "ui/icon_vibrate.png", Theme.Accent, ui.OnSettingUIClick);
        ui.previewImage = Row(rows, "preview", "Shot preview", "ui/icon_arrow.png", Theme.Gold, ui.OnSettingUIClick);

        ui.paletteLabel = PaletteRow(rows, ui.OnSettingUIClick);

        var privacy = Widgets.Button(panel.Face, "privacy", "Privacy Policy", Theme.SecondaryButton, new Vector2(360, 80), ui.OnSettingUIClick, "ui/icon_privacy.png");
        Ui.RectOf(privacy).Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(360, 80));
    });

    /// <summary>The colour-palette row: the name and a button that names the choice and moves to the next.</summary>
    private static Label PaletteRow(RectTransform rows, Action<string> handler)
    {
        var row = Ui.CreateImage("PaletteRow", rows, Theme.PanelInset);
        row.CornerRadius = 22;
        row.RaycastTarget = false;
        // The row is given no size of its own; the layout group takes its height from this
        // element.
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var name = Widgets.Text(row, "Name", "Colours", Theme.Sizes.Heading - 4, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(200, 60));
        name.Font = Theme.Display(row.Loop);
        var button = Widgets.Button(row, "palette", "Off", Theme.SecondaryButton, new Vector2(250, 68), handler);
        Ui.RectOf(button).Place(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(250, 68));
        // Returns the button's own label, not the row's name, so that the text can follow the
        // choice.
        return button.GameObject.GetComponentInChildren<Label>()!;
    }

    /// <summary>One switch row: a round coloured icon, the name, and the switch at the right.</summary>
    private static Engine.UI.Image Row(RectTransform rows, string command, string caption, string icon, Engine.Rendering.Color accent, Action<string> handler)
    {
        var row = Ui.CreateImage(caption + "Row", rows, Theme.PanelInset);
        row.CornerRadius = 22;
        row.RaycastTarget = false;
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        // Ends at 14 + 58 = 72, leaving 24 units before the name at 96. The radius of 29 is half
        // the side, which makes it a circle.
        var disc = Ui.CreateImage("IconDisc", row, accent).At(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(58, 58));
        disc.CornerRadius = 29;
        disc.RaycastTarget = false;
        Widgets.Icon(disc, "Icon", icon, size: 42);
        var name = Widgets.Text(row, "Name", caption, Theme.Sizes.Heading - 4, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(96, 0), new Vector2(260, 60));
        name.Font = Theme.Display(row.Loop);
        // The button takes the clicks and is placed in the row; the picture is returned so that
        // its look can be changed later.
        var (button, picture) = Widgets.Switch(row, command, on: true, handler);
        Ui.RectOf(button).Place(new Vector2(1f, 0.5f), new Vector2(-16, 0), Theme.Switches.Size);
        return picture;
    }
}
