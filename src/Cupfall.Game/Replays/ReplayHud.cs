/*
 * Draws the replay's controls on a canvas of their own and passes clicks and keys on to the
 * ReplayViewer, which holds all the playback state. Build makes the widgets once, after the viewer
 * has its match, and ends by marking the first course's strokes. The viewer calls RoundChanged
 * whenever it begins a course, as the marks belong to one course only. Update handles the keys,
 * then copies the viewer's state into captions, colours and the play head, so a button's handler
 * never touches the widgets itself.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Replays;

/// <summary>
/// The replay viewer's controls, over the course: "REPLAY" and the viewer's line at the top; at the bottom
/// pause, the four speeds, the camera switch and the way back, then a tab per course and the course's scrubber,
/// a bar of its fixed steps with a mark for each stroke of the player (a click jumps there) and the play head.
/// Keys: Space pauses, 1 to 4 pick the speed, C switches the camera, Escape leaves.
/// </summary>
public sealed class ReplayHud : Component
{
    public const int SortOrder = 150;
    /// <summary>
    /// Marks, played part and head all scale steps by this width, so a stroke's mark and the head
    /// meet at the same step.
    /// </summary>
    public const float BarWidth = 700f;
    public const string PauseButtonName = "replay-pause";
    public const string CameraButtonName = "replay-camera";
    public const string BackButtonName = "replay-back";

    /// <summary>
    /// Matched by index with ReplayViewer.Speeds: a speed added there needs a caption here, or
    /// Build runs past the end of this array.
    /// </summary>
    private static readonly string[] s_speedCaptions = ["0.5×", "1×", "2×", "4×"];

    private readonly List<Button> _speedButtons = [];
    private readonly List<Button> _courseTabs = [];
    /// <summary>
    /// Kept so that RoundChanged can destroy the previous course's marks.
    /// </summary>
    private readonly List<GameObject> _marks = [];
    private ReplayViewer _viewer = null!;
    private Label _status = null!;
    private Label _pauseCaption = null!;
    private Label _cameraCaption = null!;
    private Label _stepText = null!;
    private Image _bar = null!;
    private RectTransform _fill = null!;
    private RectTransform _head = null!;

    /// <summary>
    /// The viewer's Match must be set before this call, since the course tabs are made here and not
    /// again. The viewer stores the returned hud only afterwards, so Build calls RoundChanged
    /// itself.
    /// </summary>
    internal static ReplayHud Build(ReplayViewer viewer)
    {
        var loop = viewer.Loop;
        var body = Theme.Body(loop);
        var display = Theme.Display(loop);
        var canvas = Ui.CreateCanvas("ReplayHud", SortOrder, viewer.Transform);
        var hud = canvas.AddComponent<ReplayHud>();
        hud._viewer = viewer;

        var banner = Ui.CreateImage("ReplayBanner", canvas, Theme.Panel).At(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(540, 74));
        banner.CornerRadius = 18;
        var title = Ui.CreateLabel("ReplayTitle", banner, "REPLAY", 30, Theme.Gold, display).At(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(300, 36));
        title.OutlineColor = Theme.TitleOutline;
        hud._status = Ui.CreateLabel("ReplayStatus", banner, viewer.Status, 18, Color.White, body).At(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(524, 30));
        hud._status.Ellipsis = true;
        hud._status.Wrap = false;

        var panel = Ui.CreateImage("ReplayControls", canvas, Theme.Panel).At(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(1120, 128));
        panel.CornerRadius = 22;
        var pause = Ui.CreateButton(PauseButtonName, panel, "PAUSE", Theme.Info, viewer.TogglePause, 22, display).At(new Vector2(0, 0), new Vector2(16, 12), new Vector2(130, 48));
        hud._pauseCaption = pause.GameObject.GetComponentInChildren<Label>()!;
        for (var i = 0; i < ReplayViewer.Speeds.Length; i++)
        {
            // A copy for each pass: the handler runs long after the loop, when the shared i would
            // already be past the last speed.
            var speed = ReplayViewer.Speeds[i];
            var button = Ui.CreateButton("replay-speed-" + s_speedCaptions[i], panel, s_speedCaptions[i], Theme.Neutral, () => viewer.SetSpeed(speed), 22, display)
                .At(new Vector2(0, 0), new Vector2(160 + (i * 92), 12), new Vector2(84, 48));
            hud._speedButtons.Add(button);
        }

        var camera = Ui.CreateButton(CameraButtonName, panel, "FREE CAMERA", Theme.Accent, viewer.ToggleCamera, 20, display).At(new Vector2(0, 0), new Vector2(540, 12), new Vector2(200, 48));
        hud._cameraCaption = camera.GameObject.GetComponentInChildren<Label>()!;
        hud._stepText = Ui.CreateLabel("ReplayTime", panel, "", 20, Color.White.WithAlpha(0.85f), body).At(new Vector2(0, 0), new Vector2(752, 12), new Vector2(200, 48));
        Ui.CreateButton(BackButtonName, panel, "LOBBY", Theme.Confirm, viewer.Close, 22, display).At(new Vector2(1, 0), new Vector2(-16, 12), new Vector2(140, 48));

        // Without a match there are no tabs, but the other controls are still built.
        var rounds = viewer.Match?.Rounds.Count ?? 0;
        for (var r = 0; r < rounds; r++)
        {
            var round = r;
            var course = viewer.Match!.Rounds[r].Course.ToString(CultureInfo.InvariantCulture);
            // The name counts positions from 1, while the caption shows the recorded course
            // number. Jumping to step 0 of the course on show starts it again once it has moved
            // past that step. Tabs are 118 apart, so the third ends at 362, left of the scrubber
            // at 390.
            var tab = Ui.CreateButton("replay-course-" + (r + 1).ToString(CultureInfo.InvariantCulture), panel, "COURSE " + course, Theme.Neutral, () => viewer.JumpTo(round, 0), 17, display)
                .At(new Vector2(0, 0), new Vector2(16 + (r * 118), 72), new Vector2(110, 42));
            hud._courseTabs.Add(tab);
        }

        hud._bar = Ui.CreateImage("ReplayScrubber", panel, Color.White.WithAlpha(0.25f)).At(new Vector2(0, 0), new Vector2(390, 100), new Vector2(BarWidth, 8));
        hud._bar.CornerRadius = 4;
        var fill = Ui.CreateImage("ReplayPlayed", hud._bar, Theme.Gold);
        fill.CornerRadius = 4;
        hud._fill = Ui.RectOf(fill).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 8));
        var head = Ui.CreateImage("ReplayHead", hud._bar, Color.White);
        head.CornerRadius = 8;
        hud._head = Ui.RectOf(head).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(16, 16));
        hud.RoundChanged();
        return hud;
    }

    /// <summary>Marks the strokes of the course now played on the scrubber.</summary>
    internal void RoundChanged()
    {
        // Old marks go before the check below, so none stay behind when there is no course to
        // mark.
        foreach (var mark in _marks)
        {
            Destroy(mark);
        }

        _marks.Clear();
        if (_viewer.Match is not { } match || _viewer.RoundIndex >= match.Rounds.Count)
        {
            return;
        }

        var round = match.Rounds[_viewer.RoundIndex];
        // At least 1, because the positions below are divided by it.
        var end = Math.Max(1, round.Outcome.EndStep);
        var strikes = round.StrikeSteps.ToList();
        var display = Theme.Display(Loop);
        for (var k = 0; k < strikes.Count; k++)
        {
            var stroke = k;
            // A stroke at step 300 of 1500 gives 700 × 300 / 1500 = 140; the mark is placed at
            // 127, half its width of 26 further left, to centre on it.
            var x = BarWidth * strikes[k] / end;
            var mark = Ui.CreateButton("replay-stroke-" + (k + 1).ToString(CultureInfo.InvariantCulture), _bar, (k + 1).ToString(CultureInfo.InvariantCulture),
                Theme.Info, () => _viewer.JumpToStroke(_viewer.RoundIndex, stroke), 15, display)
                .At(new Vector2(0, 0.5f), new Vector2(x - 13, -26), new Vector2(26, 26));
            mark.GetComponent<Image>()!.CornerRadius = 13;
            _marks.Add(mark.GameObject);
        }
    }

    protected override void Update()
    {
        var viewer = _viewer;
        // Once the viewer is destroyed there is nothing left to show or steer.
        if (!viewer.IsAlive)
        {
            return;
        }

        // Keys come first, so that what they change shows in the same frame.
        Keys(viewer);
        _status.Text = viewer.Status;
        // A jump runs on even while IsPaused is set, so this can read PLAY during one.
        _pauseCaption.Text = viewer.IsPaused ? "PLAY" : "PAUSE";
        _cameraCaption.Text = viewer.IsFreeCamera ? "MATCH CAMERA" : "FREE CAMERA";
        for (var i = 0; i < _speedButtons.Count; i++)
        {
            // Exact comparison works because the buttons and keys here pass on values taken from
            // Speeds itself.
            _speedButtons[i].GetComponent<Image>()!.Color = ReplayViewer.Speeds[i] == viewer.Speed ? Theme.Gold : Theme.Neutral;
        }

        for (var r = 0; r < _courseTabs.Count; r++)
        {
            _courseTabs[r].GetComponent<Image>()!.Color = r == viewer.RoundIndex ? Theme.Info : Theme.Neutral;
        }

        var end = viewer.Match is { } match && viewer.RoundIndex < match.Rounds.Count ? Math.Max(1, match.Rounds[viewer.RoundIndex].Outcome.EndStep) : 1;
        // Zero while the course is still loading, which puts the head back at the start.
        var step = viewer.Course?.RoundStep ?? 0;
        // The cast avoids whole-number division, and the clamp keeps the head on the bar if the
        // course runs past its recorded end. Step 750 of 1500 gives 0.5: a fill of 350 and a head
        // at 342, less half its width of 16.
        var share = Math.Clamp(step / (float)end, 0f, 1f);
        _fill.SizeDelta = new Vector2(BarWidth * share, 8);
        _head.AnchoredPosition = new Vector2((BarWidth * share) - 8, 0);
        _stepText.Text = viewer.SeekStep is not null ? "jumping…" : Clock(step) + " / " + Clock(end);
    }

    /// <summary>
    /// Turns fixed steps, 50 to the second, into minutes and seconds of game time, whatever the
    /// playback speed. Part seconds are dropped: 3275 steps are 65 seconds, shown as 1:05.
    /// </summary>
    private static string Clock(int steps)
    {
        var seconds = steps / 50;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    private void Keys(ReplayViewer viewer)
    {
        if (Input.GetKeyDown(Key.Space))
        {
            viewer.TogglePause();
        }

        if (Input.GetKeyDown(Key.C))
        {
            viewer.ToggleCamera();
        }

        // Key i picks Speeds[i], so there may not be more keys here than speeds.
        ReadOnlySpan<Key> speedKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
        for (var i = 0; i < speedKeys.Length; i++)
        {
            if (Input.GetKeyDown(speedKeys[i]))
            {
                viewer.SetSpeed(ReplayViewer.Speeds[i]);
            }
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            viewer.Close();
        }
    }
}
