/*
 * Builds the heads-up display of a match in code, as a template whose builder fills the root
 * object it is given. The root's CanvasManager is the hub: it is added first, the private builders
 * then hang their parts on one canvas and store in it the references it needs, while ScoreCell and
 * StageClock receive the parts of their own row or clock. The score rows, banners and red
 * countdown start hidden, and nothing here reveals them; that is left to the holders of those
 * references. Positions are offsets from an anchor with x to the right and y down, so anchor (1,
 * 0) is the top-right corner.
 */
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Screens.Common;

using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// The match display every course places by name: the controller, the score board with its toggle and the
/// player's rank, the countdown, the ready and go banners, the pause and map buttons, and the parent of the name tags.
/// </summary>
public static class MatchHudTemplate
{
    public const string Name = "MatchHUD";
    /// <summary>
    /// The number of cells put in the manager's score list; each further row makes the board 48
    /// units taller.
    /// </summary>
    public const int Rows = 6;
    /// <summary>
    /// The labels inside a row repeat this 44 as a literal height, so change them together with it.
    /// </summary>
    public const float RowHeight = 44;
    public const float BoardWidth = 330;

    public static readonly Color BotRow = Color.FromBytes(24, 40, 72, 215);
    /// <summary>
    /// Row takes only the alpha from this colour; the hue of the player's row comes from the
    /// palette chosen in the settings.
    /// </summary>
    public static readonly Color PlayerRow = Color.FromBytes(255, 150, 40, 235);

    /// <summary>A real player's row: a dark green, the family of their name tags' plate, under white text.</summary>
    public static readonly Color RealRow = Color.FromBytes(22, 88, 56, 225);

    /// <summary>The badge on a real player's row, as bright as their name tag's plate.</summary>
    public static readonly Color RealTagFill = Color.FromBytes(40, 150, 88, 255);

    public const string RealTagText = "REAL";
    public const float NameWidth = 190;
    public const float RealTagWidth = 58;

    public static ObjectTemplate Create() => new(Name, root =>
    {
        var manager = root.AddComponent<CanvasManager>();
        // Without an asset library among the loop's services the display is still built, but it
        // gets no AudioManager.
        if (root.Loop.Services.TryGet<AssetLibrary>() is { } assets)
        {
            var sounds = root.AddComponent<AudioManager>();
            sounds.Sounds = SoundList.Match(assets);
            sounds.MusicLoop = SoundList.Music(assets, SoundList.MatchMusic);
        }

        manager.WorldSpaceCam = new GameObject("WorldSpaceCam", root.Transform);
        // Built before the buttons because the MAP button's handler captures the returned
        // ShotCamera.
        var shot = MatchCameraRig.Build(root.Transform);

        var canvas = Ui.CreateCanvas("Maincanvas", 100, root.Transform);
        manager.Maincanvas = canvas.GameObject;
        var loop = root.Loop;
        var display = Theme.Display(loop);

        BuildBoard(manager, canvas, display);
        BuildCountdown(manager, canvas, display);
        manager.Ready = Banner(canvas, "Ready", "READY?", Theme.Gold, display);
        manager.Go = Banner(canvas, "Go", "GO!", Theme.Confirm, display);
        BuildHoleOutBanner(manager, canvas, display);
        PowerMeter.Build(canvas, display);

        // Shares its click handler with the score toggle. With the pivot at the centre, the
        // 76-wide button spans 18 to 94 units from the right edge, which leaves 44 units to the
        // clock pill, whose right edge is at 190 - 52 = 138.
        var pause = Widgets.IconButton(canvas, "pause", "ui/icon_pause.png", Theme.SecondaryButton, 76, manager.OnPlayUIClick);
        Ui.RectOf(pause).Place(new Vector2(1f, 0f), new Vector2(-56, 56), new Vector2(76, 76));
        Ui.RectOf(pause).Pivot = new Vector2(0.5f, 0.5f);

        // The overview of the whole course; the "M" key does the same.
        var map = Widgets.Button(canvas, "overview", "MAP", Theme.SecondaryButton, new Vector2(96, 52), _ => shot.ToggleOverview());
        // The button's top is at 140 - 26 = 114, 20 units below the pause button's bottom edge at
        // 56 + 38 = 94.
        Ui.RectOf(map).Place(new Vector2(1f, 0f), new Vector2(-56, 140), new Vector2(96, 52));
        Ui.RectOf(map).Pivot = new Vector2(0.5f, 0.5f);
    });

    private static void BuildBoard(CanvasManager manager, Canvas canvas, Font? display)
    {
        var header = Ui.CreateImage("ScoreHeader", canvas, Theme.Panel).At(new Vector2(0, 0), new Vector2(20, 20), new Vector2(BoardWidth, 64));
        header.CornerRadius = 18;
        var caption = Ui.CreateLabel("RankCaption", header, "RANK", 24, Theme.TextLight, display).At(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(90, 64));
        caption.Alignment = TextAnchor.MiddleLeft;
        manager.MyRanktxt = Ui.CreateLabel("MyRank", header, "1", 44, Theme.Gold, display).At(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(70, 64));
        manager.MyRanktxt.OutlineColor = Theme.TitleOutline;
        manager.MyRanktxt.OutlineWidth = 2;

        var toggle = Widgets.Button(header, "score", "", Theme.SecondaryButton, new Vector2(120, 48), manager.OnPlayUIClick);
        Ui.RectOf(toggle).Place(new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 48));
        Ui.RectOf(toggle).Pivot = new Vector2(0.5f, 0.5f);
        // Relies on the button having a target graphic. The caption and the arrow are laid on it
        // and ignore raycasts, so a press on either still reaches the button.
        var face = toggle.TargetGraphic!;
        Ui.CreateLabel("ScoreCaption", face, "SCORES", 20, Color.White, display).Fill(0, 0, 34, 0).RaycastTarget = false;
        var arrow = Ui.CreateImage("Arrow", face, Color.White, Widgets.Picture(face, "ui/icon_arrow.png")).At(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 32));
        arrow.RaycastTarget = false;
        // The centred pivot lets the arrow turn on the spot; it starts half a turn round while the
        // rows are still hidden.
        Ui.RectOf(arrow).Pivot = new Vector2(0.5f, 0.5f);
        arrow.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, 180));
        manager.Arrow = arrow.GameObject;

        // The cells are appended in order from the top, so index 0 of the manager's list is the
        // row marked 1.
        for (var i = 0; i < Rows; i++)
        {
            manager.scorecelllist.Add(Row(canvas, i, display));
        }
    }

    private static ScoreCell Row(Canvas canvas, int index, Font? display)
    {
        // The header ends at 20 + 64 = 84, so the first row starts 8 units below it. Rows follow
        // every 44 + 4 = 48 units: 92, 140 and so on to 332 for the sixth, which ends at 376.
        var top = 92 + index * (RowHeight + 4);
        var image = Ui.CreateImage($"ScoreRow{index + 1}", canvas, BotRow).At(new Vector2(0, 0), new Vector2(20, top), new Vector2(BoardWidth, RowHeight));
        image.CornerRadius = 14;
        image.RaycastTarget = false;
        var rect = Ui.RectOf(image);
        // Scaling works from the pivot, so the left edge stays put while the x scale grows from 0
        // to 1; a centred pivot would open the row from its middle.
        rect.Pivot = new Vector2(0, 0);
        // The rows ripple in from the left edge; hidden until the board is first shown.
        image.Transform.LocalScale = new Vector3(0, 1, 1);

        var cell = image.AddComponent<ScoreCell>();
        cell.Cellimg = image;
        cell.BotColor = BotRow;
        // The palette is read once, while the row is built; the OwnHighlight component added next
        // is given the cell it belongs to.
        cell.PlayerColor = PowerPalette.OwnHighlightFor(SettingSwitches.Of(canvas.Loop).Palette).WithAlpha(PlayerRow.A);
        image.AddComponent<OwnHighlight>().Row = cell;
        // The number is fixed by the row's index and the cell gets no reference to it: a row
        // stands for a place, and the player shown in it may change.
        var place = Ui.CreateLabel("Place", image, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Theme.Gold, display)
            .At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 44));
        place.OutlineColor = Theme.TitleOutline;
        place.OutlineWidth = 2;
        cell.RealColor = RealRow;
        cell.NameWidth = NameWidth;
        // Comes to 190 - 58 - 12 = 120, so the shortened name runs from x 50 to 170. The badge
        // starts at 50 + 190 - 58 - 6 = 176 and ends at 234, which leaves 6 units free on both
        // sides of it within the full name width.
        cell.NameWidthBesideTag = NameWidth - RealTagWidth - 12;
        cell.playernametxt = Ui.CreateLabel("Name", image, "", 22, Color.White, Theme.Body(canvas.Loop)).At(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(NameWidth, 44));
        cell.playernametxt.Ellipsis = true;
        cell.playernametxt.Alignment = TextAnchor.MiddleLeft;
        cell.playernametxt.Wrap = false;
        cell.playerHit = Ui.CreateLabel("Hits", image, "0", 24, Color.White, display).At(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(44, 44));
        // A real player's row: the name makes room for a "REAL" badge, as on their name tags and the leaderboard.
        var real = Ui.CreateImage("RealTag", image, RealTagFill).At(new Vector2(0, 0.5f), new Vector2(50 + NameWidth - RealTagWidth - 6, 0), new Vector2(RealTagWidth, 26));
        real.CornerRadius = 13;
        real.OutlineColor = Color.White.WithAlpha(0.9f);
        real.OutlineThickness = 2;
        real.RaycastTarget = false;
        var realText = Ui.CreateLabel("RealTagText", real, RealTagText, 16, Color.White, display).Fill();
        realText.Alignment = TextAnchor.MiddleCenter;
        realText.Wrap = false;
        realText.RaycastTarget = false;
        // The badge and the win icon below start inactive, and the cell holds their objects so
        // that it can switch them on.
        real.GameObject.SetActive(false);
        cell.RealTag = real.GameObject;
        var win = Ui.CreateImage("Winicn", image, Theme.Gold).At(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(26, 26));
        win.CornerRadius = 13;
        win.OutlineColor = Color.White;
        win.OutlineThickness = 3;
        win.GameObject.SetActive(false);
        cell.Winicn = win.GameObject;
        return cell;
    }

    /// <summary>The small clock's place: in the top-right corner, left of the pause button.</summary>
    public static readonly Vector2 ClockAt = new(-190, 56);

    /// <summary>Where the red countdown may stand, best first: the clock's corner, then the bottom corners.</summary>
    public static readonly (Vector2 Anchor, Vector2 Position)[] CountdownSpots =
    [
        (new Vector2(1, 0), ClockAt),
        (new Vector2(1, 1), new Vector2(-90, -80)),
        (new Vector2(0, 1), new Vector2(90, -80)),
    ];

    /// <summary>
    /// Splits the red countdown between two owners: the manager gets the label with the digits, the
    /// StageClock gets the box and the spots where it may stand.
    /// </summary>
    private static void BuildCountdown(CanvasManager manager, Canvas canvas, Font? display)
    {
        // Sits on the canvas rather than on the pill or the countdown box, so deactivating either
        // of those leaves this component active.
        var clock = canvas.AddComponent<StageClock>();
        var pill = Ui.CreateImage("StageClock", canvas, Color.FromBytes(0, 0, 0, 120)).At(new Vector2(1, 0), ClockAt, new Vector2(104, 44));
        pill.CornerRadius = 22;
        pill.RaycastTarget = false;
        Ui.RectOf(pill).Pivot = new Vector2(0.5f, 0.5f);
        var time = Ui.CreateLabel("StageClockText", pill, StageClock.Format(0), 28, Color.White, display);
        time.RaycastTarget = false;
        clock.Clock = time;
        clock.ClockPill = pill.GameObject;

        // The red countdown of the last ten seconds takes the clock's place, larger, and dodges the flag.
        var holder = Ui.CreateImage("Countdown", canvas, Color.FromBytes(200, 30, 40, 225)).At(new Vector2(1, 0), ClockAt, new Vector2(112, 88));
        holder.CornerRadius = 24;
        holder.RaycastTarget = false;
        Ui.RectOf(holder).Pivot = new Vector2(0.5f, 0.5f);
        var text = Ui.CreateLabel("Timertxt", holder, "10", 60, Color.White, display);
        text.OutlineColor = Color.FromBytes(90, 0, 10);
        text.OutlineWidth = 3;
        manager.Timertxt = text;
        // The digits are a child of this box, so writing to the label shows nothing until the box
        // is activated.
        holder.GameObject.SetActive(false);
        clock.Countdown = Ui.RectOf(holder);
        clock.CountdownSpots = CountdownSpots;
    }

    /// <summary>The praise for the player's ball in the cup, above the course's centre so the cup stays in view.</summary>
    private static void BuildHoleOutBanner(CanvasManager manager, Canvas canvas, Font? display)
    {
        // The anchor sets the centre 26% of the way down: on a canvas 1000 units high the banner
        // spans 185 to 335, while the ready and go banners, at 40%, span 300 to 500.
        var rect = Ui.CreateRect("Holed", canvas).Place(new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(900, 150));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // The text for 1 is only what the label starts with; the manager keeps the label as well
        // as the group, so the words can be changed.
        var label = Ui.CreateLabel("Holedtxt", rect, CanvasManager.HoleOutText(1), 104, Theme.Gold, display);
        label.OutlineColor = Theme.TitleOutline;
        label.OutlineWidth = 6;
        label.ShadowColor = Color.FromBytes(0, 0, 0, 120);
        label.ShadowOffset = new Vector2(0, 8);
        label.Wrap = false;
        var group = rect.AddComponent<CanvasGroup>();
        // Alpha and scale both start at 0, so both must be raised before the praise can be seen.
        // Not blocking raycasts keeps the 900-wide area from catching presses meant for what lies
        // behind it.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        rect.Transform.LocalScale = Vector3.Zero;
        manager.Holed = group;
        manager.Holedtxt = label;
    }

    /// <summary>
    /// Builds a hidden banner and returns only its CanvasGroup, so the caller controls its showing
    /// while the words stay as passed in. As with the hole-out banner, the group's alpha and the
    /// object's scale must both leave 0 to show it.
    /// </summary>
    private static CanvasGroup Banner(Canvas canvas, string name, string text, Color color, Font? display)
    {
        var rect = Ui.CreateRect(name, canvas).Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(700, 200));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var label = Ui.CreateLabel("Text", rect, text, 150, color, display);
        label.OutlineColor = Theme.TitleOutline;
        label.OutlineWidth = 7;
        label.ShadowColor = Color.FromBytes(0, 0, 0, 120);
        label.ShadowOffset = new Vector2(0, 10);
        var group = rect.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        rect.Transform.LocalScale = Vector3.Zero;
        return group;
    }
}
