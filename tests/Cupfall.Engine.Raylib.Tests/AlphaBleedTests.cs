/*
 * Checks what AlphaBleed.Apply does to the colour bytes of fully transparent pixels in an RGBA
 * buffer. Each test builds a tiny picture with Pixels, runs Apply on it in place, and then reads
 * single pixels with At or compares the whole array.
 */
namespace Cupfall.Engine.Raylib.Tests;

public sealed class AlphaBleedTests
{
    /// <summary>
    /// Pixels not listed stay at 0, 0, 0, 0, so a test names just the visible ones. Rows follow
    /// each other at four bytes a pixel.
    /// </summary>
    private static byte[] Pixels(int width, int height, params (int X, int Y, byte R, byte G, byte B, byte A)[] set)
    {
        var rgba = new byte[width * height * 4];
        foreach (var (x, y, r, g, b, a) in set)
        {
            var i = (y * width + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        }

        return rgba;
    }

    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_the_visible_edge_and_stay_transparent()
    {
        var rgba = Pixels(4, 1, (0, 0, 200, 40, 10, 255), (1, 0, 100, 100, 100, 1));

        AlphaBleed.Apply(rgba, 4, 1);

        Assert.Equal((200, 40, 10, 255), At(rgba, 4, 0, 0));
        Assert.Equal((100, 100, 100, 1), At(rgba, 4, 1, 0)); // barely visible still counts as visible
        Assert.Equal((100, 100, 100, 0), At(rgba, 4, 2, 0));
        Assert.Equal((100, 100, 100, 0), At(rgba, 4, 3, 0));
    }

    [Fact]
    public void A_pixel_between_two_colours_gets_their_mix()
    {
        var rgba = Pixels(3, 1, (0, 0, 200, 0, 0, 255), (2, 0, 0, 0, 100, 255));

        AlphaBleed.Apply(rgba, 3, 1);

        // The plain mean of both neighbours: (200 + 0) / 2 = 100 red and (0 + 100) / 2 = 50 blue,
        // with alpha still 0.
        Assert.Equal((100, 0, 50, 0), At(rgba, 3, 1, 0));
    }

    [Fact]
    public void Pixels_beyond_the_bleed_distance_get_the_average_visible_colour()
    {
        var width = AlphaBleed.MaxPasses + 10;
        var rgba = Pixels(width, 1, (0, 0, 250, 0, 0, 255), (1, 0, 50, 0, 0, 255));

        AlphaBleed.Apply(rgba, width, 1);

        // Colour 50 at x = 1 reaches MaxPasses pixels to the right, so this is the last pixel it
        // bleeds to. Further out comes the mean of the visible pixels, (250 + 50) / 2 = 150.
        Assert.Equal((50, 0, 0, 0), At(rgba, width, AlphaBleed.MaxPasses + 1, 0));
        Assert.Equal((150, 0, 0, 0), At(rgba, width, width - 1, 0));
    }

    [Fact]
    public void Fully_opaque_and_fully_transparent_pictures_are_left_alone()
    {
        var opaque = Pixels(2, 1, (0, 0, 1, 2, 3, 255), (1, 0, 4, 5, 6, 255));
        var clear = Pixels(2, 1);

        AlphaBleed.Apply(opaque, 2, 1);
        AlphaBleed.Apply(clear, 2, 1);

        // The expected picture is built anew because Apply writes into the array it is given.
        Assert.Equal(Pixels(2, 1, (0, 0, 1, 2, 3, 255), (1, 0, 4, 5, 6, 255)), opaque);
        Assert.Equal(new byte[8], clear);
    }
}
