/*
 * Stands in for a renderer in headless runs: drawing is discarded or passed to a NullRenderer,
 * while a set remembers which UI layers have been begun. BeginLayer adds to that set, and
 * DrawLayer consults it to tell its caller whether the layer can be reused.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Tests.Support;

/// <summary>Draws nothing, as <see cref="NullRenderer"/>, but keeps the UI's layers as a window's renderer does,
/// so a headless run sees how often they are drawn anew.</summary>
internal sealed class LayerKeepingRenderer : IRenderer
{
    private readonly NullRenderer _inner = new();
    /// <summary>
    /// Grows only: a dead layer's entry stays, and the IsAlive test in DrawLayer is what rules it
    /// out.
    /// </summary>
    private readonly HashSet<RenderLayer> _drawn = [];

    public Vector2 ScreenSize => _inner.ScreenSize;

    public void BeginFrame(Color clearColor) => _inner.BeginFrame(clearColor);
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void DrawGradient(RectF rect, Color top, Color bottom) { }
    public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void RequestScreenshot(string path) { }
    public void EndFrame() => _inner.EndFrame();
    public void BeginView(in CameraView view) => _inner.BeginView(view);
    public void DrawSky(Material material) => _inner.DrawSky(material);
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => _inner.DrawMesh(mesh, material, world);
    public void EndView() => _inner.EndView();

    public bool BeginLayer(RenderLayer layer)
    {
        // Recorded at the start of drawing, and adding a layer again changes nothing, so a redrawn
        // layer stays known.
        _drawn.Add(layer);
        return true;
    }

    public void EndLayer()
    {
    }

    /// <summary>
    /// False for a layer that was never begun or is no longer alive.
    /// </summary>
    public bool DrawLayer(RenderLayer layer) => layer.IsAlive && _drawn.Contains(layer);
}
