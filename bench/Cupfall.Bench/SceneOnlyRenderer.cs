/*
 * Wraps another renderer and forwards the frame, view, sky, mesh and screenshot calls, while the
 * flat drawing calls have empty bodies. The loop still does its UI work and issues those calls, so
 * only their cost inside the wrapped renderer disappears.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Bench;

/// <summary>Passes a loop's 3D drawing to <paramref name="inner"/> and drops the flat screen drawing (the UI), to
/// tell what the 3D frame costs apart from the HUD over it.</summary>
internal sealed class SceneOnlyRenderer(IRenderer inner) : IRenderer
{
    public Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame(Color clearColor) => inner.BeginFrame(clearColor);

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
    }

    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
    }

    public void DrawGradient(RectF rect, Color top, Color bottom)
    {
    }

    public void DrawSprite(Sprite sprite, RectF destination, Color tint)
    {
    }

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
    }

    /// <summary>
    /// Measuring draws nothing but its result is used by the caller, so it must give the real size.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

    /// <summary>
    /// Push and pop are dropped together, which keeps the inner renderer's clipping balanced and
    /// the 3D drawing unclipped by the UI.
    /// </summary>
    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }

    public void BeginView(in CameraView view) => inner.BeginView(view);

    public void DrawSky(Material material) => inner.DrawSky(material);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => inner.DrawMesh(mesh, material, world);

    public void EndView() => inner.EndView();

    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);

    public void EndFrame() => inner.EndFrame();
}
