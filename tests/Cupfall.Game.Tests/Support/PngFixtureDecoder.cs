/*
 * Load works in stages: it checks the header, joins the compressed chunks, inflates them and
 * copies the pixels row by row into a PixelImage. An IOException on reading, a non-PNG, an
 * unsupported format or a filtered row gives null with the reason in error. Loaded takes the path
 * before the file is read, so it also lists loads that fail.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Cupfall.Engine.Content;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// A decoder for the tests' own picture files: 8-bit RGB or RGBA PNGs whose rows are unfiltered, as
/// <see cref="PngWriter"/> writes them. The game's hosts use the backend's decoder, tested on its own.
/// </summary>
internal sealed class PngFixtureDecoder : IImageDecoder
{
    public List<string> Loaded { get; } = [];

    public PixelImage? Load(string path, out string? error)
    {
        Loaded.Add(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            error = e.Message;
            return null;
        }

        if (PngInfo.ReadSize(bytes) is not { } size)
        {
            error = "not a PNG";
            return null;
        }

        // In a PNG the 8-byte signature, the IHDR length and type and two 4-byte sizes fill bytes
        // 0 to 23, so bit depth is byte 24 and colour type byte 25.
        var colourType = bytes[25];
        var channels = colourType switch { 6 => 4, 2 => 3, _ => 0 };
        if (bytes[24] != 8 || channels == 0)
        {
            error = "only 8-bit RGB and RGBA fixtures are read";
            return null;
        }

        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // One zlib stream may be split over several IDAT chunks, so their data is joined
            // before it is inflated.
            if (bytes.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                idat.Write(bytes, at + 8, length);
            }

            // Length, type and CRC take 4 bytes each besides the data, so an empty chunk moves on
            // by 12.
            at += 12 + length;
        }

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var data = raw.ToArray();
        var image = new PixelImage(size.Width, size.Height);
        // The extra byte is the row's filter type. An RGB row 10 pixels wide takes 31 bytes, so
        // pixel 2 of row 1 starts at 31 + 1 + 6 = 38.
        var stride = size.Width * channels + 1;
        for (var y = 0; y < size.Height; y++)
        {
            if (data[y * stride] != 0)
            {
                error = "filtered rows are not read by the fixture decoder";
                return null;
            }

            for (var x = 0; x < size.Width; x++)
            {
                var s = y * stride + 1 + x * channels;
                image.SetPixel(x, y, data[s], data[s + 1], data[s + 2], channels == 4 ? data[s + 3] : (byte)255);
            }
        }

        error = null;
        return image;
    }
}
