using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// The UI of one loop: the enabled canvases and fonts, and the four parts that work on them, each in its own
/// file: the layout pass (<see cref="UiLayout"/>), pointer events (<see cref="UiPointer"/>), the keyboard and
/// its focus (<see cref="UiKeyboard"/>), drawing (<see cref="UiDrawing"/>) and queries (<see cref="UiQueries"/>).
/// Layout runs once a frame, just before drawing; the next frame's pointer events and the script's queries
/// read that layout, so they act on what the player saw. It all runs in managed code, with or without a window.
/// </summary>
public sealed class UiSystem
{
    private readonly GameLoop _loop;
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<string, Font> _fonts = [];
    private readonly UiPointer _pointer;
    private readonly UiQueries _queries;
    private int _registrations;

    internal UiSystem(GameLoop loop)
    {
        _loop = loop;
        _pointer = new UiPointer(this);
        _queries = new UiQueries(this);
        Navigation = new UiFocusNavigator(this);
    }

    /// <summary>Moving a focus ring over the buttons with the arrows, and pressing with Enter.</summary>
    public UiFocusNavigator Navigation { get; }

    internal UiLayout Layout { get; } = new();

    /// <summary>The canvases' kept pictures (see <see cref="UiCanvasLayers"/>).</summary>
    internal UiCanvasLayers Layers { get; } = new();

    /// <summary>Canvases are drawn into pictures and shown again while nothing on them changes; off draws every
    /// item every frame (to compare, in benchmarks).</summary>
    public bool CacheCanvases { get; set; } = true;

    /// <summary>Canvas layers drawn anew and shown again in the last frame.</summary>
    public (int Redrawn, int Reused) LayersLastFrame => (Layers.RedrawsLastFrame, Layers.ReusedLastFrame);

    /// <summary>Items drawn straight to the screen in the last frame, outside any layer.</summary>
    public int LiveItemsLastFrame => Layers.LiveItemsLastFrame;

    /// <summary>Names of the graphics that changed lately and are drawn live (to find what keeps a screen busy).</summary>
    public IEnumerable<string> LiveGraphicNames() => Layers.LiveGraphics(this).Select(g => g.Name);

    /// <summary>The keyboard as the UI hands it out: focus, consumed keys, key repeat.</summary>
    public UiKeyboard Keyboard { get; } = new();

    /// <summary>The font of labels that name none.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>Projects world canvases onto the screen; set by whoever owns the camera.</summary>
    public WorldToScreen? WorldProjector { get; set; }

    /// <summary>Pixels the pointer moves before a press becomes a drag.</summary>
    public float DragThreshold
    {
        get => _pointer.DragThreshold;
        set => _pointer.DragThreshold = value;
    }

    public bool IsDragging => _pointer.IsDragging;

    public void RegisterFont(string name, Font font)
    {
        _fonts[name] = font;
        DefaultFont ??= font;
    }

    public Font? GetFont(string name) => _fonts.GetValueOrDefault(name) ?? DefaultFont;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal Vector2 ScreenSize => _loop.Renderer.ScreenSize;

    /// <summary>Counts layouts, so an element can tell whether the last one reached it.</summary>
    internal int LayoutStamp => Layout.Stamp;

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

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private static int DrawOrder(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private static readonly Comparison<Canvas> s_drawOrder = DrawOrder;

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

    /// <summary>Lays out every canvas for the current screen now. The loop does this once a frame before
    /// drawing; call it only to see changes made since (tools, tests).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        Layout.Run(_canvases, _loop.Renderer.ScreenSize);
    }

    internal void Render(IRenderer renderer)
    {
        UpdateLayout();
        if (CacheCanvases)
        {
            Layers.Draw(this, renderer);
        }
        else
        {
            Layers.ReleaseAll();
            UiDrawing.Draw(this, renderer);
        }

        Navigation.DrawRing(renderer);
    }

    /// <summary>The topmost raycast target under a screen point in the last layout, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => _queries.HitTest(screenPoint);

    internal void ProcessInput()
    {
        var input = _loop.Input;
        Keyboard.BeginFrame(input, _loop.Time.UnscaledDeltaTime);
        if (_canvases.Count == 0)
        {
            IsPointerOverUi = false;
            Navigation.Focus(null);
            Navigation.FadeKeyPress(_loop.Time.UnscaledDeltaTime);
            return;
        }

        var hit = HitTest(input.PointerPosition);
        IsPointerOverUi = hit is not null;
        _pointer.Process(input, hit);
        Navigation.Process(_loop.Time.UnscaledDeltaTime);
    }

    /// <summary>Every label shown in the last layout, in drawing order; masked-off rows are not shown.</summary>
    public IEnumerable<Label> VisibleLabels() => _queries.VisibleLabels();

    /// <summary>Every button shown in the last layout that accepts the pointer now.</summary>
    public IEnumerable<Button> InteractableButtons() => _queries.InteractableButtons();

    internal bool IsInteractable(Button button) => _queries.IsInteractable(button);
}
