using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors and pivot are fractions of the parent's
/// rectangle with (0, 0) at the top left and y downwards. The object's local scale and its rotation about Z
/// act about the pivot, and its local position (x, y in canvas units, y down) moves it further; children
/// follow all three.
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

    /// <summary>The element's rectangle in its parent's frame, before its own scale and rotation, as laid out last.</summary>
    public RectF LocalRect { get; internal set; }

    /// <summary>The screen-aligned bounds of the element on screen in pixels, as laid out last.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Opacity after every enclosing group's alpha, as laid out last.</summary>
    public float EffectiveAlpha { get; internal set; }

    /// <summary>Whether every enclosing group lets the pointer through and is interactable, as laid out last.</summary>
    public bool EffectiveInteractable { get; internal set; }

    internal bool EffectiveBlocksRaycasts { get; set; }

    /// <summary>Maps the element's frame (where <see cref="LocalRect"/> lies) to screen pixels, as laid out last.</summary>
    internal Matrix3x2 FrameToScreen { get; set; } = Matrix3x2.Identity;

    /// <summary>The screen area the enclosing masks leave open, when there is one.</summary>
    internal RectF? Clip { get; set; }

    /// <summary>True when the element was drawn in the last layout: active, opaque enough, not scaled to nothing,
    /// and not wholly outside the masks around it.</summary>
    public bool IsVisible
    {
        // An element under an inactive object is skipped by the layout, so its own mark would be left over.
        get => _visible && LayoutFrame == Loop.Ui.LayoutStamp;
        internal set => _visible = value;
    }

    private bool _visible;

    internal int LayoutFrame { get; set; } = -1;

    /// <summary>Rotation on screen in degrees, counter-clockwise, about the pivot (the object's rotation about Z).</summary>
    public float RotationDegrees
    {
        get => UiGeometry.ZDegrees(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Where the pivot stands on screen now, from the current values of this element and its parents.</summary>
    public Vector2 PivotScreenPoint
    {
        get
        {
            UiGeometry.Resolve(this, out var rect, out var frame);
            return Vector2.Transform(PivotPoint(rect), frame);
        }
    }

    /// <summary>The four corners on screen now (top left, top right, bottom right, bottom left).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        UiGeometry.Resolve(this, out var r, out var frame);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), frame);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Y), frame);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), frame);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Bottom), frame);
    }

    /// <summary>A screen point in this element's own frame, the space of its rectangle (null when the element is scaled to nothing).</summary>
    public Vector2? ScreenToLocalPoint(Vector2 screenPoint)
    {
        UiGeometry.Resolve(this, out _, out var frame);
        return Matrix3x2.Invert(frame, out var inverse) ? Vector2.Transform(screenPoint, inverse) : null;
    }

    /// <summary>The anchored position that would put this element's pivot on <paramref name="screenPoint"/>.</summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screenPoint)
    {
        UiGeometry.ResolveParent(this, out var parentRect, out var parentFrame);
        if (!Matrix3x2.Invert(parentFrame, out var inverse))
        {
            return AnchoredPosition;
        }

        var inParent = Vector2.Transform(screenPoint, inverse);
        var local = Transform.LocalPosition;
        return inParent - AnchorPivotBase(parentRect) - new Vector2(local.X, local.Y);
    }

    /// <summary>The anchored position at which this element's pivot stands where <paramref name="marker"/>'s does.</summary>
    public Vector2 AnchoredPositionAt(RectTransform marker) => ScreenToAnchoredPosition(marker.PivotScreenPoint);

    internal Vector2 PivotPoint(RectF rect) => new(rect.X + rect.Width * Pivot.X, rect.Y + rect.Height * Pivot.Y);

    private Vector2 AnchorPivotBase(RectF parent)
    {
        var anchorMinPos = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMaxPos = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        return anchorMinPos + (anchorMaxPos - anchorMinPos) * Pivot;
    }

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
