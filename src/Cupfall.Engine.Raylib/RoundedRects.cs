using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Corner radii in pixels turned into raylib's terms: a roundness of 0..1 relative to the shorter side, and a
/// segment count per corner.
/// </summary>
internal static class RoundedRects
{
    /// <summary>Radii below this are drawn square; the difference is not visible.</summary>
    public const float MinRadius = 0.5f;

    public static float Roundness(float radius, float width, float height)
    {
        var shorter = MathF.Min(width, height);
        return shorter <= 0 ? 0 : MathF.Min(1f, 2f * radius / shorter);
    }

    /// <summary>More segments for bigger corners, so they stay smooth without wasting triangles on small ones.</summary>
    public static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2f), 8, 16);

    /// <summary>
    /// raylib strokes a rounded outline outside its rectangle, while a square outline is drawn inside. To keep
    /// every outline inside the given rectangle, the stroke is drawn around the rectangle inset by the
    /// thickness, with the corner radius shrunk to match (kept just above zero so the corners stay rounded).
    /// </summary>
    public static (RectF Inner, float InnerRadius) InsetForOutline(RectF rect, float thickness, float radius)
    {
        var inner = new RectF(rect.X + thickness, rect.Y + thickness, rect.Width - 2 * thickness, rect.Height - 2 * thickness);
        return (inner, MathF.Max(radius - thickness, MinRadius));
    }
}
