using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI.Layout;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places its active children one after another along one axis, each at its preferred size plus a share of
/// the room left over by flexible size. Across the axis a child fills the group when
/// <see cref="ControlChildCrossSize"/> is on, or keeps its own size aligned by <see cref="ChildAlignment"/>.
/// The layout pass drives the children's anchors, position and size; setting them by hand has no lasting effect.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];

    protected LayoutGroup(bool vertical) => IsVertical = vertical;

    public bool IsVertical { get; }

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>0 = start, 0.5 = centre, 1 = end, across the axis; along it, where spare room goes.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ControlChildCrossSize { get; set; } = true;

    /// <summary>The size this group wants: its children's preferred sizes, spacing and padding.</summary>
    public Vector2 PreferredSize()
    {
        Collect();
        float along = 0, across = 0;
        foreach (var c in _children)
        {
            var p = PreferredSizeOf(c);
            along += IsVertical ? p.Y : p.X;
            across = MathF.Max(across, IsVertical ? p.X : p.Y);
        }

        along += Spacing * Math.Max(0, _children.Count - 1);
        return IsVertical
            ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
            : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
    }

    /// <summary>An element's preferred size: its layout element's, its own group's, or its own size.</summary>
    public static Vector2 PreferredSizeOf(RectTransform rt)
    {
        var own = rt.SizeDelta;
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group && rt.GetComponent<ContentSizeFitter>() is null)
        {
            own = group.PreferredSize();
        }

        if (rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e)
        {
            own = new Vector2(e.PreferredWidth >= 0 ? e.PreferredWidth : MathF.Max(own.X, e.MinWidth), e.PreferredHeight >= 0 ? e.PreferredHeight : MathF.Max(own.Y, e.MinHeight));
        }

        return own;
    }

    private static float Flexible(RectTransform rt, bool vertical) =>
        rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e ? MathF.Max(0, vertical ? e.FlexibleHeight : e.FlexibleWidth) : 0;

    private void Collect()
    {
        _children.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.ActiveSelf && go.GetComponent<RectTransform>() is { } rt && go.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                _children.Add(rt);
            }
        }
    }

    /// <summary>Places the children inside <paramref name="rect"/>, the group's own rectangle.</summary>
    internal void Arrange(RectF rect)
    {
        Collect();
        if (_children.Count == 0)
        {
            return;
        }

        var inner = new RectF(rect.X + Padding.Left, rect.Y + Padding.Top, rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var available = IsVertical ? inner.Height : inner.Width;
        float preferred = 0, flexible = 0;
        foreach (var c in _children)
        {
            var p = PreferredSizeOf(c);
            preferred += IsVertical ? p.Y : p.X;
            flexible += Flexible(c, IsVertical);
        }

        var spare = available - preferred - Spacing * (_children.Count - 1);
        var column = (int)ChildAlignment % 3 / 2f;
        var row = (int)ChildAlignment / 3 / 2f;
        var alongAlign = IsVertical ? row : column;
        var acrossAlign = IsVertical ? column : row;
        var cursor = flexible > 0 || spare <= 0 ? 0 : spare * alongAlign;
        foreach (var c in _children)
        {
            var p = PreferredSizeOf(c);
            var along = (IsVertical ? p.Y : p.X) + (flexible > 0 && spare > 0 ? spare * Flexible(c, IsVertical) / flexible : 0);
            var acrossRoom = IsVertical ? inner.Width : inner.Height;
            var across = ControlChildCrossSize ? acrossRoom : (IsVertical ? p.X : p.Y);
            var acrossAt = (acrossRoom - across) * acrossAlign;
            var size = IsVertical ? new Vector2(across, along) : new Vector2(along, across);
            var topLeft = IsVertical ? new Vector2(Padding.Left + acrossAt, Padding.Top + cursor) : new Vector2(Padding.Left + cursor, Padding.Top + acrossAt);
            c.AnchorMin = Vector2.Zero;
            c.AnchorMax = Vector2.Zero;
            c.SizeDelta = size;
            c.AnchoredPosition = topLeft + size * c.Pivot;
            cursor += along + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup() : base(vertical: true) { }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() : base(vertical: false) { }
}
