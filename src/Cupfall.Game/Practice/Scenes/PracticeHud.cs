/*
 * Builds a course's bar and its pause, lost and won screens in code when the component wakes, then
 * hands the parts to the objects that drive them. The ball receives the timer, counter and result
 * labels and the lost and won screens, and the PauseMenu receives the pause screen. Nothing here
 * updates a label or opens a screen afterwards; that is left to those two. Clicks run through
 * captured references to the PauseMenu or the won screen's LevelManager, or through their static
 * methods. The screens share a second canvas, apart from the bar's.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>
/// A course's screens, made when it wakes: the bar with course, timer and totals and the pause button; the
/// pause, lost and won screens, hidden until needed. The won screen carries its own <see cref="LevelManager"/>,
/// so it reads the unlocked course only when it opens, after the hole has stored the new one. It must wake
/// before <see cref="ball"/>, which shows its totals on the bar's counters when it wakes.
/// </summary>
public sealed class PracticeHud : Component
{
    /// <summary>
    /// Must be set before this component wakes, since the wake is the only time it is read.
    /// </summary>
    public BallController? ball;
    /// <summary>
    /// Counted from 1. It gives the bar its course name and decides which buttons the won screen
    /// offers.
    /// </summary>
    public int courseNumber = 1;

    protected override void Awake()
    {
        // Without a ball there is nothing to receive the labels and screens, so no part of the HUD
        // is made, not even the pause button.
        if (ball is not null)
        {
            Build(Loop, ball, courseNumber);
        }
    }

    /// <summary>
    /// Fills the ball's and the PauseMenu's fields as it goes. The PauseMenu comes first because
    /// the bar's button and all three screens capture it; its own pauseMenu field is set only near
    /// the end, which is early enough for a click.
    /// </summary>
    private static void Build(GameLoop loop, BallController ball, int number)
    {
        var display = Theme.Display(loop);
        var canvas = Ui.CreateCanvas("Practice HUD");
        var pause = canvas.AddComponent<PauseMenu>();

        var bar = Ui.CreateImage("TopBar", canvas, Theme.Panel).At(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(1240, 84));
        bar.CornerRadius = 28;
        var course = Ui.CreateLabel("CourseName", bar, "Course " + number.ToString(CultureInfo.InvariantCulture), 34, Color.White, display)
            .At(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(260, 60));
        course.Alignment = TextAnchor.MiddleLeft;
        var pauseButton = Widgets.IconButton(bar, "pause", "ui/icon_pause.png", Theme.SecondaryButton, 64, _ => pause.PauseGame());
        Ui.RectOf(pauseButton).Place(new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(64, 64));

        var timerPill = Ui.CreateImage("TimerPill", bar, Color.FromBytes(0, 0, 0, 100)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 64));
        timerPill.CornerRadius = 32;
        // Starts empty, so the pill shows no time until the ball writes one.
        ball.TextTimer = Ui.CreateLabel("TextTimer", timerPill, "", 40, Color.White, display).Fill();

        // The last offsets count from the bar's right edge. A pill is 200 wide, so Gems covers 16
        // to 216 and Points starts at 236, leaving a gap of 20.
        ball.TextPlayerGems = Counter(bar, "Gems", "ui/diamond.png", Theme.Diamond, -16, display);
        ball.TextPlayerScore = Counter(bar, "Points", "ui/coin.png", Theme.Gold, -236, display);

        var hint = Widgets.Text(canvas, "Hint", "Drag back from the ball (or Left/Right, hold Space) to shoot. Tab or a drag beside it looks around. Esc pauses.", Theme.Sizes.Small, Color.White)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1100, 36));
        hint.ShadowColor = Theme.Shadow;

        // The screens get a canvas of their own with an explicit sort order, so they can be
        // layered over the bar as a group.
        var screens = Ui.CreateCanvas("Practice screens", sortOrder: 10);
        pause.pauseMenu = PauseScreen(screens, pause);
        ball.gameoverScreen = LostScreen(screens, pause, ball);
        ball.levelCompletedScreen = WonScreen(screens, pause, ball, number);
    }

    /// <summary>A pill with an icon and an amount, anchored at the right of the bar.</summary>
    private static Label Counter(Image bar, string name, string icon, Color accent, float right, Font? font)
    {
        var pill = Ui.CreateImage(name + "Pill", bar, Color.FromBytes(0, 0, 0, 100)).At(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(200, 60));
        pill.CornerRadius = 30;
        var glyph = Widgets.Icon(pill, name + "Icon", icon, size: 48);
        Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(48, 48));
        // With no picture for the icon, a disc in the accent colour takes its place: a 48 square
        // with a corner radius of 24 is a full circle.
        if (glyph.Sprite is null)
        {
            glyph.Color = accent;
            glyph.CornerRadius = 24;
        }

        var amount = Ui.CreateLabel(name + "Text", pill, "0", 32, Color.White, font).At(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(130, 50));
        amount.Alignment = TextAnchor.MiddleRight;
        return amount;
    }

    /// <summary>The keys the pause screen lists.</summary>
    public const string KeysText = "Left/Right aim, hold Space for power, Tab camera, O gives up, Esc resumes; arrows and Enter choose here.";

    /// <summary>
    /// Returns the hidden root for the PauseMenu to switch on. The buttons step by 90 (74 high, gap
    /// 16), so the last ends at 334 and the key list fits from 350 to 410 in the panel's 450.
    /// </summary>
    private static GameObject PauseScreen(Canvas screens, PauseMenu pause)
    {
        var (root, face) = Screen(screens, "PauseScreen", "Paused", new Vector2(560, 450));
        Widgets.Button(face, "resume", "Resume", Theme.PrimaryButton, new Vector2(320, 74), _ => pause.ResumeGame()).At(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(320, 74));
        Widgets.Button(face, "restart", "Restart", Theme.SecondaryButton, new Vector2(320, 74), _ => PauseMenu.RestartScene()).At(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(320, 74));
        Widgets.Button(face, "levels", "Courses", Theme.WarningButton, new Vector2(320, 74), _ => pause.LoadMenu()).At(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(320, 74));
        Widgets.Text(face, "Keys", KeysText, Theme.Sizes.Small, Theme.Ink).At(new Vector2(0.5f, 0f), new Vector2(0, 350), new Vector2(520, 60));
        return root;
    }

    /// <summary>
    /// Besides returning the hidden root, this stores the message label on the ball, so the reason
    /// for losing can replace the default text.
    /// </summary>
    private static GameObject LostScreen(Canvas screens, PauseMenu pause, BallController ball)
    {
        var (root, face) = Screen(screens, "GameOverScreen", "Course lost", new Vector2(620, 360));
        ball.lostReasonTxt = Widgets.Text(face, "LostMessage", "Have another go!", Theme.Sizes.Body);
        ball.lostReasonTxt.At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(540, 110));
        // Offsets of -140 and 140 with a width of 260 put the pair side by side with 20 between
        // them.
        Widgets.Button(face, "retry", "Try again", Theme.PrimaryButton, new Vector2(260, 74), _ => PauseMenu.RestartScene()).At(new Vector2(0.5f, 0f), new Vector2(-140, 230), new Vector2(260, 74));
        Widgets.Button(face, "levels", "Courses", Theme.WarningButton, new Vector2(260, 74), _ => pause.LoadMenu()).At(new Vector2(0.5f, 0f), new Vector2(140, 230), new Vector2(260, 74));
        return root;
    }

    /// <summary>
    /// Also gives the ball the two result labels, so the ball must exist before this runs.
    /// </summary>
    private static GameObject WonScreen(Canvas screens, PauseMenu pause, BallController ball, int number)
    {
        var (root, face) = Screen(screens, "LevelCompletedScreen", "Course complete!", new Vector2(680, 470));
        // Screen has already switched the root off, so the manager is added to an inactive object
        // and does not wake yet. Adding it while the root is active would make it read the
        // unlocked course too early.
        var levels = root.AddComponent<LevelManager>();

        ball.TextLevelScore = Row(face, "Points", "ui/coin.png", 76);
        ball.TextLevelGems = Row(face, "Gems", "ui/diamond.png", 150);

        // Only the caption changes on the last course. The click calls LoadNextLevel either way,
        // so this condition has to agree with where that method goes.
        var next = number >= PracticeScenes.LevelCount ? "Main menu" : "Next course";
        Widgets.Button(face, "next", next, Theme.PrimaryButton, new Vector2(300, 74), _ => levels.LoadNextLevel()).At(new Vector2(0.5f, 0f), new Vector2(-160, 250), new Vector2(300, 74));
        Widgets.Button(face, "replay", "Play again", Theme.SecondaryButton, new Vector2(300, 74), _ => LevelManager.ReloadLevel()).At(new Vector2(0.5f, 0f), new Vector2(160, 250), new Vector2(300, 74));
        // Course 1 has none before it, so the button is left out and "Courses" below moves from x
        // = 160 to the centre of the row.
        if (number > 1)
        {
            Widgets.Button(face, "previous", "Previous", Theme.NeutralButton, new Vector2(300, 74), _ => levels.LoadPreviousLevel()).At(new Vector2(0.5f, 0f), new Vector2(-160, 340), new Vector2(300, 74));
        }

        Widgets.Button(face, "levels", "Courses", Theme.WarningButton, new Vector2(300, 74), _ => pause.LoadMenu())
            .At(new Vector2(0.5f, 0f), new Vector2(number > 1 ? 160 : 0, 340), new Vector2(300, 74));
        return root;
    }

    /// <summary>
    /// The caption is the plain name, while the value label is called "TextLevel" plus the name,
    /// such as "TextLevelGems". The returned label shows "0" until the ball sets it.
    /// </summary>
    private static Label Row(Image face, string name, string icon, float top)
    {
        var row = Ui.CreateImage(name + "Row", face, Theme.PanelInset).At(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(420, 62));
        row.CornerRadius = 20;
        var glyph = Widgets.Icon(row, name + "Icon", icon, size: 46);
        Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(46, 46));
        Widgets.Text(row, name + "Caption", name, Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(72, 0), new Vector2(180, 50));
        var value = Ui.CreateLabel("TextLevel" + name, row, "0", 34, Theme.Ink, Theme.Display(face.Loop)).At(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(180, 50));
        value.Alignment = TextAnchor.MiddleRight;
        return value;
    }

    /// <summary>A hidden full-screen screen: a dim backdrop and a panel with a title.</summary>
    private static (GameObject Root, Image Face) Screen(Canvas screens, string name, string title, Vector2 size)
    {
        var dim = Widgets.Dim(screens, name);
        var panel = Widgets.Panel(dim, name + "Panel", size, Theme.PopupPanel, title);
        Ui.RectOf(panel.Root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), size);
        // Hidden before the caller adds its buttons and texts, so these are built under an
        // inactive root and appear together when it is switched on.
        dim.GameObject.SetActive(false);
        // The root is what gets switched on and off; the face is the parent for the screen's
        // content.
        return (dim.GameObject, panel.Face);
    }
}
