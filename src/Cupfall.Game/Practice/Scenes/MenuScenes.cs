/*
 * Builds the two practice menus in code, attaching a manager component to the backdrop in both and
 * wiring the button clicks to it. The main menu hands three value labels to a MenuManager, which
 * gives the stored totals a place to appear. The level list fills a LevelManager's button array,
 * one slot per course, in course order. Both builders start from the same tinted backdrop and
 * heading and add their own panel and buttons beneath it. Positions are offsets from an anchor,
 * with y growing downwards, so bottom-anchored items use negative offsets.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>
/// The practice course's two menu scenes: "MainMenu" with the stored totals, and "Menu", the level list with
/// one button per course (the next scene in build order, which the main menu's Play opens).
/// </summary>
internal static class MenuScenes
{
    /// <summary>
    /// Works on the current game loop. The manager is created before the rows and buttons, because
    /// the rows are stored in its fields and the click handlers capture it.
    /// </summary>
    public static void BuildMainMenu()
    {
        var loop = GameLoop.Current;
        var canvas = Ui.CreateCanvas("MainMenuCanvas");
        var background = Backdrop(canvas, loop);
        var menu = background.AddComponent<MenuManager>();

        Title(background, "Practice Course", "Ten courses, one ball, no opponents");

        var panel = Widgets.Panel(background, "Totals", new Vector2(560, 300), Theme.PopupPanel, "Your totals");
        Ui.RectOf(panel.Root).Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 40), new Vector2(560, 300));
        // Rows are 62 high and start 74 apart, which leaves gaps of 12. The last one ends at 218 +
        // 62 = 280, inside the panel's 300, so a fourth row would need a taller panel.
        menu.TextScore = Row(panel.Face, "Points", "ui/coin.png", 70);
        menu.TextGems = Row(panel.Face, "Gems", "ui/diamond.png", 144);
        menu.TextUnlockedLevel = Row(panel.Face, "Unlocked course", null, 218);

        var buttons = Ui.CreateRect("Buttons", background).Place(new Vector2(0.5f, 0.5f), new Vector2(330, 40), new Vector2(360, 380));
        // The offsets stack the buttons with gaps of 20: 84 + 20 = 104, then 104 + 72 + 20 = 196,
        // then 288. The last ends at 360, within the holder's 380.
        Widgets.Button(buttons, "play", "Play", Theme.PrimaryButton, new Vector2(340, 84), _ => menu.PlayGame()).At(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(340, 84));
        Widgets.Button(buttons, "reset", "Reset", Theme.WarningButton, new Vector2(340, 72), _ => menu.ResetData()).At(new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(340, 72));
        Widgets.Button(buttons, "lobby", "Back to lobby", Theme.SecondaryButton, new Vector2(340, 72), _ => menu.OpenLobby()).At(new Vector2(0.5f, 0f), new Vector2(0, 196), new Vector2(340, 72));
        Widgets.Button(buttons, "quit", "Quit game", Theme.DangerButton, new Vector2(340, 72), _ => menu.QuitGame()).At(new Vector2(0.5f, 0f), new Vector2(0, 288), new Vector2(340, 72));
    }

    public static void BuildLevelList()
    {
        var loop = GameLoop.Current;
        var canvas = Ui.CreateCanvas("LevelListCanvas");
        var background = Backdrop(canvas, loop);
        var levels = background.AddComponent<LevelManager>();

        Title(background, "Choose a course", "Finish a course to open the next one");

        var grid = Widgets.Panel(background, "LevelGrid", new Vector2(1000, 400), Theme.DarkPanel);
        Ui.RectOf(grid.Root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1000, 400));
        // Slot i holds the button of course i + 1, so code that indexes this array must subtract
        // one from a course number.
        levels.button = new Button[levels.maxLevels];
        for (var i = 0; i < levels.maxLevels; i++)
        {
            // Declared inside the loop so that every click handler captures its own number.
            // Capturing i instead would leave all handlers with its final value.
            var number = i + 1;
            // Five to a row: i = 7 is course 8, in column 2 of row 1, at x = 50 + 2 * 186 = 422
            // and y = 44 + 176 = 220. Two rows end at 350 of the panel's 400, so more than ten
            // courses would run out of it.
            var column = i % 5;
            var row = i / 5;
            var text = number.ToString(CultureInfo.InvariantCulture);
            var button = Widgets.Button(grid.Face, "level" + text, text, Theme.PrimaryButton, new Vector2(150, 130), _ => LevelManager.LoadLevel(number));
            button.At(new Vector2(0f, 0f), new Vector2(50 + column * 186, 44 + row * 176), new Vector2(150, 130));
            var points = Widgets.Text(button.TargetGraphic!, "Reward", LevelManager.RewardFor(number).ToString("N0", CultureInfo.InvariantCulture) + " pts", Theme.Sizes.Small, Color.White)
                .At(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(140, 28));
            // The reward text lies on the button, so it is taken out of hit testing to let a click
            // there reach the button.
            points.RaycastTarget = false;
            levels.button[i] = button;
        }

        var back = Widgets.Button(background, "back", "Main menu", Theme.SecondaryButton, new Vector2(300, 72), _ => levels.LoadMainMenu());
        back.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(300, 72));
    }

    private static Image Backdrop(Canvas canvas, GameLoop loop)
    {
        // The class name is qualified because this method has the same name, which would otherwise
        // hide it.
        var background = Screens.Common.Backdrop.Create(canvas, loop.Services.Get<AssetLibrary>());
        var veil = Ui.CreateImage("Veil", background, Color.FromBytes(16, 60, 40, 90));
        veil.RaycastTarget = false;
        // Returns the backdrop and not the veil, so callers add their content beside the tint
        // rather than under it.
        return background;
    }

    private static void Title(Image background, string title, string subtitle)
    {
        var heading = Ui.CreateLabel("Title", background, title, 64, Color.White, Theme.Display(background.Loop))
            .At(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(1000, 80));
        heading.OutlineColor = Theme.TitleOutline;
        heading.OutlineWidth = 4;
        heading.ShadowColor = Theme.Shadow;
        var sub = Widgets.Text(background, "Subtitle", subtitle, Theme.Sizes.Body, Color.White).At(new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(1000, 40));
        sub.ShadowColor = Theme.Shadow;
    }

    /// <summary>
    /// The name serves both as the visible caption and as the prefix of the row's element names.
    /// The returned label starts at "0", and the caller must store it for the amount to be updated
    /// later.
    /// </summary>
    private static Label Row(Image face, string name, string? icon, float top)
    {
        var row = Ui.CreateImage(name + "Row", face, Theme.PanelInset).At(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(480, 62));
        row.CornerRadius = 20;
        var left = 20f;
        if (icon is not null)
        {
            var glyph = Widgets.Icon(row, name + "Icon", icon, size: 46);
            Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(46, 46));
            // The icon covers 12 to 58, so the caption moves from 20 to 72 to clear it. Without an
            // icon it stays at the row's edge.
            left = 72;
        }

        Widgets.Text(row, name + "Caption", name, Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(left, 0), new Vector2(260, 50));
        var value = Ui.CreateLabel(name + "Value", row, "0", 34, Theme.Ink, Theme.Display(face.Loop)).At(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(180, 50));
        value.Alignment = TextAnchor.MiddleRight;
        return value;
    }
}
