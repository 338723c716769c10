namespace Cupfall.Engine.Raylib;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours. Filtering and mipmaps blend
/// the colour of transparent pixels into the edge, so pictures saved with black transparent pixels would get a
/// dark fringe when scaled; with the colour bled outwards the edge keeps its own colour. Alpha is not changed.
/// </summary>
internal static class AlphaBleed
{
    /// <summary>Enough to cover the blur of the first few mipmap levels; further out the average colour is used.</summary>
    public const int MaxPasses = 16;

    /// <param name="rgba">Pixels as R, G, B, A bytes, row by row.</param>
    public static void Apply(Span<byte> rgba, int width, int height)
    {
        var count = width * height;
        if (width <= 0 || height <= 0 || rgba.Length < count * 4)
        {
            return;
        }

        var known = new bool[count];
        long sumR = 0, sumG = 0, sumB = 0, visible = 0;
        for (var i = 0; i < count; i++)
        {
            if (rgba[i * 4 + 3] > 0)
            {
                known[i] = true;
                sumR += rgba[i * 4];
                sumG += rgba[i * 4 + 1];
                sumB += rgba[i * 4 + 2];
                visible++;
            }
        }

        if (visible == 0 || visible == count)
        {
            return;
        }

        var filled = new List<int>();
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            filled.Clear();
            for (var i = 0; i < count; i++)
            {
                if (!known[i] && FillFromNeighbours(rgba, known, i, width, height))
                {
                    filled.Add(i);
                }
            }

            if (filled.Count == 0)
            {
                break;
            }

            // Marked only after the pass, so colour spreads one pixel per pass in every direction alike.
            foreach (var i in filled)
            {
                known[i] = true;
            }
        }

        var avgR = (byte)(sumR / visible);
        var avgG = (byte)(sumG / visible);
        var avgB = (byte)(sumB / visible);
        for (var i = 0; i < count; i++)
        {
            if (!known[i])
            {
                rgba[i * 4] = avgR;
                rgba[i * 4 + 1] = avgG;
                rgba[i * 4 + 2] = avgB;
            }
        }
    }

    private static bool FillFromNeighbours(Span<byte> rgba, bool[] known, int index, int width, int height)
    {
        int x = index % width, y = index / width;
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= width || ny >= height)
                {
                    continue;
                }

                var j = ny * width + nx;
                if (known[j])
                {
                    r += rgba[j * 4];
                    g += rgba[j * 4 + 1];
                    b += rgba[j * 4 + 2];
                    n++;
                }
            }
        }

        if (n == 0)
        {
            return false;
        }

        rgba[index * 4] = (byte)(r / n);
        rgba[index * 4 + 1] = (byte)(g / n);
        rgba[index * 4 + 2] = (byte)(b / n);
        return true;
    }
}
