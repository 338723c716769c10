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
    private readonly RaylibRenderSetup _setup;
    private readonly SceneScaleChooser _scale;
    private readonly RaylibSceneTarget _sceneTarget = new();
    private readonly FreedMemoryGiveBack _freed = new();
    private Raylib3DPass? _pass3D;
    private long _frameStart;
    private float _frameScale = 1f;
    private bool _frameHas3D;
    private Raylib_cs.Color _clearColor;
    private bool _depthFirst;
    private readonly HashSet<RaylibLayerPicture> _layerPictures = [];
    private readonly RaylibLayerTargets _layerTargets;
    private RaylibLayerPicture? _layerDrawing;
    private readonly RaylibBaseLayers _baseLayers = new();

    public RaylibRenderer(ILog log, RaylibRenderSetup? setup = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _setup = setup ?? new RaylibRenderSetup();
        _scale = new SceneScaleChooser(_setup.SceneScale, _setup.IsSoftware);
        _textures = new RaylibTextureCache(new RaylibTextureUploader(log), _freed);
        _fonts = new RaylibFontCache(log, _freed);
        _layerTargets = new RaylibLayerTargets(_freed);
        _depthFirst = _setup.IsSoftware;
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

    /// <summary>The scale the 3D pass is drawn at, once the first frames have chosen it (else null).</summary>
    public float? SceneScale => _scale.Chosen;

    /// <summary>Median milliseconds of the last frames that drew 3D at the chosen scale, or null.</summary>
    public double? RecentSceneFrameMs => _scale.RecentMedianMs;

    /// <summary>Whether 4x multisampling fits this renderer's frame budget, as far as this run has measured;
    /// null before it has.</summary>
    public bool? MultisamplingFits => _scale.MultisamplingFits(_setup.Multisampled);

    public void BeginFrame(Color clearColor)
    {
#pragma warning disable RS0030 // What a frame costs to draw is real time by nature; it never reaches game time.
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        _frameScale = _scale.Current;
        _frameHas3D = false;
        Rl.BeginDrawing();
        _clearColor = ColorConversion.ToRaylib(clearColor);
        // The clear waits: kept layers shown first are copied over it as one picture (RaylibBaseLayers).
        _baseLayers.Open();
        _clips.Clear();
    }

    /// <summary>Times the layers a frame starts with were composed anew into one picture.</summary>
    public int BaseLayerCompositions => _baseLayers.Compositions;

    /// <summary>The flat drawing after the 3D views goes to the window: a scaled 3D pass is stretched over it
    /// first; before anything, the frame's clear and the kept layers it started with reach the screen.</summary>
    private void FinishScene()
    {
        if (_layerDrawing is null && _baseLayers.IsOpen)
        {
            _baseLayers.Close(_clearColor, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        }

        if (_sceneTarget.IsDrawing)
        {
            _sceneTarget.Finish(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        }
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
        FinishScene();
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        Touch(rect);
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
        FinishScene();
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

        Touch(rect);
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
        FinishScene();
        var x0 = (int)MathF.Round(rect.X);
        var y0 = (int)MathF.Round(rect.Y);
        var w = (int)MathF.Round(rect.Right) - x0;
        var h = (int)MathF.Round(rect.Bottom) - y0;
        if (w > 0 && h > 0)
        {
            Touch(rect);
            Rl.DrawRectangleGradientV(x0, y0, w, h, ColorConversion.ToRaylib(top), ColorConversion.ToRaylib(bottom));
        }
    }

    public void DrawSprite(Sprite sprite, RectF destination, Color tint)
    {
        FinishScene();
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

        Touch(destination);
        Rl.DrawTexturePro(entry.Gpu, SourceOf(sprite, entry.Gpu), ToRaylib(destination), Vector2.Zero, 0f, ColorConversion.ToRaylib(tint));
    }

    public void DrawRectRotated(RectF rect, Color color, float degrees)
    {
        FinishScene();
        var centre = rect.Center;
        TouchTurned(rect);
        Rl.DrawRectanglePro(new RlRect(centre.X, centre.Y, rect.Width, rect.Height), new Vector2(rect.Width / 2, rect.Height / 2), -degrees, ColorConversion.ToRaylib(color));
    }

    public void DrawSpriteRotated(Sprite sprite, RectF destination, Color tint, float degrees)
    {
        FinishScene();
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
        TouchTurned(destination);
        Rl.DrawTexturePro(entry.Gpu, source, placed, new Vector2(destination.Width / 2, destination.Height / 2), -degrees, ColorConversion.ToRaylib(tint));
    }

    public unsafe void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        FinishScene();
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
            if (_layerDrawing is not null)
            {
                var extent = Rl.MeasureTextEx(loaded, (sbyte*)utf8, size, spacing);
                // Glyphs may reach a little past the measured box (italics, outlines drawn as offsets).
                Touch(new RectF(at.X - size * 0.25f, at.Y - size * 0.25f, extent.X + size * 0.5f, extent.Y + size * 0.5f));
            }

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

    /// <summary>Whether the 3D pass lays down the opaque meshes' depth before lighting them: on a software
    /// renderer, where every shaded pixel costs; benchmarks switch it to compare.</summary>
    internal bool DepthFirst
    {
        get => _depthFirst;
        set => _depthFirst = value;
    }

    /// <summary>Meshes held on the GPU now; released meshes are freed at once.</summary>
    public int UploadedMeshes => _pass3D?.UploadedMeshes ?? 0;

    /// <summary>Textures uploaded and layer targets made so far: GPU work that can stop a frame.</summary>
    public int UploadedPictures => _textures.Uploads + _layerTargets.Made + _baseLayers.Made;

    /// <summary>Everything held on the GPU for engine assets now.</summary>
    public RendererHoldings Holdings => new(_textures.Count, _fonts.Count, UploadedMeshes, _layerPictures.Count + _layerTargets.KeptCount + _baseLayers.Held);

    public void BeginView(in CameraView view)
    {
        if (_baseLayers.IsOpen)
        {
            // A scaled 3D pass is stretched over the whole window, opaque: a clear under it would be a
            // full-screen fill no one sees, which a software renderer pays for as for any other.
            if (_frameScale < 1f && !_sceneTarget.IsDrawing && _baseLayers.IsEmpty)
            {
                _baseLayers.CloseUnderCover();
            }
            else
            {
                _baseLayers.Close(_clearColor, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            }
        }

        _pass3D ??= new Raylib3DPass(_log, _textures, _sceneTarget, cheapSurfaceFilter: _setup.IsSoftware, depthFirst: _depthFirst, _freed);
        _frameHas3D = true;
        // The scale is chosen on frames drawn as before, lit wherever drawn: with the depth pass the timed frames
        // (each waited out with glFinish) made full size look nearly as quick as half, and full size was then
        // chosen at twice the steady frame time of half. The depth pass trims the chosen scale's frames.
        _pass3D.DepthFirst = _depthFirst && _scale.Chosen is not null;
        // Only a chosen scale changes the map: the frames that try scales all draw it alike.
        _pass3D.ShadowMapSize = _scale.Chosen is { } chosen
            ? Math.Max(256, (int)(RaylibShadowMap.DefaultSize * chosen) / 64 * 64)
            : RaylibShadowMap.DefaultSize;
        if (_frameScale < 1f && !_sceneTarget.IsDrawing)
        {
            _sceneTarget.Begin(Rl.GetRenderWidth(), Rl.GetRenderHeight(), _frameScale, _clearColor);
        }

        _pass3D.BeginView(view);
    }

    public void DrawSky(Material material) => _pass3D?.DrawSky(material);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => _pass3D?.DrawMesh(mesh, material, world);

    public void EndView() => _pass3D?.EndView();

    public bool BeginLayer(RenderLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        // Drawing into a picture reaches no screen: the frame's opening run of layers stays open.
        if (_sceneTarget.IsDrawing)
        {
            FinishScene();
        }

        if (_layerDrawing is not null || !layer.IsAlive)
        {
            return false;
        }

        if (layer.BackendHandle is not RaylibLayerPicture picture)
        {
            picture = new RaylibLayerPicture(_layerPictures, _layerTargets);
            layer.BackendHandle = picture;
        }

        picture.Fit(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        if (!Rl.IsRenderTextureValid(picture.Target))
        {
            return false;
        }

        _layerDrawing = picture;
        picture.Touched.Clear();
        Rl.BeginTextureMode(picture.Target);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the screen; alpha adds up as coverage, so the picture holds premultiplied
        // colour and shows over the screen exactly as its items drawn straight would.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        return true;
    }

    public void EndLayer()
    {
        if (_layerDrawing is not { } picture)
        {
            return;
        }

        if (_clips.Count > 0)
        {
            Rl.EndScissorMode();
            _clips.Clear();
        }

        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _layerDrawing = null;
        picture.Touched.Finish(picture.Width, picture.Height);
        picture.IsDrawn = true;
        picture.Drawing++;
    }

    public bool DrawLayer(RenderLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (_layerDrawing is not null || layer.BackendHandle is not RaylibLayerPicture { IsDrawn: true } picture
            || picture.Width != Rl.GetRenderWidth() || picture.Height != Rl.GetRenderHeight())
        {
            return false;
        }

        if (_baseLayers.IsOpen && !_sceneTarget.IsDrawing)
        {
            _baseLayers.Add(picture);
            return true;
        }

        FinishScene();
        RaylibBaseLayers.Show(picture);
        return true;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Widens the touched parts of the layer being drawn.</summary>
    private void Touch(RectF r) => _layerDrawing?.Touched.Add(r);

    /// <summary>A turned rectangle stays within the circle through its corners.</summary>
    private void TouchTurned(RectF r)
    {
        var half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
        var c = r.Center;
        Touch(new RectF(c.X - half, c.Y - half, 2 * half, 2 * half));
    }

    public void PushClip(RectF rect)
    {
        FinishScene();
        ApplyClip(_clips.Push(rect));
    }

    public void PopClip()
    {
        FinishScene();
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
        // A layer left open (its drawing failed half-way) is closed and not shown again as it stands.
        if (_layerDrawing is { } unfinished)
        {
            EndLayer();
            unfinished.IsDrawn = false;
        }

        FinishScene();
        if (_clips.Count > 0)
        {
            Rl.EndScissorMode();
            _clips.Clear();
        }

        while (_screenshots.TryDequeue(out var path))
        {
            WriteScreenshot(path);
        }

        // A frame measured for the 3D pass's scale waits for the driver to finish its drawing, and is timed
        // before the frame-rate cap's wait inside EndDrawing.
        if (_frameHas3D && _scale.WantsSample && FinishDrawing())
        {
            var chosenBefore = _scale.Chosen;
#pragma warning disable RS0030 // As above: the drawing's own cost, for choosing its scale.
            _scale.Record(_frameScale, System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
#pragma warning restore RS0030
            if (chosenBefore is null && _scale.Chosen is { } chosen)
            {
                _sceneTarget.KeepOnly(Rl.GetRenderWidth(), Rl.GetRenderHeight(), chosen);
                _log.Info($"The 3D pass is drawn at {chosen:0.##} of the window's size ({(_setup.IsSoftware ? "software renderer" : "GPU")}).");
            }
        }

        Rl.EndDrawing();
        _freed.AtFrameEnd();
    }

    /// <summary>Times the C heap's freed pages were given back (see <see cref="FreedMemoryGiveBack"/>).</summary>
    public int HeapGiveBacks => _freed.GiveBacks;

    private static bool FinishDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        return GlRendererInfo.Finish();
    }

    public void Dispose()
    {
        foreach (var picture in _layerPictures.ToList())
        {
            picture.Dispose();
        }

        _baseLayers.Dispose();
        _layerTargets.Dispose();
        _sceneTarget.Dispose();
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
