using System.IO.Compression;
using Cupfall.Engine.Content;

namespace Cupfall.CourseBuilder;

/// <summary>The course pictures, drawn from integer noise so the same build gives the same pixels.</summary>
internal static class Textures
{
    public const int Size = 64;

    /// <summary>A wall or ground picture by the name a theme gives it.</summary>
    public static byte[] Named(string name) => name switch
    {
        "wood" => Wood(),
        "logs" => Logs(),
        "stone" => Stone(),
        "brick" => Brick(),
        "sandstone" => Sandstone(),
        "ice" => Ice(),
        "rough" => Rough(),
        "sand" => Sand(),
        "snow" => Snow(),
        _ => throw new InvalidDataException($"no picture '{name}'"),
    };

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

    /// <summary>Ripples for water: crossing wave crests that read as moving once the picture slides.</summary>
    public static byte[] Water() => Draw((x, y) =>
    {
        var a = Math.Sin((x + 2 * Math.Sin(y * Tau / 32)) * Tau / 16);
        var b = Math.Sin((y + 3 * Math.Sin(x * Tau / 64)) * Tau / 21.333);
        var crest = Math.Max(0, a * b);
        return Gray(0.8 + 0.2 * Math.Pow(crest, 3) + 0.04 * Noise(x, y, 7));
    });

    /// <summary>Bricks in running bond with mortar joints.</summary>
    public static byte[] Brick() => Draw((x, y) =>
    {
        var row = y / 8;
        var joint = y % 8 == 0 || (x + (row % 2) * 8) % 16 == 0;
        var brick = 0.78 + 0.14 * Noise((x + (row % 2) * 8) / 16, row, 8) + 0.06 * Noise(x, y, 9);
        return Gray(joint ? 0.98 : brick);
    });

    /// <summary>Large soft blocks of layered sandstone.</summary>
    public static byte[] Sandstone() => Draw((x, y) =>
    {
        var row = y / 32;
        var joint = y % 32 == 0 || (x + (row % 2) * 24) % 48 == 0;
        var layers = 0.88 + 0.07 * Math.Sin(y * Tau / 10.6667 + Smooth(x, y, 16, 10) * 2);
        return Gray(joint ? 0.66 : layers + 0.05 * Noise(x, y, 11));
    });

    /// <summary>Ice: pale, with a few long cracks.</summary>
    public static byte[] Ice() => Draw((x, y) =>
    {
        var crack = (x + y * 2 + (int)(6 * Math.Sin(y * Tau / 64))) % 37 == 0 || (x * 3 - y + 64) % 53 == 0;
        return Gray(crack ? 0.8 : 0.93 + 0.07 * Smooth(x, y, 8, 12));
    });

    /// <summary>Round logs laid along the texture's x axis.</summary>
    public static byte[] Logs() => Draw((x, y) =>
    {
        var t = (y % 16) / 15.0;
        var round = 0.62 + 0.38 * Math.Sin(t * Math.PI);
        var grain = 0.9 + 0.1 * Math.Sin(x * 0.45 + Noise(x / 8, y / 16, 13) * 4);
        return Gray(round * grain);
    });

    /// <summary>Sand: fine grain with shallow wind ripples.</summary>
    public static byte[] Sand() => Draw((x, y) => Gray(0.88 + 0.05 * Math.Sin((x + y * 0.5 + 3 * Math.Sin(y * Tau / 64)) * Tau / 12.8) + 0.07 * Noise(x, y, 14)));

    /// <summary>Snow: nearly white, with soft blue-grey drifts.</summary>
    public static byte[] Snow() => Draw((x, y) => Gray(0.9 + 0.06 * Smooth(x, y, 16, 15) + 0.04 * Noise(x, y, 16)));

    private const double Tau = Math.PI * 2;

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

    /// <summary>Value noise smoothed over cells of <paramref name="cell"/> pixels (a divisor of 64), so it tiles.</summary>
    private static double Smooth(int x, int y, int cell, int seed)
    {
        var (cx, cy) = (x / cell, y / cell);
        var (fx, fy) = (x % cell / (double)cell, y % cell / (double)cell);
        (fx, fy) = (fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy));
        var n = Size / cell;
        double At(int i, int j) => Noise(((cx + i) % n) * cell, ((cy + j) % n) * cell, seed);
        return (At(0, 0) * (1 - fx) + At(1, 0) * fx) * (1 - fy) + (At(0, 1) * (1 - fx) + At(1, 1) * fx) * fy;
    }

    /// <summary>A value in 0..1 from the cell (x, y), wrapping every 64 so the picture tiles.</summary>
    private static double Noise(int x, int y, int seed)
    {
        var h = (uint)((x & 63) * 374761393 + (y & 63) * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0;
    }
}
