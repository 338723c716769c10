using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>Draws nothing. Text is measured with a fixed advance so layout and hit testing still run.</summary>
public sealed class NullRenderer(Vector2 screenSize) : IRenderer
{
    public NullRenderer()
        : this(new Vector2(1280, 720))
    {
    }

    /// <summary>Average advance of a glyph as a fraction of the font size.</summary>
    public const float GlyphAdvance = 0.5f;

    public Vector2 ScreenSize { get; set; } = screenSize;

    public int FramesDrawn { get; private set; }

    public List<string> ScreenshotRequests { get; } = [];

    /// <summary>3D calls since the renderer was made, so tests see what a backend would have drawn.</summary>
    public int ViewsBegun { get; private set; }
    public int ViewsEnded { get; private set; }
    public int MeshDraws { get; private set; }
    public int SkyDraws { get; private set; }

    /// <summary>Mesh draws in the last finished frame.</summary>
    public int MeshDrawsLastFrame { get; private set; }

    private int _meshDrawsThisFrame;

    public void BeginView(in CameraView view) => ViewsBegun++;
    public void DrawSky(Material material) => SkyDraws++;

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        MeshDraws++;
        _meshDrawsThisFrame++;
    }

    public void EndView() => ViewsEnded++;

    public void BeginFrame(Color clearColor) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void DrawGradient(RectF rect, Color top, Color bottom) { }
    public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }

    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        new(text.Length == 0 ? 0 : text.Length * size * GlyphAdvance + (text.Length - 1) * spacing, size);

    public void PushClip(RectF rect) { }
    public void PopClip() { }

    public void RequestScreenshot(string path) => ScreenshotRequests.Add(path);

    public void EndFrame()
    {
        FramesDrawn++;
        MeshDrawsLastFrame = _meshDrawsThisFrame;
        _meshDrawsThisFrame = 0;
    }
}
