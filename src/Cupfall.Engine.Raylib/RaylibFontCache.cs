using Cupfall.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Rasterises each TrueType font once, at a large size, and keeps it in
/// <see cref="Rendering.Font.BackendHandle"/>. Smaller sizes are drawn from mipmaps with trilinear filtering,
/// which stays crisp from small labels to titles. A font that cannot be loaded falls back to raylib's built-in
/// font, reported once.
/// </summary>
internal sealed class RaylibFontCache(ILog log, FreedMemoryGiveBack? freed = null) : IDisposable
{
    /// <summary>The size glyphs are rasterised at; text larger than this starts to soften.</summary>
    public const int BaseSize = 96;

    /// <summary>The mipmap level bias in hundredths (-50 = half a level sharper).</summary>
    private const int MipmapBiasPercent = -50;

    private readonly HashSet<Rendering.Font> _loaded = [];
    private readonly FreedMemoryGiveBack? _freed = freed;

    /// <summary>Fonts that hold a place (loaded, or failed and remembered).</summary>
    public int Count => _loaded.Count;

    internal sealed class Entry(RaylibFontCache owner, Font font, bool owned, Rendering.Font? source = null) : IDisposable
    {
        public RaylibFontCache Owner { get; } = owner;
        public Font Font { get; } = font;

        /// <summary>False for the built-in fallback, which raylib owns.</summary>
        public bool Owned { get; } = owned;

        /// <summary>Called when the font is released: its atlas goes and so does its place.</summary>
        public void Dispose()
        {
            if (source is not null && Owner._loaded.Remove(source) && Owned)
            {
                Rl.UnloadFont(Font);
                Owner._freed?.Freed(FreedMemoryGiveBack.PictureBytes(Font.Texture.Width, Font.Texture.Height, bytesPerPixel: 2));
            }
        }
    }

    public Font Get(Rendering.Font font)
    {
        if (font.BackendHandle is Entry entry && entry.Owner == this)
        {
            return entry.Font;
        }

        if (!font.IsAlive)
        {
            return Rl.GetFontDefault();
        }

        entry = Load(font);
        font.BackendHandle = entry;
        _loaded.Add(font);
        return entry.Font;
    }

    private Entry Load(Rendering.Font font)
    {
        var fallback = new Entry(this, Rl.GetFontDefault(), false, font);
        var bytes = AssetFile.TryRead(font.FilePath, out var error);
        if (bytes is null)
        {
            log.Warning($"Font '{font.Name}' could not be read from {font.FilePath}: {error}; using the built-in font.");
            return fallback;
        }

        var codepoints = TextGlyphSet.Codepoints;
        // Accented capitals rise above the nominal size and raylib warns about each one; that is expected here.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        var loaded = Rl.LoadFontFromMemory(AssetFile.Extension(font.FilePath), bytes, BaseSize, codepoints, codepoints.Length);
        Rl.SetTraceLogLevel(RaylibBackend.TraceLevel);
        // On failure raylib hands back its built-in font rather than an empty one.
        if (!Rl.IsFontValid(loaded) || loaded.Texture.Id == 0 || loaded.Texture.Id == fallback.Font.Texture.Id)
        {
            log.Warning($"Font '{font.Name}' could not be loaded from {font.FilePath}; using the built-in font.");
            return fallback;
        }

        loaded.Texture = WithMipmaps(loaded.Texture);
        Rl.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        // Trilinear filtering leans towards the blurrier mipmap; a small negative bias keeps small text sharp.
        Rlgl.TextureParameters(loaded.Texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, MipmapBiasPercent);
        return new Entry(this, loaded, true, font);
    }

    /// <summary>The atlas again with mipmaps made on the CPU (the GPU's own cost tens of milliseconds on a
    /// software renderer); the GPU's where the atlas cannot be read back.</summary>
    private static Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Rl.LoadImageFromTexture(atlas);
        if (!Rl.IsImageValid(image))
        {
            Rl.GenTextureMipmaps(ref atlas);
            return atlas;
        }

        // The atlas is grey and alpha (half the bytes of RGBA); anything else is made RGBA first.
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        RaylibTextureUploader.WithMipmaps(ref image);
        var mipped = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (!Rl.IsTextureValid(mipped))
        {
            Rl.GenTextureMipmaps(ref atlas);
            return atlas;
        }

        Rl.UnloadTexture(atlas);
        return mipped;
    }

    public void Dispose()
    {
        foreach (var font in _loaded)
        {
            if (font.BackendHandle is Entry entry && entry.Owner == this)
            {
                if (entry.Owned)
                {
                    Rl.UnloadFont(entry.Font);
                }

                font.BackendHandle = null;
            }
        }

        _loaded.Clear();
    }
}
