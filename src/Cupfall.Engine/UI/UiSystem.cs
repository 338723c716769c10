using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// Lays out, draws and routes the pointer to every enabled canvas. Layout runs in managed code, so hit
/// testing and the script's queries give the same answers with or without a window.
/// </summary>
public sealed class UiSystem
{
    private readonly GameLoop _loop;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _drawList = [];
    private readonly List<float> _drawAlpha = [];
    private readonly List<float> _drawScale = [];
    private int _registrations;
    private int _layoutStamp;
    private Component? _pressTarget;
    private Button? _pressedButton;
    private Vector2 _pressPosition;

    internal UiSystem(GameLoop loop) => _loop = loop;

    /// <summary>The font of labels that name none.</summary>
    public Font? DefaultFont { get; set; }

    private readonly Dictionary<string, Font> _fonts = [];

    public void RegisterFont(string name, Font font)
    {
        _fonts[name] = font;
        DefaultFont ??= font;
    }

    public Font? GetFont(string name) => _fonts.GetValueOrDefault(name) ?? DefaultFont;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts layouts, so an element can tell whether the last one reached it.</summary>
    internal int LayoutStamp => _layoutStamp;

    /// <summary>True while the pointer is over a raycast target, so world input can leave it alone.</summary>
    public bool IsPointerOverUi { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    private static int DrawOrder(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    /// <summary>Sort orders may change at any time (a canvas is made, then raised), so the order is checked each layout.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            if (DrawOrder(_canvases[i - 1], _canvases[i]) > 0)
            {
                _canvases.Sort(s_drawOrder);
                return;
            }
        }
    }

    private static readonly Comparison<Canvas> s_drawOrder = DrawOrder;

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out every canvas for the current screen; drawing and hit testing read the result.</summary>
    public void UpdateLayout()
    {
        _layoutStamp++;
        _drawList.Clear();
        _drawAlpha.Clear();
        _drawScale.Clear();
        SortCanvases();
        var screen = _loop.Renderer.ScreenSize;
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var scale = canvas.UpdateScale(screen);
            var canvasRect = new RectF(0, 0, screen.X / scale, screen.Y / scale);
            var root = canvas.GameObject.GetComponent<RectTransform>();
            if (root is not null)
            {
                root.LocalRect = canvasRect;
            }

            LayoutNode(canvas.GameObject, canvasRect, new Affine(scale, scale, 0, 0), 1f, true, true, isCanvasRoot: true);
        }
    }

    private void LayoutNode(GameObject obj, RectF parentRect, Affine parentToScreen, float alpha, bool interactable, bool blocks, bool isCanvasRoot = false)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rt = obj.GetComponent<RectTransform>();
        var localRect = parentRect;
        var toScreen = parentToScreen;
        if (rt is not null)
        {
            if (!isCanvasRoot)
            {
                localRect = rt.ComputeLocalRect(parentRect);
            }

            // Scale about the pivot: the element and its children shrink or grow together.
            var scale = obj.Transform.LocalScale;
            var pivot = new Vector2(localRect.X + localRect.Width * rt.Pivot.X, localRect.Y + localRect.Height * rt.Pivot.Y);
            toScreen = parentToScreen.Compose(new Affine(scale.X, scale.Y, pivot.X * (1 - scale.X), pivot.Y * (1 - scale.Y)));

            if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }

            rt.LocalRect = localRect;
            rt.ScreenRect = toScreen.Apply(localRect);
            rt.EffectiveAlpha = alpha;
            rt.EffectiveInteractable = interactable;
            rt.EffectiveBlocksRaycasts = blocks;
            rt.IsVisible = alpha > 0.001f && rt.ScreenRect.Width > 0.01f && rt.ScreenRect.Height > 0.01f;
            rt.LayoutFrame = _layoutStamp;

            if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic && rt.IsVisible)
            {
                _drawList.Add(graphic);
                _drawAlpha.Add(alpha);
                _drawScale.Add(MathF.Abs(toScreen.ScaleY));
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A canvas inside another is a root of its own: it is laid out and drawn in its own sort order.
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }

            LayoutNode(child, localRect, toScreen, alpha, interactable, blocks);
        }
    }

    internal void Render(IRenderer renderer)
    {
        UpdateLayout();
        for (var i = 0; i < _drawList.Count; i++)
        {
            var g = _drawList[i];
            if (!g.IsAlive)
            {
                continue;
            }

            // Text sizes follow the element's own scale (pop-ups that grow in), relative to the canvas scale.
            g.Draw(renderer, g.RectTransform.ScreenRect, _drawAlpha[i], _drawScale[i], this);
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.IsAlive || !g.RaycastTarget)
            {
                continue;
            }

            var rt = g.RectTransform;
            if (rt.EffectiveBlocksRaycasts && rt.ScreenRect.Contains(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    internal void ProcessInput()
    {
        if (_canvases.Count == 0)
        {
            IsPointerOverUi = false;
            return;
        }

        UpdateLayout();
        var input = _loop.Input;
        var hit = HitTest(input.PointerPosition);
        IsPointerOverUi = hit is not null;
        var hoveredButton = hit?.GameObject.GetComponentInParent<Button>();

        if (input.PointerPressed)
        {
            _pressPosition = input.PointerPosition;
            _pressedButton = hoveredButton is { IsInteractable: true } ? hoveredButton : null;
            var down = FindHandler<IPointerDownHandler>(hit);
            _pressTarget = down as Component ?? FindHandler<IDragHandler>(hit) as Component ?? FindHandler<IPointerUpHandler>(hit) as Component;
            down?.OnPointerDown(Event(input));
        }
        else if (input.PointerHeld && _pressTarget is IDragHandler drag && EngineObject.IsLive(_pressTarget) && input.PointerDelta != Vector2.Zero)
        {
            drag.OnDrag(Event(input));
        }

        if (input.PointerReleased)
        {
            if (_pressTarget is IPointerUpHandler up && EngineObject.IsLive(_pressTarget))
            {
                up.OnPointerUp(Event(input));
            }

            if (_pressedButton is { IsAlive: true } pressed && hoveredButton == pressed)
            {
                pressed.OnPointerClick(Event(input));
            }

            _pressedButton = null;
            _pressTarget = null;
        }

        TintButtons(hoveredButton);
    }

    private PointerEvent Event(Input.InputState input) => new(input.PointerPosition, input.PointerDelta, _pressPosition);

    private static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void TintButtons(Button? hovered)
    {
        foreach (var g in _drawList)
        {
            if (g.GameObject.GetComponent<Button>() is { } b && b.TargetGraphic == g)
            {
                b.ApplyTint(hovered == b, _pressedButton == b && _loop.Input.PointerHeld);
            }
        }
    }

    /// <summary>Every label drawn in the last layout, in drawing order.</summary>
    public IEnumerable<Label> VisibleLabels()
    {
        foreach (var g in _drawList)
        {
            if (g is Label { IsAlive: true } label && label.Text.Length > 0 && OnScreen(label.RectTransform.ScreenRect))
            {
                yield return label;
            }
        }
    }

    /// <summary>Every button drawn in the last layout that accepts the pointer now.</summary>
    public IEnumerable<Button> InteractableButtons()
    {
        var seen = new HashSet<Button>();
        foreach (var g in _drawList)
        {
            if (g.GameObject.GetComponentInParent<Button>() is { } b && b.IsInteractable && b.GameObject.GetComponent<RectTransform>() is { IsVisible: true } rt
                && rt.EffectiveBlocksRaycasts && OnScreen(rt.ScreenRect) && seen.Add(b))
            {
                yield return b;
            }
        }
    }

    private bool OnScreen(RectF r)
    {
        var s = _loop.Renderer.ScreenSize;
        return r.Right > 0 && r.Bottom > 0 && r.X < s.X && r.Y < s.Y;
    }

    /// <summary>A 2D scale and offset: screen = local × scale + offset.</summary>
    private readonly record struct Affine(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
    {
        public RectF Apply(RectF r)
        {
            var x0 = r.X * ScaleX + OffsetX;
            var y0 = r.Y * ScaleY + OffsetY;
            var x1 = r.Right * ScaleX + OffsetX;
            var y1 = r.Bottom * ScaleY + OffsetY;
            return RectF.FromMinMax(new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1)), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
        }

        /// <summary>This transform applied after <paramref name="inner"/>.</summary>
        public Affine Compose(Affine inner) =>
            new(ScaleX * inner.ScaleX, ScaleY * inner.ScaleY, inner.OffsetX * ScaleX + OffsetX, inner.OffsetY * ScaleY + OffsetY);
    }
}
