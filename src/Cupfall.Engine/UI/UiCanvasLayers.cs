using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// Draws each canvas into pictures of its own and shows them again while nothing on them changes. Every
/// frame each canvas's items are compared with the last frame's (the graphic, its <see cref="Graphic.Version"/>,
/// rectangle, opacity, scale, turn and clip); a graphic seen changing is "live" for <see cref="LiveFrames"/>
/// frames (longer when it changes again soon: <see cref="MaxLiveFrames"/>) and drawn straight to the screen, and the still runs between live ones are each kept as a layer, so
/// an animated part sits on a layer of its own and the drawing order stays as it was. A canvas that moves as a
/// whole (a pop-up growing in) is live until it settles, then drawn once more into its layer. A backend that
/// keeps no pictures (the headless one) gets every item drawn, as before.
/// </summary>
internal sealed class UiCanvasLayers
{
    /// <summary>Frames a change keeps a graphic live: a part that moves often is not drawn into a picture
    /// that is thrown away at once.</summary>
    public const int LiveFrames = 30;

    /// <summary>A graphic that changes again soon after it settled (a countdown, a counter) stays live for twice
    /// the time between its changes, up to this many frames: put into a layer and taken out again at each
    /// change, it would draw the layers around it anew twice a change, a slow frame each time.</summary>
    public const int MaxLiveFrames = 600;

    /// <summary>At most this many layers per canvas; the smallest still runs beyond it are drawn live.</summary>
    public const int MaxLayersPerCanvas = 3;

    // A layer costs a blit of its area; a single item draws for about as much.
    private const int MinItemsPerLayer = 2;

    private readonly Dictionary<Canvas, CanvasLayers> _canvases = [];
    private readonly List<Canvas> _gone = [];
    private int _frame;

    /// <summary>Layers drawn anew in the last frame, for tests and benchmarks.</summary>
    public int RedrawsLastFrame { get; private set; }

    /// <summary>Layers shown from their kept picture in the last frame.</summary>
    public int ReusedLastFrame { get; private set; }

    /// <summary>Items drawn straight to the screen in the last frame (live, or not worth a layer).</summary>
    public int LiveItemsLastFrame { get; private set; }

    /// <summary>The graphics drawn live in the last frame, for finding what keeps a screen from settling.</summary>
    public IEnumerable<Graphic> LiveGraphics(UiSystem ui)
    {
        var items = ui.Layout.Items;
        foreach (var range in ui.Layout.CanvasRanges)
        {
            for (var i = range.Start; i < range.Start + range.Count; i++)
            {
                if (ui.LayoutStamp - items[i].Graphic.ChangedAtLayout < items[i].Graphic.LiveLayouts)
                {
                    yield return items[i].Graphic;
                }
            }
        }
    }

    public void Draw(UiSystem ui, IRenderer renderer)
    {
        _frame++;
        RedrawsLastFrame = 0;
        ReusedLastFrame = 0;
        LiveItemsLastFrame = 0;
        var ranges = ui.Layout.CanvasRanges;
        for (var i = 0; i < ranges.Count; i++)
        {
            var range = ranges[i];
            if (!_canvases.TryGetValue(range.Canvas, out var layers))
            {
                layers = new CanvasLayers(range.Canvas.Name);
                _canvases[range.Canvas] = layers;
            }

            layers.DrawnFrame = _frame;
            layers.Draw(ui, renderer, range.Start, range.Count, this);
        }

        // A canvas no longer drawn lets its pictures go.
        if (_canvases.Count > ranges.Count)
        {
            foreach (var (canvas, layers) in _canvases)
            {
                if (layers.DrawnFrame != _frame)
                {
                    layers.Release();
                    _gone.Add(canvas);
                }
            }

            foreach (var canvas in _gone)
            {
                _canvases.Remove(canvas);
            }

            _gone.Clear();
        }
    }

    public void ReleaseAll()
    {
        foreach (var layers in _canvases.Values)
        {
            layers.Release();
        }

        _canvases.Clear();
    }

    /// <summary>What an item looked like: equal keys draw the same pixels.</summary>
    private readonly record struct ItemKey(Graphic Graphic, int Version, RectF Rect, float Alpha, float Scale, float Rotation, RectF? Clip, bool PictureAlive)
    {
        public static ItemKey Of(in UiDrawItem item) => new(item.Graphic, item.Graphic.Version, item.Rect, item.Alpha, item.Scale, item.Rotation, item.Clip,
            item.Graphic is not Image { Sprite: { } sprite } || sprite.Texture.IsAlive);
    }

    private struct Segment
    {
        public int Start;
        public int Count;
        public bool Live;
        public RenderLayer? Layer;
        public bool Kept;
    }

    private sealed class CanvasLayers(string name)
    {
        private readonly List<ItemKey> _last = [];
        private List<Segment> _segments = [];
        private List<Segment> _next = [];
        private readonly List<RenderLayer> _spare = [];
        private Font? _defaultFont;

        public int DrawnFrame { get; set; }

        public void Draw(UiSystem ui, IRenderer renderer, int start, int count, UiCanvasLayers owner)
        {
            var items = ui.Layout.Items;
            var stamp = ui.LayoutStamp;
            Compare(items, start, count, stamp, ui.DefaultFont);
            Split(items, start, count, stamp);
            KeepLayers();
            for (var s = 0; s < _next.Count; s++)
            {
                var segment = _next[s];
                if (segment.Live || segment.Layer is not { } layer)
                {
                    UiDrawing.DrawRange(ui, renderer, start + segment.Start, segment.Count);
                    owner.LiveItemsLastFrame += segment.Count;
                    continue;
                }

                if (segment.Kept && renderer.DrawLayer(layer))
                {
                    owner.ReusedLastFrame++;
                    continue;
                }

                if (renderer.BeginLayer(layer))
                {
                    UiDrawing.DrawRange(ui, renderer, start + segment.Start, segment.Count);
                    renderer.EndLayer();
                    layer.Redraws++;
                    owner.RedrawsLastFrame++;
                    if (renderer.DrawLayer(layer))
                    {
                        continue;
                    }
                }

                UiDrawing.DrawRange(ui, renderer, start + segment.Start, segment.Count);
            }

            (_segments, _next) = (_next, _segments);
        }

        /// <summary>Marks each graphic drawn differently from the last frame as changed now.</summary>
        private void Compare(List<UiDrawItem> items, int start, int count, int stamp, Font? defaultFont)
        {
            // Another number of items or another default font: everything may have moved.
            if (count != _last.Count || !ReferenceEquals(defaultFont, _defaultFont))
            {
                _defaultFont = defaultFont;
                _last.Clear();
                for (var i = 0; i < count; i++)
                {
                    var item = items[start + i];
                    _last.Add(ItemKey.Of(item));
                    item.Graphic.ChangedAtLayout = stamp;
                }

                return;
            }

            for (var i = 0; i < count; i++)
            {
                var item = items[start + i];
                var key = ItemKey.Of(item);
                if (key != _last[i])
                {
                    _last[i] = key;
                    MarkChanged(item.Graphic, stamp);
                }
            }
        }

        /// <summary>A graphic seen changing: live for <see cref="LiveFrames"/>, or twice the time since its last
        /// change when that was recent, so one that keeps changing every so often stays out of the layers.</summary>
        private static void MarkChanged(Graphic graphic, int stamp)
        {
            var since = stamp - graphic.OwnChangeAtLayout;
            graphic.LiveLayouts = since < MaxLiveFrames ? Math.Clamp(2 * since, LiveFrames, MaxLiveFrames) : LiveFrames;
            graphic.ChangedAtLayout = stamp;
            graphic.OwnChangeAtLayout = stamp;
        }

        /// <summary>Cuts the canvas into runs of live and still items, the still ones becoming layers.</summary>
        private void Split(List<UiDrawItem> items, int start, int count, int stamp)
        {
            _next.Clear();
            for (var i = 0; i < count; i++)
            {
                var graphic = items[start + i].Graphic;
                var live = stamp - graphic.ChangedAtLayout < graphic.LiveLayouts;
                if (_next.Count > 0 && _next[^1].Live == live)
                {
                    var last = _next[^1];
                    last.Count++;
                    _next[^1] = last;
                }
                else
                {
                    _next.Add(new Segment { Start = i, Count = 1, Live = live });
                }
            }

            var layers = 0;
            for (var s = 0; s < _next.Count; s++)
            {
                if (!_next[s].Live)
                {
                    if (_next[s].Count < MinItemsPerLayer)
                    {
                        _next[s] = _next[s] with { Live = true };
                    }
                    else
                    {
                        layers++;
                    }
                }
            }

            for (; layers > MaxLayersPerCanvas; layers--)
            {
                var smallest = -1;
                for (var s = 0; s < _next.Count; s++)
                {
                    if (!_next[s].Live && (smallest < 0 || _next[s].Count < _next[smallest].Count))
                    {
                        smallest = s;
                    }
                }

                _next[smallest] = _next[smallest] with { Live = true };
            }

            // Live runs side by side are one run.
            var w = 0;
            for (var s = 0; s < _next.Count; s++)
            {
                if (w > 0 && _next[s].Live && _next[w - 1].Live)
                {
                    var merged = _next[w - 1];
                    merged.Count += _next[s].Count;
                    _next[w - 1] = merged;
                }
                else
                {
                    _next[w++] = _next[s];
                }
            }

            _next.RemoveRange(w, _next.Count - w);
        }

        /// <summary>A still run that was the same still run last frame keeps its picture; the others take a spare.</summary>
        private void KeepLayers()
        {
            for (var s = 0; s < _next.Count; s++)
            {
                if (_next[s].Live)
                {
                    continue;
                }

                for (var p = 0; p < _segments.Count; p++)
                {
                    var before = _segments[p];
                    if (!before.Live && before.Layer is not null && before.Start == _next[s].Start && before.Count == _next[s].Count)
                    {
                        _next[s] = _next[s] with { Layer = before.Layer, Kept = true };
                        _segments[p] = before with { Layer = null };
                        break;
                    }
                }
            }

            for (var p = 0; p < _segments.Count; p++)
            {
                if (_segments[p].Layer is { } unused)
                {
                    _spare.Add(unused);
                }
            }

            for (var s = 0; s < _next.Count; s++)
            {
                if (!_next[s].Live && _next[s].Layer is null)
                {
                    RenderLayer layer;
                    if (_spare.Count > 0)
                    {
                        layer = _spare[^1];
                        _spare.RemoveAt(_spare.Count - 1);
                    }
                    else
                    {
                        layer = new RenderLayer(name);
                    }

                    _next[s] = _next[s] with { Layer = layer, Kept = false };
                }
            }

            while (_spare.Count > MaxLayersPerCanvas)
            {
                _spare[^1].Release();
                _spare.RemoveAt(_spare.Count - 1);
            }
        }

        public void Release()
        {
            foreach (var segment in _segments)
            {
                segment.Layer?.Release();
            }

            foreach (var layer in _spare)
            {
                layer.Release();
            }

            _segments.Clear();
            _spare.Clear();
            _last.Clear();
        }
    }
}
