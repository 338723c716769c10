/*
 * Encodes a raw RGBA buffer as a PNG in memory, then writes it to disk in one call. Encode checks
 * the buffer size and emits the signature, header, pixel data and end marker in the order the
 * format demands. The pixel rows go through FilterRows, which makes them easier to compress, and
 * then through Compress; WriteChunk frames each block with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cupfall.Tools.ArtGen;

/// <summary>Writes 8-bit RGBA PNG files: one IHDR, one zlib IDAT, IEND.</summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Four bytes per pixel with no padding between rows: a 2x3 picture needs exactly 24 bytes.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the picture size.", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(file, "IHDR"u8, header);
        WriteChunk(file, "IDAT"u8, Compress(FilterRows(width, height, rgba)));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>Picks, per row, the filter whose output has the smallest absolute sum: a cheap size win.</summary>
    private static byte[] FilterRows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        // Each row gains one leading byte that names its filter, so a 2-pixel row takes 9 bytes.
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
            ReadOnlySpan<byte> above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel one pixel to the left, b the byte above, c the one
                    // above-left. Neighbours outside the picture count as 0, as a decoder assumes
                    // too.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = above.IsEmpty ? 0 : above[i];
                    int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
                    int predicted = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast wraps modulo 256 and the decoder undoes it by adding the same
                    // prediction: 3 - 5 is stored as 254.
                    byte value = (byte)(row[i] - predicted);
                    candidate[i] = value;
                    // Scores the byte as a signed size, so 254 counts as 2.
                    score += value < 128 ? value : 256 - value;
                }

                // On a tie the lower filter number stays. The next filter overwrites candidate, so
                // the winner has to be copied out.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }

            output[y * (stride + 1)] = bestFilter;
            best.CopyTo(output, (y * (stride + 1)) + 1);
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12, p is 18 and the gaps
    /// are 8, 2 and 6, so b wins. Ties go to a, then b; decoders repeat this order exactly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // Disposing the zlib stream writes its last bytes, so the inner block must end before the
        // buffer is read.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }

        return buffer.ToArray();
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32.Update(Crc32.Start, type);
        crc = Crc32.Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        stream.Write(word);
    }
}
