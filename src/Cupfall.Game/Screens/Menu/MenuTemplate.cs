/*
 * Builds the object tree of the pause menu and wires it to the MenuUI component on its root. The
 * builder adds that component first, hands it the pieces it animates, then binds the buttons to
 * its click method. A button's id string is also the command that MenuUI.OnMenuUIClick switches
 * on, so the two must match: an unknown command does nothing there.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Menu;

/// <summary>The pause menu's template: its own canvas over the match, the menu panel and the quit question.</summary>
public static class MenuTemplate
{
    public const int SortOrder = 300;

    /// <summary>Where both panels rest off screen: below the bottom edge.</summary>
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    /// <summary>The match's keyboard shortcuts, listed under the menu's buttons.</summary>
    public static readonly string[] Shortcuts =
    [
        "Left / Right: turn the aim",
        "Hold Space: power, let go to strike",
        "Tab: behind the ball, overview, toward the cup",
        "M: overview      Esc: pause",
    ];

    public static ObjectTemplate Create() => new("MenuUI", root =>
    {
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // Added before the buttons, because they bind to this instance's OnMenuUIClick.
        var menu = root.AddComponent<MenuUI>();
        var canvas = root.GetComponent<RectTransform>()!;

        // MenuUI.Awake reads the four pieces stored from this pop-up, so they must be assigned
        // before the component wakes.
        var popup = Widgets.Popup(canvas, OffscreenPosition, Vector2.Zero, new Vector2(560, 600), Theme.PopupPanel, "PAUSED");
        (menu.BGAlpha, menu.PopupInstref, menu.Popupdestref, menu.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        // Three buttons of 86 with two gaps of 22 take 302 units; from the top inset of 76 they
        // end at 378, just above the shortcuts, which begin at 400.
        var column = Ui.CreateRect("Buttons", panel.Face).Fill(80, 76, 80, 210);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22;
        var size = new Vector2(400, 86);
        Widgets.Button(column, "close", "Resume", Theme.PrimaryButton, size, menu.OnMenuUIClick, "ui/icon_play.png");
        Widgets.Button(column, "option", "Settings", Theme.SecondaryButton, size, menu.OnMenuUIClick, "ui/icon_settings.png");
        Widgets.Button(column, "quit", "Quit Match", Theme.WarningButton, size, menu.OnMenuUIClick, "ui/icon_home.png");
        var keys = Widgets.Text(panel.Face, "Shortcuts", string.Join("\n", Shortcuts)).Fill(30, 400, 30, 24);
        keys.FontSize = 22;

        var quit = Widgets.Panel(canvas, "QuitPopup", new Vector2(600, 440), Theme.PopupPanel with { Header = Theme.Danger }, "QUIT MATCH?");
        // The "quit" command slides this panel to the menu's on-screen position, and "quitclose"
        // slides it back off screen.
        quit.Root.AnchoredPosition = OffscreenPosition;
        menu.QuitPopup = quit.Root;
        Widgets.Text(quit.Face, "QuitMessage", "Leave for the clubhouse now?\nYour entry fee will not be returned.").Fill(40, 80, 40, 150);
        var stay = Widgets.Button(quit.Face, "quitclose", "Stay", Theme.PrimaryButton, new Vector2(230, 84), menu.OnMenuUIClick);
        // The two answers stand 260 apart and are 230 wide, which leaves a gap of 30 between them.
        Ui.RectOf(stay).Place(new Vector2(0.5f, 1f), new Vector2(-130, -44), new Vector2(230, 84));
        var leave = Widgets.Button(quit.Face, "quitquit", "Leave", Theme.DangerButton, new Vector2(230, 84), menu.OnMenuUIClick);
        Ui.RectOf(leave).Place(new Vector2(0.5f, 1f), new Vector2(130, -44), new Vector2(230, 84));
    });
}
