namespace Cupfall.Engine.Content;

/// <summary>
/// A picture's pixels in memory, four bytes a pixel (R, G, B, A), row by row from the top. Scaling and
/// cropping run in managed code, so pictures can be prepared and measured without a window.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var length = checked(width * height * 4);
        if (rgba is not null && rgba.Length != length)
        {
            throw new ArgumentException($"A {width} × {height} picture needs {length} bytes, not {rgba.Length}.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[length];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>A picture of one colour.</summary>
    public static PixelImage Filled(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var image = new PixelImage(width, height);
        var pixels = image.Rgba;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        return image;
    }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    /// <summary>The size that fits inside <paramref name="maxSide"/> on both sides with the shape kept; never larger than now.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        if (width <= maxSide && height <= maxSide)
        {
            return (width, height);
        }

        var scale = (double)maxSide / Math.Max(width, height);
        return (Math.Clamp((int)(width * scale), 1, maxSide), Math.Clamp((int)(height * scale), 1, maxSide));
    }

    /// <summary>This picture, or a smaller copy, with neither side above <paramref name="maxSide"/>.</summary>
    public PixelImage ScaledToFit(int maxSide)
    {
        var (w, h) = FitWithin(Width, Height, maxSide);
        return w == Width && h == Height ? this : Resized(w, h);
    }

    /// <summary>
    /// A copy at another size. Each new pixel averages the old pixels under it (weighted by their opacity, so
    /// transparent pixels lend no colour); enlarging repeats pixels.
    /// </summary>
    public PixelImage Resized(int width, int height)
    {
        var result = new PixelImage(width, height);
        var src = Rgba;
        var dst = result.Rgba;
        for (var y = 0; y < height; y++)
        {
            var y0 = (int)((long)y * Height / height);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * Height / height));
            for (var x = 0; x < width; x++)
            {
                var x0 = (int)((long)x * Width / width);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * Width / width));
                long r = 0, g = 0, b = 0, a = 0, count = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * Width;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (row + sx) * 4;
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                        count++;
                    }
                }

                var o = (y * width + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }

                dst[o + 3] = (byte)((a + count / 2) / count);
            }
        }

        return result;
    }

    /// <summary>The part of this picture inside the rectangle, which must lie within it.</summary>
    public PixelImage Cropped(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The rectangle ({x}, {y}, {width} × {height}) is not inside the {Width} × {Height} picture.");
        }

        var result = new PixelImage(width, height);
        for (var row = 0; row < height; row++)
        {
            Array.Copy(Rgba, ((y + row) * Width + x) * 4, result.Rgba, row * width * 4, width * 4);
        }

        return result;
    }

    /// <summary>
    /// A copy cut to the circle inscribed in the picture: pixels outside it are fully transparent, pixels on
    /// its rim fade over one pixel so the edge is not jagged, and pixels inside keep their colour and opacity.
    /// </summary>
    public PixelImage CircleMasked()
    {
        var result = new PixelImage(Width, Height, (byte[])Rgba.Clone());
        var pixels = result.Rgba;
        var cx = Width / 2.0;
        var cy = Height / 2.0;
        var radius = Math.Min(Width, Height) / 2.0;
        for (var y = 0; y < Height; y++)
        {
            var dy = y + 0.5 - cy;
            for (var x = 0; x < Width; x++)
            {
                var dx = x + 0.5 - cx;
                // Coverage falls from 1 to 0 across the last pixel before the rim.
                var coverage = Math.Clamp(radius - Math.Sqrt(dx * dx + dy * dy), 0.0, 1.0);
                if (coverage >= 1.0)
                {
                    continue;
                }

                var i = (y * Width + x) * 4 + 3;
                pixels[i] = (byte)Math.Round(pixels[i] * coverage);
            }
        }

        return result;
    }
}
