using System.Diagnostics;
using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Bench.Window;

/// <summary>
/// Passes every call to the window's renderer and notes when a frame reaches its parts, so a screen's frame can
/// be split into the game's own work before drawing, the UI's walk up to the first picture, the drawing calls
/// and the driver's finish and swap (<c>FRAMES_SPLIT=1</c>).
/// </summary>
internal sealed class PhaseTimingRenderer(IRenderer inner) : IRenderer
{
    private long _tickStart, _begin, _firstDraw, _endStart, _end;
    private int _draws;

    /// <summary>Totals in milliseconds since the last <see cref="Reset"/>: before drawing, the walk to the first
    /// draw call, the draw calls, the frame's end (flush and swap).</summary>
    public (double Update, double Walk, double Draw, double Finish, int Frames, double DrawCalls) Totals =>
        (_update, _walk, _draw, _finish, _frames, _frames == 0 ? 0 : (double)_drawCalls / _frames);

    private double _update, _walk, _draw, _finish;
    private int _frames;
    private long _drawCalls;

    public void Reset() => (_update, _walk, _draw, _finish, _frames, _drawCalls) = (0, 0, 0, 0, 0, 0);

    /// <summary>Called just before the loop's tick.</summary>
    public void TickStarts() => _tickStart = Stopwatch.GetTimestamp();

    private void Drawn()
    {
        _draws++;
        if (_firstDraw == 0)
        {
            _firstDraw = Stopwatch.GetTimestamp();
        }
    }

    public Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame(Color clearColor)
    {
        _begin = Stopwatch.GetTimestamp();
        _firstDraw = 0;
        _draws = 0;
        inner.BeginFrame(clearColor);
    }

    public void EndFrame()
    {
        _endStart = Stopwatch.GetTimestamp();
        inner.EndFrame();
        _end = Stopwatch.GetTimestamp();
        var first = _firstDraw == 0 ? _endStart : _firstDraw;
        if (_tickStart != 0)
        {
            _update += Stopwatch.GetElapsedTime(_tickStart, _begin).TotalMilliseconds;
        }

        _walk += Stopwatch.GetElapsedTime(_begin, first).TotalMilliseconds;
        _draw += Stopwatch.GetElapsedTime(first, _endStart).TotalMilliseconds;
        _finish += Stopwatch.GetElapsedTime(_endStart, _end).TotalMilliseconds;
        _frames++;
        _drawCalls += _draws;
        _tickStart = 0;
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { Drawn(); inner.DrawRect(rect, color, cornerRadius); }
    public void DrawRectRotated(RectF rect, Color color, float degrees) { Drawn(); inner.DrawRectRotated(rect, color, degrees); }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { Drawn(); inner.DrawRectOutline(rect, color, thickness, cornerRadius); }
    public void DrawGradient(RectF rect, Color top, Color bottom) { Drawn(); inner.DrawGradient(rect, top, bottom); }
    public void DrawSprite(Sprite sprite, RectF destination, Color tint) { Drawn(); inner.DrawSprite(sprite, destination, tint); }
    public void DrawSpriteRotated(Sprite sprite, RectF destination, Color tint, float degrees) { Drawn(); inner.DrawSpriteRotated(sprite, destination, tint, degrees); }
    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { Drawn(); inner.DrawText(font, text, position, size, spacing, color); }
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);
    public void PushClip(RectF rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();
    public void BeginView(in CameraView view) { Drawn(); inner.BeginView(view); }
    public void DrawSky(Material material) => inner.DrawSky(material);
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => inner.DrawMesh(mesh, material, world);
    public void EndView() => inner.EndView();
    public bool BeginLayer(RenderLayer layer) { Drawn(); return inner.BeginLayer(layer); }
    public void EndLayer() => inner.EndLayer();
    public bool DrawLayer(RenderLayer layer) { Drawn(); return inner.DrawLayer(layer); }
    public void Preload(RenderAsset asset) => inner.Preload(asset);
    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);
}
