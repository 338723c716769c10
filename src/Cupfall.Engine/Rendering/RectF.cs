/*
 * Stores a corner and a size, from which edges and hit tests are computed.
 */
using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>An axis-aligned rectangle; in screen space y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Far edges are outside: X 0 with Width 10 excludes 10.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>
    /// Swapped corners give negative sizes, which contain no point.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
