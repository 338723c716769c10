/*
 * Checks the arithmetic behind clipping, rounded rectangles and sprite source rectangles, none of
 * which needs a window. ClipStack keeps state between calls, so its tests depend on the order of
 * Push and Pop; the other helpers are checked by their return values alone.
 */
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Raylib.Tests;

public sealed class GeometryTests
{
    [Fact]
    public void Nested_clips_are_cut_to_the_clip_below_and_restored_on_pop()
    {
        var clips = new ClipStack();

        Assert.Equal(new PixelRect(10, 20, 100, 50), clips.Push(new RectF(10, 20, 100, 50)));
        // Across, 60 to 260 is cut at 110, leaving a width of 50; down, 0 to 50 is cut to 20 to
        // 50, leaving a height of 30.
        Assert.Equal(new PixelRect(60, 20, 50, 30), clips.Push(new RectF(60, 0, 200, 50)));
        // Entirely outside what is left: nothing may draw, not everything.
        var empty = clips.Push(new RectF(0, 500, 40, 40));
        Assert.Equal((0, 0), (empty.Width, empty.Height));
        var insideEmpty = clips.Push(new RectF(0, 0, 1000, 1000));
        Assert.Equal((0, 0), (insideEmpty.Width, insideEmpty.Height));
        // Removes the clip inside the empty one. Each Pop returns the clip that is then on top, so
        // the next one brings back the second clip, and null means nothing is clipped.
        clips.Pop();

        Assert.Equal(new PixelRect(60, 20, 50, 30), clips.Pop());
        Assert.Equal(new PixelRect(10, 20, 100, 50), clips.Pop());
        Assert.Null(clips.Pop());
        Assert.Null(clips.Pop());
        Assert.Equal(0, clips.Count);
    }

    [Fact]
    public void A_clip_grows_outwards_to_whole_pixels()
    {
        var clips = new ClipStack();

        // The left edge 10.6 goes down to 10 and the right edge 20.6 up to 21, giving 11 wide;
        // 20.2 to 25.2 becomes 20 to 26, giving 6 high.
        Assert.Equal(new PixelRect(10, 20, 11, 6), clips.Push(new RectF(10.6f, 20.2f, 10f, 5f)));
    }

    /// <summary>
    /// Roundness is the radius over half the shorter side: 10 / (100 / 2) = 0.2. It stops at 1 for
    /// larger radii, and a side of zero gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 200, 100, 0.2f)]
    [InlineData(10, 100, 200, 0.2f)]
    [InlineData(50, 200, 100, 1f)]
    [InlineData(500, 200, 100, 1f)]
    [InlineData(10, 0, 100, 0f)]
    public void Corner_radius_becomes_roundness_of_the_shorter_side(float radius, float width, float height, float expected) =>
        Assert.Equal(expected, RoundedRects.Roundness(radius, width, height), 1e-6);

    [Theory]
    [InlineData(1, 8)]
    [InlineData(20, 10)]
    [InlineData(200, 16)]
    public void Bigger_corners_get_more_segments_within_bounds(float radius, int expected) =>
        Assert.Equal(expected, RoundedRects.Segments(radius));

    /// <summary>
    /// The inner radius is the radius less the thickness, 16 − 4 = 12. Where that would go below
    /// zero, as 3 − 4 does, it is held at MinRadius.
    /// </summary>
    [Theory]
    [InlineData(16, 4, 12)]
    [InlineData(3, 4, RoundedRects.MinRadius)]
    public void An_outline_is_stroked_around_the_rectangle_inset_by_its_thickness(float radius, float thickness, float innerRadius)
    {
        var (inner, r) = RoundedRects.InsetForOutline(new RectF(10, 20, 100, 50), thickness, radius);

        Assert.Equal(new RectF(10 + thickness, 20 + thickness, 100 - 2 * thickness, 50 - 2 * thickness), inner);
        Assert.Equal(innerRadius, r);
    }

    /// <summary>
    /// A picture twice its declared size doubles the rectangle, so x = 16 becomes 32. A declared
    /// size of zero gives no ratio, and the rectangle is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 256, 256, 1f)]
    [InlineData(256, 256, 512, 512, 2f)]
    [InlineData(0, 0, 64, 64, 1f)]
    public void A_sprite_rectangle_follows_the_real_size_of_its_picture(int declared, int declaredH, int actual, int actualH, float scale)
    {
        var src = RaylibTextureCache.SourceRect(new RectF(16, 32, 64, 128), declared, declaredH, actual, actualH);

        Assert.Equal((16 * scale, 32 * scale, 64 * scale, 128 * scale), (src.X, src.Y, src.Width, src.Height));
    }
}
