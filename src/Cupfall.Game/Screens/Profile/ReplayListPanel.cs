using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Recording;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// The profile's list of the last matches kept for watching, newest first: when each was played, its courses,
/// the player's strokes and place, and a button that plays it. A file that is damaged or was made by another
/// game version shows its one line instead, with nothing to play. Read from the replay folder each time it
/// opens, so it shows what survived the last run.
/// </summary>
public sealed class ReplayListPanel : Component
{
    public const int RowHeight = 30;

    /// <summary>The rows' parent; rows are made when the panel opens.</summary>
    public RectTransform? Rows;

    /// <summary>Shown when no match has been kept yet.</summary>
    public Label? EmptyText;

    private readonly List<GameObject> _rows = [];

    /// <summary>What the rows show, newest first (for tests and scripts).</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    public void Show()
    {
        GameObject.SetActive(true);
        Fill(ReplayStore.For(Loop)?.List() ?? []);
    }

    public void Hide() => GameObject.SetActive(false);

    private void Fill(IReadOnlyList<ReplayEntry> entries)
    {
        foreach (var row in _rows)
        {
            Destroy(row);
        }

        _rows.Clear();
        var lines = new List<string>();
        EmptyText?.GameObject.SetActive(entries.Count == 0);
        if (Rows is null)
        {
            return;
        }

        var body = Theme.Body(Loop);
        var display = Theme.Display(Loop);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var text = LineFor(entry);
            lines.Add(text);
            var row = Ui.CreateImage("replay-row-" + (i + 1).ToString(CultureInfo.InvariantCulture), Rows, i % 2 == 0 ? Theme.PanelInset : Theme.DialogPanel)
                .At(new Vector2(0, 0), new Vector2(0, i * (RowHeight + 2)), new Vector2(860, RowHeight));
            row.CornerRadius = 10;
            row.RaycastTarget = false;
            var label = Ui.CreateLabel("Line", row, text, 17, entry.Match is null ? Theme.Danger : Theme.Ink, body).At(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(entry.Match is null ? 830 : 700, RowHeight));
            label.Alignment = TextAnchor.MiddleLeft;
            label.Ellipsis = true;
            label.Wrap = false;
            if (entry.Match is { } match && Loop.Services.TryGet<IReplayWatcher>() is { } watcher)
            {
                Ui.CreateButton("watch-replay-" + (i + 1).ToString(CultureInfo.InvariantCulture), row, "WATCH", Theme.Info, () => watcher.Watch(match), 16, display)
                    .At(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(110, RowHeight - 6));
            }

            _rows.Add(row.GameObject);
        }

        Lines = lines;
    }

    /// <summary>One row's words: "24 Dec 18:30 · courses 3, 7, 1 · 14 strokes · place 2", or the file's problem.</summary>
    public static string LineFor(ReplayEntry entry)
    {
        if (entry.Match is not { } match)
        {
            return entry.Problem ?? "The replay cannot be read.";
        }

        var when = match.PlayedAt.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
        var courses = string.Join(", ", match.Rounds.Select(r => r.Course.ToString(CultureInfo.InvariantCulture)));
        var place = match.Place > 0 ? " · place " + match.Place.ToString(CultureInfo.InvariantCulture) : "";
        return $"{when} · courses {courses} · {match.PlayerStrokes} strokes{place}";
    }
}
