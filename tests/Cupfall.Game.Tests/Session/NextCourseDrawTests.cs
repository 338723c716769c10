/*
 * Checks that GS.DrawNextCourse can give every course up to the held count, never the current one,
 * and treats a count below five as five.
 */
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class NextCourseDrawTests
{
    [Theory]
    [InlineData(5, 3, new[] { 1, 2, 4, 5 })]
    [InlineData(5, 0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(5, 5, new[] { 1, 2, 3, 4 })]
    [InlineData(8, 1, new[] { 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(12, 11, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12 })]
    [InlineData(3, 2, new[] { 1, 3, 4, 5 })] // a count below the built-in courses still draws among them
    public void Draws_every_held_course_up_to_the_count_but_the_one_just_played(int bundleCount, int current, int[] expected)
    {
        using var world = new GameWorld(seed: 11).Boot();
        var gs = world.Gs;
        gs.IhaveBundleNum = bundleCount;
        gs.Currentlvl = current;

        // With at most eleven candidates, 600 draws leave practically no chance of missing one,
        // and the fixed seed makes the result repeatable.
        var drawn = Enumerable.Range(0, 600).Select(_ => gs.DrawNextCourse()).ToList();

        Assert.Equal(expected, drawn.Distinct().Order());
    }
}
