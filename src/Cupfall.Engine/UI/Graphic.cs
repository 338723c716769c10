using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>Something a UI element draws. A raycast target can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint from a button's state, multiplied in when drawn.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The button whose state tints this graphic, so the layout finds it without a search.</summary>
    internal Button? TintOwner { get; set; }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"UI element '{Name}' has no RectTransform.");

    private RectTransform? _rect;

    /// <summary>Draws one item of the layout's list: its rectangle on screen, opacity, pixels per canvas unit and turn.</summary>
    internal abstract void Draw(IRenderer renderer, in UiDrawItem item, UiSystem ui);
}
