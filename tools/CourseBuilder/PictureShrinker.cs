/*
 * Reads a PNG into raw pixels, averages them down to half size and writes a new PNG. Shrink is the
 * way in: Decode gathers the compressed image data and undoes the row filters, Shrink does the
 * averaging, and Encode filters the rows again, compresses them and frames the result through
 * Chunk. Decode and Encode share Predict, one adding the prediction and the other subtracting it,
 * so a change there alters reading and writing alike. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cupfall.CourseBuilder;

/// <summary>
/// Makes the app's tiled course pictures small enough for a bundle: half the size each way (each texel the mean
/// of four, so the tiling, colours and bands stay and only the finest speckle softens), opaque RGBA (the form
/// the game builds mip levels for) with a filter per row. The same picture always gives the same bytes.
/// </summary>
internal static class PictureShrinker
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Shrink(byte[] png)
    {
        var (width, height, rgba) = Decode(png);
        // An odd side would leave a row or column without a partner for its 2×2 block: 512×256
        // becomes 256×128, while 513×256 throws.
        if (width % 2 != 0 || height % 2 != 0)
        {
            throw new InvalidDataException($"a course picture of {width}×{height} cannot be halved");
        }

        var w = width / 2;
        var h = height / 2;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                for (var c = 0; c < 3; c++)
                {
                    var sum = rgba[((2 * y * width) + (2 * x)) * 4 + c] + rgba[((2 * y * width) + (2 * x) + 1) * 4 + c]
                        + rgba[(((2 * y) + 1) * width + (2 * x)) * 4 + c] + rgba[(((2 * y) + 1) * width + (2 * x) + 1) * 4 + c];
                    // Adding 2 before dividing rounds to the nearest value, halves upward: 10, 10,
                    // 11 and 11 sum to 42 and give 44 / 4 = 11, where plain division would give
                    // 10.
                    pixels[(y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                }

                pixels[(y * w + x) * 4 + 3] = 255;
            }
        }

        return Encode(w, h, pixels);
    }

    /// <summary>An 8-bit RGBA, non-interlaced PNG (what the art generator writes) as its pixels.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        // 33 bytes hold the signature and one whole IHDR chunk: 8 + 4 + 4 + 13 + 4.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("a course picture is not a PNG");
        }

        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                {
                    throw new InvalidDataException("a course picture must be 8-bit RGBA, not interlaced");
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // A PNG may split one zlib stream over several IDAT chunks, so their data is
                // joined before it is unpacked.
                idat.Write(data);
            }

            at += 12 + length;
        }

        var stride = width * 4;
        // Each row is led by one byte that names its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.ReadExactly(raw);
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left come from pixels already
                // rebuilt, so rows and bytes must be handled in ascending order. Places outside
                // the picture count as 0.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                // The cast wraps modulo 256, as PNG filtering requires: 200 + 100 gives 44.
                pixels[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + Predict(filter, a, b, c));
            }
        }

        return (width, height, pixels);
    }

    private static byte[] Encode(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // Per row the filter whose output is smallest in absolute sum.
            long best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                    candidate[i] = (byte)(rgba[y * stride + i] - Predict(filter, a, b, c));
                    // Read as a signed byte, a difference of 255 counts as 1, so small steps down
                    // score as low as small steps up.
                    score += (sbyte)candidate[i] is var s && s < 0 ? -s : s;
                }

                // The strict comparison keeps the lowest filter number on a tie, which makes the
                // choice repeatable. On the first row filter 2 predicts 0 throughout, just like
                // filter 0, and so never replaces it.
                if (score < best)
                {
                    best = score;
                    filtered[y * (stride + 1)] = filter;
                    candidate.CopyTo(filtered, y * (stride + 1) + 1);
                }
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        Chunk(output, "IHDR"u8, header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this must end
            // before the bytes are taken; leaveOpen keeps the target usable.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zlib.Write(filtered);
            }

            Chunk(output, "IDAT"u8, compressed.ToArray());
        }

        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static int Predict(byte filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) / 2,
        4 => Paeth(a, b, c),
        _ => throw new InvalidDataException($"a course picture uses an unknown row filter {filter}"),
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go to a, then b, then c, or other PNG
    /// readers would rebuild different pixels. With a = 50, b = 60, c = 50 the estimate is 60, so b
    /// is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        // The checksum runs on from the type into the data and leaves out the length; it starts
        // from all ones and is inverted at the end.
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu);
        output.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
