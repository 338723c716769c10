using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>A rectangle of a texture, with a pivot in 0..1 of that rectangle, drawn at a pixel density.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>A sprite that covers the whole texture with its pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
