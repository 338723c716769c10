/*
 * Checks how MipChain sizes and fills a buffer that holds a picture and its smaller levels,
 * largest first with no gaps. The caller allocates ByteCount bytes, and Build then copies the top
 * level in and averages each further level from the one above.
 */
namespace Cupfall.Engine.Raylib.Tests;

public sealed class MipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but not below one: 5×3 goes to 2×1 and then 1×1, so 15 + 2 +
    /// 1 pixels of four bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(8, 1, 4, (8 + 4 + 2 + 1) * 4)]
    public void Every_level_down_to_one_pixel_is_counted(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
    }

    [Fact]
    public void Each_level_averages_two_by_two_of_the_one_above_and_the_top_is_kept()
    {
        // A 4×2 picture: left half red and opaque, right half blue and half transparent.
        byte[] top =
        [
            255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 128, 0, 0, 255, 128,
            255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 128, 0, 0, 255, 128,
        ];
        var chain = new byte[MipChain.ByteCount(4, 2)];

        MipChain.Build(top, 4, 2, chain);

        Assert.Equal(top, chain[..32]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, chain[32..40]);
        // Halves round up: 127.5 becomes 128, and alpha (255 + 128) / 2 = 191.5 becomes 192.
        // Colours are averaged without weighting by alpha.
        Assert.Equal(new byte[] { 128, 0, 128, 192 }, chain[40..44]);
    }

    [Fact]
    public void Grey_and_alpha_pixels_average_by_their_two_channels()
    {
        byte[] top = [10, 255, 30, 255, 50, 0, 70, 0];
        var chain = new byte[MipChain.ByteCount(2, 2, channels: 2)];

        MipChain.Build(top, 2, 2, chain, channels: 2);

        Assert.Equal(10, chain.Length);
        // Grey is (10 + 30 + 50 + 70) / 4 = 40 and alpha is 510 / 4 = 127.5, rounded up to 128.
        // These two bytes follow the eight of the top level.
        Assert.Equal(new byte[] { 40, 128 }, chain[8..10]);
    }

    [Fact]
    public void An_odd_edge_drops_its_last_column_as_the_gpu_does()
    {
        // 3×1: the third pixel is not in the 1×1 level's average.
        byte[] top = [0, 0, 0, 255, 200, 200, 200, 255, 50, 50, 50, 255];
        var chain = new byte[MipChain.ByteCount(3, 1)];

        MipChain.Build(top, 3, 1, chain);

        Assert.Equal(new byte[] { 100, 100, 100, 255 }, chain[12..16]);
    }
}
