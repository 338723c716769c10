using System.Numerics;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Draws the engine's frame with raylib into the open window. Coordinates are framebuffer pixels, y down,
/// which are also the mouse's pixels because the window is opened without HighDPI scaling.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Drawn where a picture failed to load: visible enough to notice, quiet enough not to spoil a screenshot.
    private static readonly Color PlaceholderColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    private readonly ILog _log;
    private readonly RaylibTextureCache _textures;
    private readonly RaylibFontCache _fonts;
    private readonly ClipStack _clips = new();
    private readonly Queue<string> _screenshots = new();
    private readonly Utf8Scratch _utf8 = new();
    private Raylib3DPass? _pass3D;

    public RaylibRenderer(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _textures = new RaylibTextureCache(new RaylibTextureUploader(log));
        _fonts = new RaylibFontCache(log);
    }

    public Vector2 ScreenSize => new(Rl.GetRenderWidth(), Rl.GetRenderHeight());

    public void Preload(RenderAsset asset)
    {
        switch (asset)
        {
            case Texture texture:
                _textures.Get(texture);
                break;
            case Rendering.Font font:
                _fonts.Get(font);
                break;
        }
    }

    public void BeginFrame(Color clearColor)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(ColorConversion.ToRaylib(clearColor));
        _clips.Clear();
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var c = ColorConversion.ToRaylib(color);
        if (cornerRadius >= RoundedRects.MinRadius)
        {
            Rl.DrawRectangleRounded(ToRaylib(rect), RoundedRects.Roundness(cornerRadius, rect.Width, rect.Height), RoundedRects.Segments(cornerRadius), c);
        }
        else
        {
            Rl.DrawRectangleRec(ToRaylib(rect), c);
        }
    }

    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0)
        {
            return;
        }

        // An outline as thick as half the rectangle covers all of it.
        if (2 * thickness >= MathF.Min(rect.Width, rect.Height))
        {
            DrawRect(rect, color, cornerRadius);
            return;
        }

        var c = ColorConversion.ToRaylib(color);
        if (cornerRadius >= RoundedRects.MinRadius)
        {
            var (inner, innerRadius) = RoundedRects.InsetForOutline(rect, thickness, cornerRadius);
            var roundness = RoundedRects.Roundness(innerRadius, inner.Width, inner.Height);
            Rl.DrawRectangleRoundedLinesEx(ToRaylib(inner), roundness, RoundedRects.Segments(cornerRadius), thickness, c);
        }
        else
        {
            Rl.DrawRectangleLinesEx(ToRaylib(rect), thickness, c);
        }
    }

    public void DrawGradient(RectF rect, Color top, Color bottom)
    {
        var x0 = (int)MathF.Round(rect.X);
        var y0 = (int)MathF.Round(rect.Y);
        var w = (int)MathF.Round(rect.Right) - x0;
        var h = (int)MathF.Round(rect.Bottom) - y0;
        if (w > 0 && h > 0)
        {
            Rl.DrawRectangleGradientV(x0, y0, w, h, ColorConversion.ToRaylib(top), ColorConversion.ToRaylib(bottom));
        }
    }

    public void DrawSprite(Sprite sprite, RectF destination, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (destination.Width <= 0 || destination.Height <= 0)
        {
            return;
        }

        // A released picture's owner has gone; drawing it would upload it again.
        if (!sprite.Texture.IsAlive)
        {
            return;
        }

        var entry = _textures.Get(sprite.Texture);
        if (!entry.IsValid)
        {
            DrawRect(destination, PlaceholderColor with { A = PlaceholderColor.A * tint.A });
            return;
        }

        Rl.DrawTexturePro(entry.Gpu, SourceOf(sprite, entry.Gpu), ToRaylib(destination), Vector2.Zero, 0f, ColorConversion.ToRaylib(tint));
    }

    public void DrawRectRotated(RectF rect, Color color, float degrees)
    {
        var centre = rect.Center;
        Rl.DrawRectanglePro(new RlRect(centre.X, centre.Y, rect.Width, rect.Height), new Vector2(rect.Width / 2, rect.Height / 2), -degrees, ColorConversion.ToRaylib(color));
    }

    public void DrawSpriteRotated(Sprite sprite, RectF destination, Color tint, float degrees)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // As in DrawSprite: a released picture is not looked up, which would upload it again.
        if (!sprite.Texture.IsAlive)
        {
            return;
        }

        var entry = _textures.Get(sprite.Texture);
        if (!entry.IsValid || destination.Width <= 0 || destination.Height <= 0)
        {
            DrawSprite(sprite, destination, tint);
            return;
        }

        var source = SourceOf(sprite, entry.Gpu);
        // Raylib turns about the origin, clockwise on a y-down screen: place the centre and turn the other way.
        var centre = destination.Center;
        var placed = new Raylib_cs.Rectangle(centre.X, centre.Y, destination.Width, destination.Height);
        Rl.DrawTexturePro(entry.Gpu, source, placed, new Vector2(destination.Width / 2, destination.Height / 2), -degrees, ColorConversion.ToRaylib(tint));
    }

    public unsafe void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }

        var loaded = _fonts.Get(font);
        // Whole-pixel positions keep glyph edges sharp; in between they blur across two pixels.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* utf8 = _utf8.Encode(text))
        {
            Rl.DrawTextEx(loaded, (sbyte*)utf8, at, size, spacing, ColorConversion.ToRaylib(color));
        }
    }

    public unsafe Vector2 MeasureText(Font font, string text, float size, float spacing)
    {
        ArgumentNullException.ThrowIfNull(font);
        // As the headless renderer does: an empty line is still one line high.
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return new Vector2(0, MathF.Max(0, size));
        }

        var loaded = _fonts.Get(font);
        fixed (byte* utf8 = _utf8.Encode(text))
        {
            return Rl.MeasureTextEx(loaded, (sbyte*)utf8, size, spacing);
        }
    }

    /// <summary>Meshes held on the GPU now; released meshes are freed at once.</summary>
    public int UploadedMeshes => _pass3D?.UploadedMeshes ?? 0;

    public void BeginView(in CameraView view) => (_pass3D ??= new Raylib3DPass(_log, _textures)).BeginView(view);

    public void DrawSky(Material material) => _pass3D?.DrawSky(material);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => _pass3D?.DrawMesh(mesh, material, world);

    public void EndView() => _pass3D?.EndView();

    public void PushClip(RectF rect) => ApplyClip(_clips.Push(rect));

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        if (_clips.Pop() is { } outer)
        {
            ApplyClip(outer);
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshots.Enqueue(path);
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            Rl.EndScissorMode();
            _clips.Clear();
        }

        while (_screenshots.TryDequeue(out var path))
        {
            WriteScreenshot(path);
        }

        Rl.EndDrawing();
    }

    public void Dispose()
    {
        _pass3D?.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }

    private static void ApplyClip(PixelRect clip) => Rl.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);

    private static RlRect ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The sprite's part of its uploaded texture, in the texture's own pixels.</summary>
    private static RlRect SourceOf(Sprite sprite, Raylib_cs.Texture2D gpu) =>
        RaylibTextureCache.SourceRect(sprite.Rect, sprite.Texture.Width, sprite.Texture.Height, gpu.Width, gpu.Height);

    /// <summary>
    /// Reads the back buffer before it is shown and writes it as PNG to exactly <paramref name="path"/>
    /// (raylib's own screenshot call drops the folder part of a path).
    /// </summary>
    private unsafe void WriteScreenshot(string path)
    {
        // Queued shapes are still in raylib's batch; they must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var fullPath = Path.GetFullPath(path);
            byte[] png;
            var size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                var data = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data == null || size <= 0)
                {
                    _log.Error($"Screenshot could not be encoded for {fullPath}.");
                    return;
                }

                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Rl.MemFree(data);
            }

            if (Path.GetDirectoryName(fullPath) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(fullPath, png);
            _log.Info($"Screenshot written to {fullPath} ({image.Width}x{image.Height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
