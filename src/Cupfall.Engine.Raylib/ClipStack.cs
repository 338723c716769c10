using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Raylib;

/// <summary>A clip rectangle in whole pixels, as the scissor test takes it.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Nested clips: each pushed rectangle is cut to the one below it, so a scroll view inside a panel never draws
/// outside the panel. Rectangles grow outwards to whole pixels so an edge pixel that is partly inside still draws.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<PixelRect> _stack = [];

    public int Count => _stack.Count;

    public PixelRect? Current => _stack.Count == 0 ? null : _stack[^1];

    /// <returns>The clip now in effect.</returns>
    public PixelRect Push(RectF rect)
    {
        var x0 = (int)MathF.Floor(rect.X);
        var y0 = (int)MathF.Floor(rect.Y);
        var x1 = (int)MathF.Ceiling(rect.Right);
        var y1 = (int)MathF.Ceiling(rect.Bottom);
        if (Current is { } outer)
        {
            x0 = Math.Max(x0, outer.X);
            y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.Width);
            y1 = Math.Min(y1, outer.Y + outer.Height);
        }

        var clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Add(clip);
        return clip;
    }

    /// <returns>The clip in effect after the pop, or null when none is left. An unmatched pop is ignored.</returns>
    public PixelRect? Pop()
    {
        if (_stack.Count > 0)
        {
            _stack.RemoveAt(_stack.Count - 1);
        }

        return Current;
    }

    public void Clear() => _stack.Clear();
}
