using System.Runtime.InteropServices;
using Cupfall.Engine.Content;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Decodes PNG and JPEG files with raylib's image loader, which works before (and without) a window. The
/// file is read in managed code first, so errors come back as text, and oversized files and pictures (by the
/// size their header gives) are refused before anything is decoded.
/// </summary>
public sealed class RaylibImageDecoder : IImageDecoder
{
    /// <summary>Larger pictures are refused before decoding: 64 million pixels already take 256 MB.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public unsafe PixelImage? Load(string path, out string? error)
    {
        var extension = AssetFile.Extension(path);
        if (extension is not (".png" or ".jpg" or ".jpeg"))
        {
            error = "not a PNG or JPEG file";
            return null;
        }

        var bytes = AssetFile.TryRead(path, out var readError);
        if (bytes is null)
        {
            error = readError;
            return null;
        }

        // Measured from the header first: decoding a picture only to refuse its size can take gigabytes.
        if ((PngInfo.ReadSize(bytes) ?? JpegInfo.ReadSize(bytes)) is not { } declared)
        {
            error = "the file is not a picture that can be read";
            return null;
        }

        if ((long)declared.Width * declared.Height > MaxPixels)
        {
            error = $"the picture is too large ({declared.Width} × {declared.Height})";
            return null;
        }

        // raylib picks its decoder by extension; ".jpeg" is known to it only as ".jpg".
        var image = Rl.LoadImageFromMemory(extension == ".jpeg" ? ".jpg" : extension, bytes);
        if (!Rl.IsImageValid(image))
        {
            error = "the file is not a picture that can be read";
            return null;
        }

        try
        {
            if ((long)image.Width * image.Height > MaxPixels)
            {
                error = $"the picture is too large ({image.Width} × {image.Height})";
                return null;
            }

            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(image.Width, image.Height);
            Marshal.Copy((nint)image.Data, result.Rgba, 0, result.Rgba.Length);
            error = null;
            return result;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
