using System.IO.Compression;
using Cupfall.Engine.Content;

namespace Cupfall.CourseBuilder;

/// <summary>The course pictures, drawn from integer noise so the same build gives the same pixels.</summary>
internal static class Textures
{
    public const int Size = 64;

    /// <summary>Mown grass: soft light and dark bands with fine speckle. Tinted by the material colour.</summary>
    public static byte[] Grass() => Draw((x, y) =>
    {
        var band = (x / 16) % 2 == 0 ? 1.0 : 0.9;
        var v = band * (0.86 + 0.14 * Noise(x, y, 1));
        return Gray(v);
    });

    /// <summary>Wooden planks running along the texture's x axis, with grain and joints.</summary>
    public static byte[] Wood() => Draw((x, y) =>
    {
        var plank = y / 16;
        var joint = y % 16 == 0 || (x + plank * 23) % 64 == 0;
        var grain = 0.8 + 0.12 * Math.Sin((x + plank * 17) * 0.35 + Noise(x / 4, y, 2) * 2) + 0.08 * Noise(x, y, 3);
        return Gray(joint ? 0.55 : grain);
    });

    /// <summary>Cut stone blocks.</summary>
    public static byte[] Stone() => Draw((x, y) =>
    {
        var row = y / 16;
        var edge = y % 16 == 0 || (x + (row % 2) * 16) % 32 == 0;
        return Gray(edge ? 0.6 : 0.82 + 0.18 * Noise(x / 2, y / 2, 4));
    });

    /// <summary>Rough ground: coarse blotches.</summary>
    public static byte[] Rough() => Draw((x, y) => Gray(0.75 + 0.25 * (0.6 * Noise(x / 8, y / 8, 5) + 0.4 * Noise(x, y, 6))));

    /// <summary>Ripples for water.</summary>
    public static byte[] Water() => Draw((x, y) => Gray(0.85 + 0.15 * Math.Sin(x * 0.2 + Math.Sin(y * 0.3) * 2)));

    private static byte[] Draw(Func<int, int, byte[]> pixel)
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                pixel(x, y).CopyTo(rgba, (y * Size + x) * 4);
            }
        }

        return PngWriter.Encode(new PixelImage(Size, Size, rgba), CompressionLevel.SmallestSize);
    }

    private static byte[] Gray(double v)
    {
        var b = (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
        return [b, b, b, 255];
    }

    /// <summary>A value in 0..1 from the cell (x, y), wrapping every 64 so the picture tiles.</summary>
    private static double Noise(int x, int y, int seed)
    {
        var h = (uint)((x & 63) * 374761393 + (y & 63) * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0;
    }
}
