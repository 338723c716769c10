using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI.Controls;

/// <summary>
/// Where a <see cref="RecyclingListView"/> gets its rows: a row object when it needs one more, the filling of
/// a row for an item, and rows back when they scroll out of sight (to keep for the next request).
/// </summary>
public interface IListViewSource
{
    int ItemCount { get; }

    /// <summary>A row object under <paramref name="content"/> for item <paramref name="index"/>: a kept one or a new one.</summary>
    RectTransform GetObject(int index, RectTransform content);

    /// <summary>Fills <paramref name="transform"/> with item <paramref name="idx"/>.</summary>
    void ProvideData(RectTransform transform, int idx);

    /// <summary>A row that scrolled away; it is already inactive.</summary>
    void ReturnObject(RectTransform trans);
}

/// <summary>
/// A vertical list of equal rows over a <see cref="ScrollArea"/> that keeps only the rows in sight (plus one
/// either side): scrolling returns the rows that leave to the source and asks for rows to be filled for the
/// items that come into view, so a list of thousands costs what a screenful costs.
/// </summary>
public sealed class RecyclingListView : Component
{
    private readonly List<(int Index, RectTransform Row)> _live = [];
    private readonly List<(int Index, RectTransform Row)> _keep = [];
    private bool _dirty = true;

    public IListViewSource? Source { get; set; }

    public float RowHeight { get; set; } = 80f;

    public float Spacing { get; set; }

    public ScrollArea Area => GetComponent<ScrollArea>() ?? throw new InvalidOperationException($"'{Name}' has no ScrollArea.");

    /// <summary>The rows shown now, by item index (for tests and screens that update a row in place).</summary>
    public int LiveRowCount => _live.Count;

    public RectTransform? RowFor(int index)
    {
        foreach (var (i, row) in _live)
        {
            if (i == index)
            {
                return row;
            }
        }

        return null;
    }

    public static RecyclingListView Create(string name, Component parent, IListViewSource source, float rowHeight)
    {
        var area = ScrollArea.Create(name, parent, 0);
        var list = area.AddComponent<RecyclingListView>();
        list.Source = source;
        list.RowHeight = rowHeight;
        return list;
    }

    /// <summary>The items changed: every row is filled again next frame.</summary>
    public void Refresh()
    {
        _dirty = true;
        foreach (var (_, row) in _live)
        {
            Return(row);
        }

        _live.Clear();
    }

    public void ScrollToItem(int index) => Area.ScrollTo(index * (RowHeight + Spacing));

    protected override void Update() => Rebuild();

    // Late too: a scroll made by a tween or a routine after Update still shows its rows this frame.
    protected override void LateUpdate() => Rebuild();

    private void Rebuild()
    {
        if (Source is null || Area.Content is not { } content)
        {
            return;
        }

        var count = Math.Max(0, Source.ItemCount);
        var step = RowHeight + Spacing;
        var height = count == 0 ? 0 : count * step - Spacing;
        if (content.SizeDelta.Y != height)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, height);
            Area.ScrollTo(Area.Offset);
        }

        var offset = Area.Offset;
        var view = Area.ViewportHeight;
        var first = Math.Max(0, (int)MathF.Floor(offset / step) - 1);
        var last = Math.Min(count - 1, (int)MathF.Floor((offset + view) / step) + 1);

        _keep.Clear();
        foreach (var entry in _live)
        {
            if (entry.Index >= first && entry.Index <= last && !_dirty)
            {
                _keep.Add(entry);
            }
            else
            {
                Return(entry.Row);
            }
        }

        _dirty = false;
        _live.Clear();
        _live.AddRange(_keep);
        for (var i = first; i <= last; i++)
        {
            if (RowFor(i) is not null)
            {
                continue;
            }

            var row = Source.GetObject(i, content);
            row.GameObject.SetActive(true);
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(1, 0);
            row.Pivot = new Vector2(0.5f, 0);
            row.SizeDelta = new Vector2(0, RowHeight);
            row.AnchoredPosition = new Vector2(0, i * step);
            Source.ProvideData(row, i);
            _live.Add((i, row));
        }
    }

    private void Return(RectTransform row)
    {
        if (!row.IsAlive)
        {
            return;
        }

        row.GameObject.SetActive(false);
        Source?.ReturnObject(row);
    }
}
