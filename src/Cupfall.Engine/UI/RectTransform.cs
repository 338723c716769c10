using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors and pivot are fractions of the parent's
/// rectangle with (0, 0) at the top left and y downwards; the object's local scale scales the element about
/// its pivot, and its children with it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the point the anchors give, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's rectangle in its own unscaled frame, as laid out last.</summary>
    public RectF LocalRect { get; internal set; }

    /// <summary>The element's rectangle on screen in pixels, as laid out last.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Opacity after every enclosing group's alpha, as laid out last.</summary>
    public float EffectiveAlpha { get; internal set; }

    /// <summary>Whether every enclosing group lets the pointer through and is interactable, as laid out last.</summary>
    public bool EffectiveInteractable { get; internal set; }

    internal bool EffectiveBlocksRaycasts { get; set; }

    /// <summary>True when the element was drawn in the last layout: active, opaque enough, not scaled to nothing.</summary>
    public bool IsVisible
    {
        // An element under an inactive object is skipped by the layout, so its own mark would be left over.
        get => _visible && LayoutFrame == Loop.Ui.LayoutStamp;
        internal set => _visible = value;
    }

    private bool _visible;

    internal int LayoutFrame { get; set; } = -1;

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of the parent (anchor and pivot the same).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal RectF ComputeLocalRect(RectF parent)
    {
        var anchorMinPos = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMaxPos = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = anchorMaxPos - anchorMinPos + SizeDelta;
        var pivotPos = anchorMinPos + (anchorMaxPos - anchorMinPos) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
