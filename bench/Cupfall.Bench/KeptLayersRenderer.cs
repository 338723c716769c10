using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Bench;

/// <summary>Draws nothing, as the headless renderer, but keeps the UI's layers as a window's renderer does, so a
/// screen at rest costs here what its frame costs a window before the GPU: the game's work and the UI's walk.</summary>
internal sealed class KeptLayersRenderer : IRenderer
{
    private readonly NullRenderer _measure = new();
    private readonly HashSet<RenderLayer> _drawn = [];

    /// <summary>Item draws (into layers or straight) since made.</summary>
    public long ItemDraws { get; private set; }

    public Vector2 ScreenSize => _measure.ScreenSize;
    public void BeginFrame(Color clearColor) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => ItemDraws++;
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) => ItemDraws++;
    public void DrawGradient(RectF rect, Color top, Color bottom) => ItemDraws++;
    public void DrawSprite(Sprite sprite, RectF destination, Color tint) => ItemDraws++;
    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) => ItemDraws++;
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void RequestScreenshot(string path) { }
    public void EndFrame() { }
    public bool BeginLayer(RenderLayer layer) => layer.IsAlive && _drawn.Add(layer) | true;
    public bool DrawLayer(RenderLayer layer) => layer.IsAlive && _drawn.Contains(layer);
}
