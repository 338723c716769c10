using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// The standings of the course just played, shown over it when a stage ends and before the next course
/// loads: the panel fades in, the places slide in one by one, and after a few seconds (or at a click or
/// Enter) it hands over to the loading overlay. Runs on the game clock.
/// </summary>
public sealed class StageStandingsUI : Component
{
    public const string ContinueName = "standings-continue";
    public const float FadeSeconds = 0.3f;
    public const float RowStagger = 0.12f;
    public const float RowSlideSeconds = 0.3f;
    public const float HoldSeconds = 3.5f;
    public const float RowHeight = 58;

    private readonly List<RectTransform> _rows = [];
    private CanvasGroup? _group;
    private Action? _done;
    private float _elapsed;

    /// <summary>The lines shown, first place first.</summary>
    public IReadOnlyList<StageStanding> Standings { get; private set; } = [];

    /// <summary>The place rows, first place first.</summary>
    public IReadOnlyList<RectTransform> Rows => _rows;

    /// <summary>True once the standings have handed over (held long enough, or skipped).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Seconds from the panel's first frame to the hand-over when nobody skips.</summary>
    public float TotalSeconds => FadeSeconds + (RowStagger * Math.Max(0, _rows.Count - 1)) + RowSlideSeconds + HoldSeconds;

    /// <summary>Puts the standings of stage <paramref name="stage"/> over <paramref name="parent"/>; <paramref name="done"/> runs once they have been seen.</summary>
    public static StageStandingsUI Show(Transform? parent, int stage, IReadOnlyList<StageStanding> standings, Action done)
    {
        var canvas = Ui.CreateCanvas("StageStandings", 250, parent);
        var ui = canvas.AddComponent<StageStandingsUI>();
        ui._done = done;
        ui.Standings = standings;
        ui.Build(canvas, stage);
        return ui;
    }

    /// <summary>Ends the wait now (a click or Enter): the loading overlay follows at once.</summary>
    public void Skip() => Finish();

    protected override void Update()
    {
        if (IsDone)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        Apply(_elapsed);
        if (Loop.Ui.Keyboard.GetKeyDown(Key.Enter) || _elapsed >= TotalSeconds)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Apply(float.MaxValue);
        _done?.Invoke();
    }

    private void Apply(float t)
    {
        _group?.Alpha = Math.Clamp(t / FadeSeconds, 0f, 1f);
        for (var i = 0; i < _rows.Count; i++)
        {
            var share = Math.Clamp((t - FadeSeconds - (i * RowStagger)) / RowSlideSeconds, 0f, 1f);
            var eased = Easing.Evaluate(Ease.OutQuad, share);
            var row = _rows[i];
            row.AnchoredPosition = row.AnchoredPosition with { X = (1 - eased) * 420 };
            row.GetComponent<CanvasGroup>()?.Alpha = eased;
        }
    }

    private void Build(Canvas canvas, int stage)
    {
        var loop = canvas.Loop;
        var display = Theme.Display(loop);
        var body = Theme.Body(loop);
        var dim = Ui.CreateImage(ContinueName, canvas, Color.FromBytes(8, 14, 28, 150));
        Ui.RectOf(dim).Stretch();
        // A click anywhere moves on, as a player expects of a between-courses card.
        var skip = dim.AddComponent<Button>();
        skip.TargetGraphic = dim;
        skip.HoverTint = Color.White;
        skip.PressedTint = Color.White;
        skip.AddListener(Skip);
        _group = dim.AddComponent<CanvasGroup>();
        _group.Alpha = 0;

        var height = 150 + (Standings.Count * (RowHeight + 8)) + 50;
        var panel = Ui.CreateImage("Panel", dim, Theme.Panel).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, height));
        Ui.RectOf(panel).Pivot = new Vector2(0.5f, 0.5f);
        panel.CornerRadius = 32;
        panel.OutlineColor = Color.FromBytes(255, 255, 255, 60);
        panel.RaycastTarget = false;
        var title = Ui.CreateLabel("Title", panel, "COURSE " + stage.ToString(CultureInfo.InvariantCulture) + " OF " + CanvasManager.LastStage.ToString(CultureInfo.InvariantCulture), 44, Theme.Gold, display)
            .At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(700, 56));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 4;
        Header(panel, "STROKES", new Vector2(-230, 88), body);
        Header(panel, "FINISH", new Vector2(-30, 88), body);

        var own = PowerPalette.OwnHighlightFor(SettingSwitches.Of(loop).Palette);
        for (var i = 0; i < Standings.Count; i++)
        {
            var line = Standings[i];
            var row = Ui.CreateImage("Standing" + line.Place.ToString(CultureInfo.InvariantCulture), panel,
                    line.IsPlayer ? own.WithAlpha(0.9f) : line.IsReal ? MatchHudTemplate.RealRow.WithAlpha(0.6f) : Color.White.WithAlpha(0.08f))
                .At(new Vector2(0.5f, 0), new Vector2(0, 126 + (i * (RowHeight + 8))), new Vector2(700, RowHeight));
            row.CornerRadius = RowHeight / 2;
            row.RaycastTarget = false;
            row.AddComponent<CanvasGroup>().Alpha = 0;
            var place = Ui.CreateLabel("Place", row, line.Place.ToString(CultureInfo.InvariantCulture), 30, i < 3 ? Theme.Gold : Color.White, display)
                .At(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, RowHeight));
            place.OutlineColor = Theme.TitleOutline;
            place.OutlineWidth = 2;
            var name = Ui.CreateLabel("Name", row, line.Name, 26, Color.White, body).At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(line.IsReal ? 226 : 300, RowHeight));
            name.Alignment = TextAnchor.MiddleLeft;
            name.Ellipsis = true;
            name.Wrap = false;
            if (line.IsReal)
            {
                // As on the score board and the name tags: this seat is a person's round, not a bot.
                var badge = Ui.CreateImage("RealTag", row, MatchHudTemplate.RealTagFill).At(new Vector2(0, 0.5f), new Vector2(302, 0), new Vector2(66, 30));
                badge.CornerRadius = 15;
                badge.OutlineColor = Color.White.WithAlpha(0.9f);
                badge.OutlineThickness = 2;
                badge.RaycastTarget = false;
                var text = Ui.CreateLabel("RealTagText", badge, MatchHudTemplate.RealTagText, 18, Color.White, display).Fill();
                text.Alignment = TextAnchor.MiddleCenter;
                text.Wrap = false;
                text.RaycastTarget = false;
            }
            Ui.CreateLabel("Strokes", row, line.Strokes.ToString(CultureInfo.InvariantCulture), 28, Color.White, display)
                .At(new Vector2(1, 0.5f), new Vector2(-230, 0), new Vector2(90, RowHeight));
            var finish = Ui.CreateLabel("Finish", row, line.Finish, 24, line.Holed ? Color.White : Color.White.WithAlpha(0.6f), body)
                .At(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, RowHeight));
            finish.Alignment = TextAnchor.MiddleRight;
            _rows.Add(Ui.RectOf(row));
        }

        var hint = Ui.CreateLabel("Hint", panel, "Next course coming up - click to go on", 20, Color.White.WithAlpha(0.7f), body)
            .At(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(700, 30));
        hint.RaycastTarget = false;
        Apply(0);
    }

    private static void Header(Image panel, string text, Vector2 position, Font? font)
    {
        var label = Ui.CreateLabel(text, panel, text, 18, Color.White.WithAlpha(0.7f), font).At(new Vector2(1, 0), position - new Vector2(30, 0), new Vector2(160, 26));
        label.Alignment = TextAnchor.MiddleRight;
        label.RaycastTarget = false;
    }
}
