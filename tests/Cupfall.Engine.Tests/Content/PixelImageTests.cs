/*
 * Checks the arithmetic of in-memory pictures: fitting, shrinking, cropping, circle masking and
 * PNG writing. Most tests paint a few known pixels, run one operation and compare exact channel
 * values, so a change in rounding or weighting shows up here. Pixels are stored as four bytes
 * each, red, green, blue and alpha, row after row from the top.
 */
using System.IO.Compression;
using Cupfall.Engine.Content;

namespace Cupfall.Engine.Tests.Content;

public sealed class PixelImageTests
{
    /// <summary>
    /// The longer side becomes the limit and the other follows: 2000 × 512 / 3000 = 341.3, giving
    /// 341. For 10000×3 the short side would be 0.15, so it is held at 1. A picture already within
    /// the limit keeps its size.
    /// </summary>
    [Theory]
    [InlineData(3000, 2000, 512, 512, 341)]
    [InlineData(2000, 3000, 512, 341, 512)]
    [InlineData(512, 512, 512, 512, 512)]
    [InlineData(400, 300, 512, 400, 300)]
    [InlineData(10000, 3, 512, 512, 1)]
    public void Fitting_keeps_the_shape_and_never_enlarges(int w, int h, int max, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), PixelImage.FitWithin(w, h, max));

    [Fact]
    public void Shrinking_averages_the_pixels_under_each_new_one_weighted_by_their_opacity()
    {
        var image = new PixelImage(4, 2);
        image.SetPixel(0, 0, 255, 0, 0);
        image.SetPixel(1, 0, 0, 0, 255);
        image.SetPixel(0, 1, 255, 0, 0);
        image.SetPixel(1, 1, 0, 255, 0, 0); // transparent: lends no colour
        for (var x = 2; x < 4; x++)
        {
            image.SetPixel(x, 0, 10, 20, 30);
            image.SetPixel(x, 1, 10, 20, 30);
        }

        var half = image.Resized(2, 1);

        // The opaque pixels are two red and one blue, so red is 510 / 3 = 170 and blue 255 / 3 =
        // 85. Alpha is averaged over all four: 765 / 4 = 191.25, giving 191.
        Assert.Equal((170, 0, 85, 191), half.GetPixel(0, 0));
        Assert.Equal((10, 20, 30, 255), half.GetPixel(1, 0));
    }

    [Fact]
    public void A_3000_by_2000_picture_scales_to_512_by_341_and_keeps_its_colours_where_they_were()
    {
        var image = new PixelImage(3000, 2000);
        for (var y = 0; y < 2000; y++)
        {
            for (var x = 0; x < 3000; x++)
            {
                // Red marks the left half and blue the lower half, so a flipped or swapped axis
                // would change the sampled corners.
                image.SetPixel(x, y, x < 1500 ? (byte)200 : (byte)0, 0, y < 1000 ? (byte)0 : (byte)200);
            }
        }

        var fitted = image.ScaledToFit(512);

        Assert.Equal((512, 341), (fitted.Width, fitted.Height));
        Assert.Equal((200, 0, 0, 255), fitted.GetPixel(10, 10));
        Assert.Equal((0, 0, 200, 255), fitted.GetPixel(500, 330));
        // A picture that already fits is returned as the same object, so the caller then shares
        // its pixels with the source.
        Assert.Same(fitted, fitted.ScaledToFit(512));
    }

    [Fact]
    public void Cropping_copies_the_rectangle_and_refuses_one_outside_the_picture()
    {
        var image = new PixelImage(5, 4);
        image.SetPixel(3, 2, 1, 2, 3, 4);

        var part = image.Cropped(2, 1, 3, 3);

        Assert.Equal((3, 3), (part.Width, part.Height));
        // Pixel (3, 2) less the crop's origin (2, 1) lands at (1, 1).
        Assert.Equal((1, 2, 3, 4), part.GetPixel(1, 1));
        // Columns 3 to 5 are asked for, but the last one is 4; a rectangle is refused, not
        // trimmed.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.Cropped(3, 0, 3, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.Cropped(-1, 0, 2, 2));
    }

    [Fact]
    public void The_png_writer_gives_a_valid_file_with_the_pixels_unchanged()
    {
        var image = new PixelImage(3, 2);
        image.SetPixel(0, 0, 255, 0, 0);
        image.SetPixel(2, 1, 0, 0, 255, 128);

        var png = PngWriter.Encode(image);

        Assert.Equal((3, 2), PngInfo.ReadSize(png));
        // A PNG ends with an empty chunk of length, type and checksum, four bytes each, so the
        // type starts 8 bytes from the end.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
        // IHDR is 13 bytes; IDAT follows it: length, type, zlib data of rows that each start with filter 0.
        var idatLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        // The data starts at 41, after the 33 bytes of signature and IHDR and the chunk's own
        // length and type.
        using var zlib = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        zlib.CopyTo(rows);
        var raw = rows.ToArray();
        Assert.Equal(2 * (1 + 3 * 4), raw.Length);
        // Each row takes 13 bytes, a filter byte and 12 of pixels, so the slices skip bytes 0 and
        // 13.
        Assert.Equal(image.Rgba[..12], raw[1..13]);
        Assert.Equal(image.Rgba[12..], raw[14..]);
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(7, 7)]
    [InlineData(40, 20)]
    public void Masking_to_a_circle_clears_the_corners_and_keeps_the_middle(int width, int height)
    {
        var image = PixelImage.Filled(width, height, 10, 200, 30, 250);

        var round = image.CircleMasked();

        // The mask is made on a new picture; the source keeps its corners.
        Assert.Equal(250, image.GetPixel(0, 0).A);
        foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1) })
        {
            Assert.Equal(0, round.GetPixel(x, y).A);
        }

        // Alpha stays 250 and is not raised to 255, so the mask only ever scales down what was
        // there.
        Assert.Equal((10, 200, 30, 250), round.GetPixel(width / 2, height / 2));
        var radius = Math.Min(width, height) / 2;
        // Just inside the rim the picture is whole.
        Assert.Equal(250, round.GetPixel(width / 2, height / 2 - radius + 2).A);
    }

    [Fact]
    public void The_rim_of_a_circle_mask_fades_over_one_pixel()
    {
        var round = PixelImage.Filled(100, 100, 255, 255, 255).CircleMasked();

        // Along the middle row, from the left edge inwards: the 50-pixel radius ends exactly at x = 0.
        var row = Enumerable.Range(0, 4).Select(x => round.GetPixel(x, 50).A).ToArray();
        // The centre of this pixel is about 49.5 from the middle, so the rim crosses it and it is
        // partly covered.
        Assert.InRange(row[0], 1, 254);
        Assert.Equal(255, row[2]);
        // Only a thin ring is part-clear: about the circle's circumference in pixels, not a wide blur.
        var faded = Enumerable.Range(0, 100 * 100).Count(i => round.Rgba[i * 4 + 3] is > 0 and < 255);
        // The circumference is 2π × 50, about 314; the range leaves room for how the rim cuts the
        // pixel grid.
        Assert.InRange(faded, 250, 400);
    }
}
