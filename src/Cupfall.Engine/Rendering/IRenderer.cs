using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// What the engine asks of a drawing backend each frame. Coordinates are screen pixels, y down. A backend
/// without a screen (the headless host) draws nothing but still measures text, so layout works the same.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }

    void BeginFrame(Color clearColor);

    void DrawRect(RectF rect, Color color, float cornerRadius = 0);

    /// <summary>Draws a square-cornered rectangle turned <paramref name="degrees"/> counter-clockwise about its
    /// centre; a backend that cannot turn shapes draws it upright.</summary>
    void DrawRectRotated(RectF rect, Color color, float degrees) => DrawRect(rect, color);

    void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0);

    /// <summary>Draws a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void DrawGradient(RectF rect, Color top, Color bottom);

    void DrawSprite(Sprite sprite, RectF destination, Color tint);

    /// <summary>Draws a picture turned <paramref name="degrees"/> counter-clockwise about the centre of
    /// <paramref name="destination"/>; a backend that cannot turn pictures draws it upright.</summary>
    void DrawSpriteRotated(Sprite sprite, RectF destination, Color tint, float degrees) => DrawSprite(sprite, destination, tint);

    void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color);

    Vector2 MeasureText(Font font, string text, float size, float spacing);

    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Starts one camera's 3D view: clears as the view asks and sets its projection and lighting.
    /// The flat drawing calls after <see cref="EndView"/> are screen drawing again.</summary>
    void BeginView(in CameraView view)
    {
    }

    /// <summary>Draws the sky behind everything of the current view.</summary>
    void DrawSky(Material material)
    {
    }

    /// <summary>Draws a mesh in the current view; <paramref name="world"/> maps the mesh into the world.</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
    }

    void EndView()
    {
    }

    /// <summary>Starts drawing into <paramref name="layer"/>'s own picture, the screen's size and cleared; the
    /// flat calls until <see cref="EndLayer"/> go there. False when the backend keeps no pictures: the caller
    /// then draws to the screen as usual.</summary>
    bool BeginLayer(RenderLayer layer) => false;

    void EndLayer()
    {
    }

    /// <summary>Shows the layer's picture as last drawn, where it was drawn; false when it holds none (never
    /// drawn, or drawn at another screen size), and it must be drawn again.</summary>
    bool DrawLayer(RenderLayer layer) => false;

    /// <summary>Writes the finished frame to a PNG at <paramref name="path"/> before it is shown.</summary>
    /// <summary>Copies a picture or font to the backend now (a window's GPU), so the first frame that draws it
    /// does not pay for it; a later draw finds it there. Nothing happens where there is no such copy.</summary>
    void Preload(RenderAsset asset)
    {
    }

    void RequestScreenshot(string path);

    void EndFrame();
}
