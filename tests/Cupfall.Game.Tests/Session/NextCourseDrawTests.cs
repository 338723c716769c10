using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class NextCourseDrawTests
{
    [Theory]
    [InlineData(5, 3, new[] { 1, 2, 4 })]
    [InlineData(5, 0, new[] { 1, 2, 3, 4 })]
    [InlineData(5, 5, new[] { 1, 2, 3, 4 })]
    [InlineData(8, 1, new[] { 2, 3, 4, 5, 6, 7 })]
    public void Draws_every_other_course_below_the_course_count(int bundleCount, int current, int[] expected)
    {
        using var world = new GameWorld().Boot();
        var gs = world.Gs;
        gs.IhaveBundleNum = bundleCount;
        gs.Currentlvl = current;

        var drawn = Enumerable.Range(0, 600).Select(_ => gs.DrawNextCourse()).ToList();

        Assert.Equal(expected, drawn.Distinct().Order());
        Assert.DoesNotContain(bundleCount, drawn);
        Assert.DoesNotContain(current, drawn);
    }
}
