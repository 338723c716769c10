using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI.Controls;

/// <summary>
/// A vertical scroll bar: a track with a handle whose length shows how much of the content is in view and
/// whose place shows <see cref="Value"/> (0 at the top, 1 at the bottom). Dragging anywhere on it moves the
/// handle; a scroll area linked to it follows.
/// </summary>
public sealed class Scrollbar : Component, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _size = 0.2f;

    /// <summary>The handle; laid out along the track by the bar.</summary>
    public RectTransform? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The handle's length as a share of the track (0.05 to 1).</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0.05f, 1f);
            PlaceHandle();
        }
    }

    public bool Interactable { get; set; } = true;

    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without telling listeners (a scroll area that moved on its own).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        if (value == _value)
        {
            return;
        }

        _value = value;
        PlaceHandle();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    protected override void Awake() => PlaceHandle();

    private void PlaceHandle()
    {
        if (Handle is null)
        {
            return;
        }

        var start = _value * (1 - _size);
        Handle.AnchorMin = new Vector2(0, start);
        Handle.AnchorMax = new Vector2(1, start + _size);
        Handle.SizeDelta = Vector2.Zero;
        Handle.AnchoredPosition = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!Interactable || GetComponent<RectTransform>() is not { } track)
        {
            return;
        }

        var travel = track.ScreenRect.Height * (1 - _size);
        if (travel > 0.5f)
        {
            Value += e.Delta.Y / travel;
        }
    }
}
