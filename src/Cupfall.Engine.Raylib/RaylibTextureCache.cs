using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the result in
/// <see cref="Rendering.Texture.BackendHandle"/>. A picture that cannot be loaded is remembered as failed, so it
/// is reported once and never retried every frame.
/// </summary>
internal sealed class RaylibTextureCache(ILog log) : IDisposable
{
    private readonly List<Rendering.Texture> _loaded = [];

    internal sealed class Entry(RaylibTextureCache owner, Texture2D gpu, bool isValid)
    {
        public RaylibTextureCache Owner { get; } = owner;
        public Texture2D Gpu { get; } = gpu;
        public bool IsValid { get; } = isValid;
    }

    public Entry Get(Rendering.Texture texture)
    {
        if (texture.BackendHandle is Entry entry && entry.Owner == this)
        {
            return entry;
        }

        entry = Load(texture);
        texture.BackendHandle = entry;
        _loaded.Add(texture);
        return entry;
    }

    /// <summary>
    /// The sprite's rectangle in the uploaded texture's pixels. Sprites are measured against the size the
    /// engine was told; if the file turns out to have another size, the rectangle scales with it.
    /// </summary>
    public static Rectangle SourceRect(RectF spriteRect, int declaredWidth, int declaredHeight, int actualWidth, int actualHeight)
    {
        var sx = declaredWidth > 0 ? (float)actualWidth / declaredWidth : 1f;
        var sy = declaredHeight > 0 ? (float)actualHeight / declaredHeight : 1f;
        return new Rectangle(spriteRect.X * sx, spriteRect.Y * sy, spriteRect.Width * sx, spriteRect.Height * sy);
    }

    private unsafe Entry Load(Rendering.Texture texture)
    {
        var failed = new Entry(this, default, false);
        string extension;
        byte[]? bytes;
        if (texture.EncodedPng is { Length: > 0 } png)
        {
            (bytes, extension) = (png, ".png");
        }
        else if (texture.FilePath is { } path)
        {
            bytes = AssetFile.TryRead(path, out var error);
            extension = AssetFile.Extension(path);
            if (bytes is null)
            {
                log.Warning($"Picture '{texture.Name}' could not be read from {path}: {error}.");
                return failed;
            }
        }
        else
        {
            log.Warning($"Picture '{texture.Name}' has no pixels (neither a file nor encoded bytes).");
            return failed;
        }

        var image = Rl.LoadImageFromMemory(extension, bytes);
        if (!Rl.IsImageValid(image))
        {
            log.Warning($"Picture '{texture.Name}' could not be decoded.");
            return failed;
        }

        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        AlphaBleed.Apply(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (!Rl.IsTextureValid(gpu))
        {
            log.Warning($"Picture '{texture.Name}' could not be uploaded to the GPU.");
            return failed;
        }

        // Mipmaps with trilinear filtering keep pictures smooth when drawn much smaller than their pixels;
        // clamping stops the opposite edge bleeding in at the borders.
        Rl.GenTextureMipmaps(ref gpu);
        Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new Entry(this, gpu, true);
    }

    public void Dispose()
    {
        foreach (var texture in _loaded)
        {
            if (texture.BackendHandle is Entry entry && entry.Owner == this)
            {
                if (entry.IsValid)
                {
                    Rl.UnloadTexture(entry.Gpu);
                }

                texture.BackendHandle = null;
            }
        }

        _loaded.Clear();
    }
}
