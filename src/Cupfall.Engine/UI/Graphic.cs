using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>Something a UI element draws. A raycast target can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _stateTint = Color.White;

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint from a button's state, multiplied in when drawn.</summary>
    internal Color StateTint
    {
        get => _stateTint;
        set => Set(ref _stateTint, value);
    }

    /// <summary>Moves on whenever something this graphic draws with changes, so a canvas drawn once into
    /// a picture knows when to draw it again.</summary>
    internal int Version { get; private set; }

    /// <summary>The layout when the UI last saw this graphic drawn differently (see <see cref="UiCanvasLayers"/>).</summary>
    internal int ChangedAtLayout { get; set; } = int.MinValue / 2;

    /// <summary>Layouts the graphic stays drawn live after its last change (see <see cref="UiCanvasLayers"/>).</summary>
    internal int LiveLayouts { get; set; } = UiCanvasLayers.LiveFrames;

    /// <summary>The layout of the graphic's own last change, not counting its canvas being drawn anew.</summary>
    internal int OwnChangeAtLayout { get; set; } = int.MinValue / 2;

    /// <summary>Sets a field that changes how the graphic looks, moving <see cref="Version"/> on when it does.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }

    /// <summary>The button whose state tints this graphic, so the layout finds it without a search.</summary>
    internal Button? TintOwner { get; set; }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"UI element '{Name}' has no RectTransform.");

    private RectTransform? _rect;

    /// <summary>Draws one item of the layout's list: its rectangle on screen, opacity, pixels per canvas unit and turn.</summary>
    internal abstract void Draw(IRenderer renderer, in UiDrawItem item, UiSystem ui);
}
