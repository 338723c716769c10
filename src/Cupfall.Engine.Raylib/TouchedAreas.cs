using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The parts of a UI layer its drawing touched, as a few boxes that never overlap: a layer shown again is copied
/// box by box, so a bar with items at both ends (the match's top bar) costs its items' pixels rather than the
/// whole strip between them. Boxes that would overlap are joined, so no pixel is blended twice; what lies outside
/// every box was never drawn and is clear. No allocation after construction.
/// </summary>
internal sealed class TouchedAreas
{
    /// <summary>At most this many boxes; each costs a draw when the layer is shown.</summary>
    public const int MaxBoxes = 4;

    // Two boxes are joined while the joined box covers no more than this many pixels beyond the two.
    private const float JoinSlack = 4096f;

    private readonly float[] _left = new float[MaxBoxes], _top = new float[MaxBoxes], _right = new float[MaxBoxes], _bottom = new float[MaxBoxes];
    private readonly PixelBox[] _boxes = new PixelBox[MaxBoxes];
    private int _count;

    public void Clear()
    {
        _count = 0;
        Count = 0;
    }

    /// <summary>Widens the touched parts by <paramref name="r"/>.</summary>
    public void Add(RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var (l, t, rt, b) = (r.X, r.Y, r.Right, r.Bottom);
        var best = -1;
        var bestGrowth = float.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var growth = Area(MathF.Min(l, _left[i]), MathF.Min(t, _top[i]), MathF.Max(rt, _right[i]), MathF.Max(b, _bottom[i]))
                         - Area(_left[i], _top[i], _right[i], _bottom[i]) - Area(l, t, rt, b);
            if (growth < bestGrowth)
            {
                (best, bestGrowth) = (i, growth);
            }
        }

        if (best >= 0 && (bestGrowth <= JoinSlack || _count == MaxBoxes))
        {
            Join(best, l, t, rt, b);
            return;
        }

        (_left[_count], _top[_count], _right[_count], _bottom[_count]) = (l, t, rt, b);
        _count++;
    }

    /// <summary>The boxes in whole pixels within a <paramref name="width"/> × <paramref name="height"/> picture,
    /// none overlapping another; read them with <see cref="this[int]"/> up to <see cref="Count"/>.</summary>
    public void Finish(int width, int height)
    {
        Count = 0;
        for (var i = 0; i < _count; i++)
        {
            var left = (int)MathF.Max(0, MathF.Floor(_left[i]));
            var top = (int)MathF.Max(0, MathF.Floor(_top[i]));
            var right = (int)MathF.Min(width, MathF.Ceiling(_right[i]));
            var bottom = (int)MathF.Min(height, MathF.Ceiling(_bottom[i]));
            if (right > left && bottom > top)
            {
                _boxes[Count++] = new PixelBox(left, top, right - left, bottom - top);
            }
        }

        // Rounding out to whole pixels can make boxes meet that did not; join until none overlaps.
        for (var joined = true; joined;)
        {
            joined = false;
            for (var i = 0; i < Count && !joined; i++)
            {
                for (var j = i + 1; j < Count && !joined; j++)
                {
                    if (_boxes[i].Overlaps(_boxes[j]))
                    {
                        _boxes[i] = _boxes[i].Union(_boxes[j]);
                        _boxes[j] = _boxes[--Count];
                        joined = true;
                    }
                }
            }
        }
    }

    /// <summary>Boxes after <see cref="Finish"/>; zero when nothing was drawn.</summary>
    public int Count { get; private set; }

    public PixelBox this[int index] => _boxes[index];

    private void Join(int i, float l, float t, float r, float b)
    {
        _left[i] = MathF.Min(_left[i], l);
        _top[i] = MathF.Min(_top[i], t);
        _right[i] = MathF.Max(_right[i], r);
        _bottom[i] = MathF.Max(_bottom[i], b);
    }

    private static float Area(float l, float t, float r, float b) => (r - l) * (b - t);
}

/// <summary>A box of whole pixels, y down.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool Overlaps(PixelBox o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    public PixelBox Union(PixelBox o)
    {
        var left = Math.Min(X, o.X);
        var top = Math.Min(Y, o.Y);
        return new PixelBox(left, top, Math.Max(X + Width, o.X + o.Width) - left, Math.Max(Y + Height, o.Y + o.Height) - top);
    }
}
