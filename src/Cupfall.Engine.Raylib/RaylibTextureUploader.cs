using Cupfall.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>Decodes a picture, bleeds its transparent edges and uploads it with mipmaps made on the CPU.</summary>
internal sealed class RaylibTextureUploader(ILog log) : ITextureUploader
{
    public unsafe Texture2D? Upload(Rendering.Texture texture)
    {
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
                return null;
            }
        }
        else
        {
            log.Warning($"Picture '{texture.Name}' has no pixels (neither a file nor encoded bytes).");
            return null;
        }

        var image = Rl.LoadImageFromMemory(extension, bytes);
        if (!Rl.IsImageValid(image))
        {
            log.Warning($"Picture '{texture.Name}' could not be decoded.");
            return null;
        }

        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        AlphaBleed.Apply(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        WithMipmaps(ref image);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (!Rl.IsTextureValid(gpu))
        {
            log.Warning($"Picture '{texture.Name}' could not be uploaded to the GPU.");
            return null;
        }

        // Mipmaps with trilinear filtering keep pictures smooth when drawn much smaller than their pixels;
        // clamping stops the opposite edge bleeding in at the borders.
        Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Unload(Texture2D gpu) => Rl.UnloadTexture(gpu);

    /// <summary>Replaces the image's pixels by its whole mip chain (in raylib's memory, which it frees).</summary>
    /// <param name="image">RGBA or grey-and-alpha pixels, one level.</param>
    internal static unsafe void WithMipmaps(ref Image image)
    {
        var channels = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var bytes = MipChain.ByteCount(image.Width, image.Height, channels);
        var chain = (byte*)Rl.MemAlloc((uint)bytes);
        MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, new Span<byte>(chain, bytes), channels);
        Rl.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = MipChain.LevelCount(image.Width, image.Height);
    }
}
