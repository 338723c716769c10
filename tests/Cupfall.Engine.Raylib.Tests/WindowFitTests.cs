/*
 * Checks the opening window size WindowFit picks for a monitor, down to exact 16 by 9 whole
 * pixels.
 */
namespace Cupfall.Engine.Raylib.Tests;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 1280, 720)]
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1024, 768, 992, 558)]
    [InlineData(800, 1280, 768, 432)]
    [InlineData(0, 0, 1280, 720)]
    public void The_window_is_the_largest_16_by_9_size_that_fits_the_work_area_and_at_most_1280x720(int monitorWidth, int monitorHeight, int width, int height)
    {
        var size = WindowFit.Size(1280, 720, monitorWidth, monitorHeight);

        Assert.Equal((width, height), size);
        // Exact only in steps of 16 by 9: 1216 by 684 is 76 steps.
        Assert.Equal(width * 9, height * 16);
        // A monitor of size 0 gets the full size, so no share applies.
        if (monitorWidth > 0)
        {
            Assert.True(width <= monitorWidth * WindowFit.WorkAreaWidthShare && height <= monitorHeight * WindowFit.WorkAreaHeightShare);
        }
    }
}
