namespace Cupfall.Engine.Raylib;

/// <summary>
/// A picture's mipmaps made on the CPU, each level the 2×2 average of the one above (the box filter GPUs use
/// for their own mipmaps), laid out one level after another as the GPU upload takes them. On a software
/// renderer the GPU's mipmap generation costs tens of milliseconds a picture; this costs a fraction of that.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1×1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of every level together, at <paramref name="channels"/> bytes a pixel (4 for RGBA, 2 for
    /// grey and alpha).</summary>
    public static int ByteCount(int width, int height, int channels = 4)
    {
        var bytes = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            bytes += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return bytes;
    }

    /// <summary>Fills <paramref name="chain"/> (<see cref="ByteCount"/> bytes) with the top level's pixels
    /// followed by every smaller level.</summary>
    public static void Build(ReadOnlySpan<byte> top, int width, int height, Span<byte> chain, int channels = 4)
    {
        top[..(width * height * channels)].CopyTo(chain);
        var source = 0;
        var target = width * height * channels;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            Halve(chain.Slice(source, width * height * channels), width, height, chain.Slice(target, w * h * channels), w, h, channels);
            source = target;
            target += w * h * channels;
            width = w;
            height = h;
        }
    }

    // An odd edge drops its last row or column, as GPU box filters do; a side of 1 is averaged with itself.
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1) * sw;
            var y1 = Math.Min(y * 2 + 1, sh - 1) * sw;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                var a = (y0 + x0) * channels;
                var b = (y0 + x1) * channels;
                var c = (y1 + x0) * channels;
                var d = (y1 + x1) * channels;
                var o = (y * dw + x) * channels;
                for (var k = 0; k < channels; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
        }
    }
}
