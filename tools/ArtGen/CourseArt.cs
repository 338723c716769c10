namespace Cupfall.Tools.ArtGen;

/// <summary>Tiling surface pictures of the courses: the putting green, the rough around it and wooden walls.</summary>
public static class CourseArt
{
    public const int Size = 256;

    public static void WriteAll(string picturesDir)
    {
        string dir = Path.Combine(picturesDir, "course");
        Directory.CreateDirectory(dir);
        Program.Save(Green(), Path.Combine(dir, "green.png"));
        Program.Save(Rough(), Path.Combine(dir, "rough.png"));
        Program.Save(Wood(), Path.Combine(dir, "wood.png"));
    }

    /// <summary>Mown grass: two bands, lighter and darker, with fine speckle; the picture tiles both ways.</summary>
    private static Canvas Green()
    {
        var light = Rgba.Hex("#6cc25a");
        var dark = Rgba.Hex("#58ad4b");
        return Fill((x, y) =>
        {
            var band = x < Size / 2 ? light : dark;
            var n = (TiledNoise(x, y, 16, 11u) - 0.5f) * 0.10f + (Noise.Hash(x, y, 5u) - 0.5f) * 0.10f;
            return band.Shade(n);
        });
    }

    private static Canvas Rough()
    {
        var baseColour = Rgba.Hex("#3f8a3a");
        return Fill((x, y) =>
        {
            var n = (TiledNoise(x, y, 32, 21u) - 0.5f) * 0.25f + (TiledNoise(x, y, 8, 23u) - 0.5f) * 0.15f
                    + (Noise.Hash(x, y, 29u) - 0.5f) * 0.18f;
            return baseColour.Shade(n);
        });
    }

    /// <summary>Planks along x with grain and dark joints every quarter of the picture.</summary>
    private static Canvas Wood()
    {
        var baseColour = Rgba.Hex("#c98f55");
        return Fill((x, y) =>
        {
            int plank = y / (Size / 4);
            float grain = MathF.Sin((x * 0.05f) + (TiledNoise(x, y, 32, 31u + (uint)plank) * 6f) + (y * 0.9f)) * 0.06f;
            float joint = (y % (Size / 4)) < 3 ? -0.35f : 0f;
            float tone = (Noise.Hash(plank, 0, 37u) - 0.5f) * 0.16f;
            return baseColour.Shade(grain + joint + tone + ((Noise.Hash(x, y, 41u) - 0.5f) * 0.05f));
        });
    }

    private static Canvas Fill(Func<int, int, Rgba> colour)
    {
        var canvas = new Canvas(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                canvas.Blend(x, y, colour(x, y), 1f);
            }
        }

        return canvas;
    }

    /// <summary>Smooth value noise whose cells wrap at the picture's edge, so the picture tiles.</summary>
    private static float TiledNoise(int x, int y, int cell, uint seed)
    {
        int cells = Size / cell;
        float fx = (float)x / cell;
        float fy = (float)y / cell;
        int x0 = (int)fx;
        int y0 = (int)fy;
        float tx = Smooth(fx - x0);
        float ty = Smooth(fy - y0);
        float h(int cx, int cy) => Noise.Hash(cx % cells, cy % cells, seed);
        float top = h(x0, y0) + ((h(x0 + 1, y0) - h(x0, y0)) * tx);
        float bottom = h(x0, y0 + 1) + ((h(x0 + 1, y0 + 1) - h(x0, y0 + 1)) * tx);
        return top + ((bottom - top) * ty);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
