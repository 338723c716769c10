using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI.Controls;

/// <summary>
/// A masked, vertically scrolling area: its object is the viewport (give it a <see cref="RectMask"/>, which
/// <see cref="Create"/> does) and <see cref="Content"/> the tall element inside it. Dragging and the wheel
/// scroll it; a linked <see cref="Scrollbar"/> shows and sets the place.
/// </summary>
public sealed class ScrollArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? _scrollbar;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units scrolled by one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled down, in canvas units (0 at the top).</summary>
    public float Offset { get; private set; }

    public float ContentHeight => Content?.SizeDelta.Y ?? 0;

    /// <summary>The viewport's height in canvas units, from the last layout (or worked out now before the first).</summary>
    public float ViewportHeight
    {
        get
        {
            var rt = GetComponent<RectTransform>()!;
            if (rt.LayoutFrame >= 0)
            {
                return rt.LocalRect.Height;
            }

            UiGeometry.Resolve(rt, out var rect, out _);
            return rect.Height;
        }
    }

    public float MaxOffset => MathF.Max(0, ContentHeight - ViewportHeight);

    public bool IsDragging { get; private set; }

    /// <summary>A flicked list keeps gliding after release and slows to a stop.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a gliding list keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units a second, positive downwards through the content.</summary>
    public float Velocity { get; private set; }

    public event Action<float>? Scrolled;

    public Scrollbar? Scrollbar
    {
        get => _scrollbar;
        set
        {
            if (_scrollbar is not null)
            {
                _scrollbar.ValueChanged -= OnScrollbarMoved;
            }

            _scrollbar = value;
            if (value is not null)
            {
                value.ValueChanged += OnScrollbarMoved;
                SyncScrollbar();
            }
        }
    }

    /// <summary>A viewport with a mask and a content element whose top sits at the viewport's top.</summary>
    public static ScrollArea Create(string name, Component parent, float contentHeight)
    {
        var viewport = Ui.CreateRect(name, parent);
        viewport.AddComponent<RectMask>();
        var content = Ui.CreateRect("Content", viewport);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        var area = viewport.AddComponent<ScrollArea>();
        area.Content = content;
        return area;
    }

    public void ScrollTo(float offset)
    {
        var clamped = Math.Clamp(float.IsFinite(offset) ? offset : 0, 0, MaxOffset);
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -clamped);
        }

        if (clamped == Offset)
        {
            return;
        }

        Offset = clamped;
        SyncScrollbar();
        Scrolled?.Invoke(clamped);
    }

    /// <summary>Pixels to canvas units for this area's canvas.</summary>
    private float PixelsPerUnit
    {
        get
        {
            var rt = GetComponent<RectTransform>()!;
            return rt.LocalRect.Height > 0 ? rt.ScreenRect.Height / rt.LocalRect.Height : 1f;
        }
    }

    private float _seenContent = -1;
    private float _seenViewport = -1;

    // Content fitted by the layout, or a resized viewport, changes the range: clamp again and resize the bar.
    protected override void LateUpdate()
    {
        Glide();
        var content = ContentHeight;
        var view = ViewportHeight;
        if (content == _seenContent && view == _seenViewport)
        {
            return;
        }

        _seenContent = content;
        _seenViewport = view;
        ScrollTo(Offset);
        SyncScrollbar();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        Velocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        var step = -e.Delta.Y / PixelsPerUnit;
        ScrollTo(Offset + step);
        // Smoothed over a few frames, so the speed at release is the flick's and not one frame's jitter.
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            Velocity = Velocity * 0.5f + step / dt * 0.5f;
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        IsDragging = false;
        if (!Inertia)
        {
            Velocity = 0;
        }
    }

    public void OnScroll(PointerEvent e)
    {
        Velocity = 0;
        ScrollTo(Offset - e.Wheel * WheelStep);
    }

    private void Glide()
    {
        if (IsDragging || Velocity == 0)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        var before = Offset;
        ScrollTo(Offset + Velocity * dt);
        // Stopped by an end of the content, or slowed below a unit a second: at rest.
        if (Offset == before || MathF.Abs(Velocity) < 1f)
        {
            Velocity = 0;
        }
    }

    private void OnScrollbarMoved(float value) => ScrollTo(value * MaxOffset);

    private void SyncScrollbar()
    {
        if (_scrollbar is null)
        {
            return;
        }

        var content = ContentHeight;
        _scrollbar.Size = content <= 0 ? 1 : ViewportHeight / content;
        _scrollbar.SetValueWithoutNotify(MaxOffset <= 0 ? 0 : Offset / MaxOffset);
    }
}
