/*
 * Checks that GS.ShuffleArray reorders an array in place, without losing or doubling elements and
 * without favouring any order. A RandomSource passed in decides the order; without one the draws
 * come from the random source of the running GameLoop. Seeds are fixed, so each result is
 * repeatable.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Session;

public sealed class ShuffleArrayTests
{
    [Fact]
    public void Short_arrays_stay_as_they_are()
    {
        var empty = Array.Empty<int>();
        var single = new[] { 7 };

        GS.ShuffleArray(empty, new RandomSource(3));
        GS.ShuffleArray(single, new RandomSource(3));

        Assert.Empty(empty);
        Assert.Equal([7], single);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Shuffles_in_place_into_a_permutation(int seed)
    {
        var array = Enumerable.Range(0, 20).ToArray();

        GS.ShuffleArray(array, new RandomSource(seed));

        Assert.Equal(Enumerable.Range(0, 20), array.Order());
        // Twenty elements have so many orders that getting the starting one back would point to a
        // shuffle that did nothing.
        Assert.NotEqual(Enumerable.Range(0, 20), array);
    }

    [Fact]
    public void Every_order_of_three_is_drawn_about_equally_often()
    {
        // A swap with any position (not only from i on) would favour some orders by up to a quarter.
        const int draws = 6000;
        // One source serves all draws; a new one with the same seed each time would repeat a
        // single order.
        var random = new RandomSource(11);
        var counts = new Dictionary<string, int>();
        for (var k = 0; k < draws; k++)
        {
            var array = new[] { 'a', 'b', 'c' };
            GS.ShuffleArray(array, random);
            var order = new string(array);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        Assert.Equal(["abc", "acb", "bac", "bca", "cab", "cba"], counts.Keys.Order());
        // The mean is 6000 / 6 = 1000 for each order, so counts from 900 to 1100 pass.
        Assert.All(counts.Values, count => Assert.InRange(count, draws / 6 * 9 / 10, draws / 6 * 11 / 10));
    }

    [Fact]
    public void The_same_seed_gives_the_same_order()
    {
        var first = Enumerable.Range(0, 12).ToArray();
        var second = Enumerable.Range(0, 12).ToArray();

        GS.ShuffleArray(first, new RandomSource(5));
        GS.ShuffleArray(second, new RandomSource(5));

        Assert.Equal(first, second);
    }

    [Fact]
    public void Without_a_source_it_draws_from_the_session_random()
    {
        var expected = Enumerable.Range(0, 12).ToArray();
        GS.ShuffleArray(expected, new RandomSource(21));
        var actual = Enumerable.Range(0, 12).ToArray();
        // The loop has to exist before the call without a source. With the same seed, and nothing
        // drawn in between, it must give the order worked out above.
        using var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Seed = 21 });

        GS.ShuffleArray(actual);

        Assert.Equal(expected, actual);
    }
}
