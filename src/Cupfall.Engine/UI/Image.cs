using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>A coloured rectangle, optionally rounded or graded, or a picture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _cornerRadius;
    private Color? _gradientBottom;
    private bool _preserveAspect;
    private Color? _outlineColor;
    private float _outlineThickness = 2f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Corner radius in canvas units, for plain rectangles.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, value);
    }

    /// <summary>When set, the rectangle fades from <see cref="Graphic.Color"/> at the top to this at the bottom
    /// (within its rounded corners when it has a radius).</summary>
    public Color? GradientBottom
    {
        get => _gradientBottom;
        set => Set(ref _gradientBottom, value);
    }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public Color? OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }
    public float OutlineThickness
    {
        get => _outlineThickness;
        set => Set(ref _outlineThickness, value);
    }

    internal override void Draw(IRenderer renderer, in UiDrawItem item, UiSystem ui)
    {
        var screenRect = item.Rect;
        var alpha = item.Alpha;
        var scale = item.Scale;
        var tint = Color * StateTint;
        tint = tint.WithAlpha(tint.A * alpha);
        if (Sprite is { } sprite)
        {
            var destination = PreserveAspect ? Fit(screenRect, sprite.Rect.Size.X, sprite.Rect.Size.Y) : screenRect;
            if (item.Rotation != 0)
            {
                renderer.DrawSpriteRotated(sprite, destination, tint, item.Rotation);
            }
            else
            {
                renderer.DrawSprite(sprite, destination, tint);
            }
        }
        else if (GradientBottom is { } bottom)
        {
            var b = bottom * StateTint;
            DrawGradient(renderer, screenRect, tint, b.WithAlpha(b.A * alpha), CornerRadius * scale);
        }
        else if (item.Rotation != 0 && CornerRadius <= 0)
        {
            renderer.DrawRectRotated(screenRect, tint, item.Rotation);
        }
        else
        {
            // Rounded rectangles are drawn upright even when their element is turned.
            renderer.DrawRect(screenRect, tint, CornerRadius * scale);
        }

        if (OutlineColor is { } outline)
        {
            renderer.DrawRectOutline(screenRect, outline.WithAlpha(outline.A * alpha), OutlineThickness * scale, CornerRadius * scale);
        }
    }

    /// <summary>
    /// A graded rectangle, rounded when asked: the renderer grades only square rectangles, so a rounded one is its
    /// bottom colour rounded, a rounded cap of the top colour, and the grade between the two caps, where the
    /// sides are straight. Meant for opaque colours (translucent ones would show where the parts overlap).
    /// </summary>
    private static void DrawGradient(IRenderer renderer, RectF rect, Color top, Color bottom, float radius)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (r <= 0)
        {
            renderer.DrawGradient(rect, top, bottom);
            return;
        }

        renderer.DrawRect(rect, bottom, r);
        renderer.DrawRect(rect with { Height = 2 * r }, top, r);
        if (rect.Height > 2 * r)
        {
            renderer.DrawGradient(rect with { Y = rect.Y + r, Height = rect.Height - (2 * r) }, top, bottom);
        }
    }

    private static RectF Fit(RectF r, float w, float h)
    {
        if (w <= 0 || h <= 0)
        {
            return r;
        }

        var s = MathF.Min(r.Width / w, r.Height / h);
        var size = new System.Numerics.Vector2(w * s, h * s);
        return new RectF(r.Center.X - size.X / 2, r.Center.Y - size.Y / 2, size.X, size.Y);
    }
}
