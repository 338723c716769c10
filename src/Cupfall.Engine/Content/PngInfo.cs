using System.Buffers.Binary;

namespace Cupfall.Engine.Content;

/// <summary>Reads a PNG's size from its header, so pictures can be measured without decoding or a window.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the IHDR chunk, or null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> header)
    {
        // Signature (8), chunk length (4), "IHDR" (4), width (4), height (4).
        if (header.Length < 24 || !header[..8].SequenceEqual(Signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return width > 0 && height > 0 ? (width, height) : null;
    }

    /// <summary>True when the bytes are a run of whole chunks, each matching its checksum, ending with IEND.</summary>
    public static bool ChunksIntact(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
        {
            return false;
        }

        var at = 8;
        while (png.Length - at >= 12)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > (uint)(png.Length - at - 12))
            {
                return false;
            }

            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            if (Bundles.ZipCrc32.Of(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
            {
                return false;
            }

            if (typeAndData[..4].SequenceEqual("IEND"u8))
            {
                return true;
            }

            at += 12 + (int)length;
        }

        return false;
    }

    public static (int Width, int Height)? ReadSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using var file = File.OpenRead(path);
        var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return ReadSize(header[..read]);
    }
}
