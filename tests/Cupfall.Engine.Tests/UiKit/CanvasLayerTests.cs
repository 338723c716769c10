using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.UiKit;

/// <summary>Canvases drawn once into layers and shown again: the screen must always show what drawing every
/// item would, while the items are drawn again only when something on them changed.</summary>
public sealed class CanvasLayerTests
{
    /// <summary>Keeps layers as lists of draw calls, and composes the screen from them as a GPU would.</summary>
    private sealed class LayerRenderer(bool keepsLayers = true) : IRenderer
    {
        private readonly Dictionary<RenderLayer, List<string>> _layers = [];
        private List<string>? _into;

        /// <summary>Every layer handed to the renderer so far.</summary>
        public IEnumerable<RenderLayer> Layers => _layers.Keys;

        /// <summary>What the screen shows this frame, in order.</summary>
        public List<string> Screen { get; } = [];

        /// <summary>Items actually drawn this frame, into layers or to the screen.</summary>
        public int ItemDraws { get; private set; }

        public Vector2 ScreenSize => new(1280, 720);

        public void BeginFrame(Color clearColor)
        {
            Screen.Clear();
            ItemDraws = 0;
        }

        private void Add(string call)
        {
            ItemDraws++;
            (_into ?? Screen).Add(call);
        }

        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Add($"rect {rect} {color}");
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) => Add($"outline {rect}");
        public void DrawGradient(RectF rect, Color top, Color bottom) => Add($"gradient {rect}");
        public void DrawSprite(Sprite sprite, RectF destination, Color tint) => Add($"sprite {destination}");
        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) => Add($"text {text} {position}");
        public Vector2 MeasureText(Font font, string text, float size, float spacing) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) => (_into ?? Screen).Add($"clip {rect}");
        public void PopClip() => (_into ?? Screen).Add("unclip");
        public void RequestScreenshot(string path) { }
        public void EndFrame() { }

        public bool BeginLayer(RenderLayer layer)
        {
            if (!keepsLayers)
            {
                return false;
            }

            _into = _layers[layer] = [];
            return true;
        }

        public void EndLayer() => _into = null;

        public bool DrawLayer(RenderLayer layer)
        {
            if (!layer.IsAlive || !_layers.TryGetValue(layer, out var calls))
            {
                return false;
            }

            Screen.AddRange(calls);
            return true;
        }
    }

    private sealed class Fixture : IDisposable
    {
        private readonly ManualClock _clock = new();

        public Fixture(bool keepsLayers = true)
        {
            Renderer = new LayerRenderer(keepsLayers);
            Loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = _clock, Renderer = Renderer });
            Loop.Ui.DefaultFont = new Font("test", "none.ttf");
            Canvas = Ui.CreateCanvas("Screen");
            for (var i = 0; i < 6; i++)
            {
                Rows.Add(Ui.CreateImage($"Row {i}", Canvas, new Color(i / 10f, 0.5f, 0.5f)).At(new Vector2(0.5f, 0.5f), new Vector2(0, i * 50), new Vector2(300, 40)));
            }

            Title = Ui.CreateLabel("Title", Canvas, "Hello", 30).At(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(400, 60));
            for (var i = 0; i < 3; i++)
            {
                Ui.CreateImage($"Top {i}", Canvas, Color.White).At(new Vector2(0.1f, 0.1f), new Vector2(i * 30, 0), new Vector2(20, 20));
            }
        }

        public LayerRenderer Renderer { get; }
        public GameLoop Loop { get; }
        public Canvas Canvas { get; }
        public List<Image> Rows { get; } = [];
        public Label Title { get; }

        /// <summary>Runs frames, checking each that the screen shows what drawing every item would.</summary>
        public void Step(int frames = 1, Action<int>? eachFrame = null)
        {
            for (var f = 0; f < frames; f++)
            {
                eachFrame?.Invoke(f);
                _clock.Advance(1.0 / 60);
                Loop.Tick();
                var direct = new LayerRenderer(keepsLayers: false);
                UiDrawing.Draw(Loop.Ui, direct);
                Assert.Equal(direct.Screen, Renderer.Screen);
            }
        }

        public void Dispose() => Loop.Dispose();
    }

    [Fact]
    public void A_still_canvas_is_drawn_once_and_then_shown_from_its_layer()
    {
        using var f = new Fixture();
        f.Step(UiCanvasLayers.LiveFrames + 2);

        f.Step(20, _ => { });
        Assert.Equal(0, f.Renderer.ItemDraws);
        Assert.Equal((0, 1), f.Loop.Ui.LayersLastFrame);
        Assert.Contains("text Hello", string.Join("|", f.Renderer.Screen));
    }

    [Fact]
    public void A_change_shows_at_once_and_only_the_changed_part_is_drawn_while_it_keeps_changing()
    {
        using var f = new Fixture();
        f.Step(UiCanvasLayers.LiveFrames + 2);

        // One text changed once: shown the same frame, then the canvas settles back into one layer.
        f.Step(1, _ => f.Title.Text = "Changed");
        Assert.Contains("text Changed", string.Join("|", f.Renderer.Screen));
        f.Step(UiCanvasLayers.LiveFrames + 1);
        Assert.Equal(0, f.Renderer.ItemDraws);

        // A row whose colour moves every frame is drawn live; the rest stays in layers below and above it.
        var redraws = 0;
        var draws = 0;
        f.Step(120, i =>
        {
            f.Rows[2].Color = new Color(i / 120f, 0.2f, 0.2f);
            redraws += f.Loop.Ui.LayersLastFrame.Redrawn;
            draws += f.Renderer.ItemDraws;
        });
        Assert.True(redraws <= 4, $"layers drawn again {redraws} times");
        Assert.True(draws < 120 + 4 * 10, $"{draws} item draws in 120 frames");
        Assert.Equal(2, f.Loop.Ui.LayersLastFrame.Reused);
    }

    [Fact]
    public void A_text_that_changes_every_second_stays_live_so_the_layers_around_it_are_not_drawn_anew_each_time()
    {
        using var f = new Fixture();
        f.Step(UiCanvasLayers.LiveFrames + 2);

        // A countdown: a new text once a second. The first changes settle in between; from then on it stays live.
        var redraws = new List<int>();
        f.Step(600, i =>
        {
            if (i % 60 == 0)
            {
                f.Title.Text = $"0:{59 - (i / 60):00}";
            }

            redraws.Add(f.Loop.Ui.LayersLastFrame.Redrawn);
        });

        Assert.Equal(0, redraws.Skip(300).Sum());
        Assert.True(redraws.Take(300).Sum() > 0, "the layers were never drawn around the text");

        // Once it stops, it settles back into the layers within the longest live time.
        f.Step(UiCanvasLayers.MaxLiveFrames + 1);
        f.Step(1);
        Assert.Equal(0, f.Renderer.ItemDraws);
    }

    [Fact]
    public void Moving_opacity_clips_and_a_hidden_canvas_are_followed()
    {
        using var f = new Fixture();
        var group = f.Canvas.GameObject.AddComponent<CanvasGroup>();
        f.Step(UiCanvasLayers.LiveFrames + 2);

        // The whole canvas fading in is live until it settles, and right on every frame.
        f.Step(40, i => group.Alpha = Math.Min(1f, i / 20f));
        f.Step(UiCanvasLayers.LiveFrames);
        Assert.Equal(0, f.Renderer.ItemDraws);

        // An item switched off or on changes how many there are.
        f.Rows[4].GameObject.SetActive(false);
        f.Step(1);
        Assert.Equal(9, f.Renderer.ItemDraws);
        f.Step(UiCanvasLayers.LiveFrames + 1);
        f.Rows[4].GameObject.SetActive(true);
        f.Step(1);

        // A mask added over the rows clips what is drawn into the layer.
        f.Rows[0].GameObject.AddComponent<RectMask>();
        f.Step(UiCanvasLayers.LiveFrames + 2);

        // A canvas switched off lets its layers go, and draws anew when it comes back.
        f.Canvas.GameObject.SetActive(false);
        f.Step(2);
        Assert.Empty(f.Renderer.Screen);
        f.Canvas.GameObject.SetActive(true);
        f.Step(1);
        Assert.True(f.Renderer.ItemDraws > 0);
    }

    [Fact]
    public void A_loop_that_ends_lets_its_layers_go()
    {
        var f = new Fixture();
        f.Step(UiCanvasLayers.LiveFrames + 2);
        var kept = f.Renderer.Layers.ToList();
        Assert.NotEmpty(kept);
        Assert.All(kept, l => Assert.True(l.IsAlive));

        f.Dispose();

        Assert.All(kept, l => Assert.False(l.IsAlive));
    }

    [Fact]
    public void A_backend_that_keeps_no_layers_gets_every_item_drawn_every_frame()
    {
        using var f = new Fixture(keepsLayers: false);
        f.Step(UiCanvasLayers.LiveFrames + 2);
        f.Step(3);

        Assert.Equal(10, f.Renderer.ItemDraws);
    }
}
