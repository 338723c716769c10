/*
 * Checks the seeded random source: the same seed repeats its sequence, close seeds differ, and
 * draws keep to their ranges. The seeds are fixed, so the statistical checks give the same result
 * on each run.
 */
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Tests.Api;

public sealed class RandomSourceTests
{
    /// <summary>
    /// Takes integer, float and Value draws in turn, so the comparison covers the three ways of
    /// drawing from one sequence.
    /// </summary>
    private static List<float> Draws(RandomSource random) =>
        [.. Enumerable.Range(0, 50).Select(i => i % 3 == 0 ? random.Range(0, 1000) : i % 3 == 1 ? random.Range(-5f, 5f) : random.Value)];

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-123456)]
    public void One_seed_always_gives_one_sequence(int seed)
    {
        Assert.Equal(Draws(new RandomSource(seed)), Draws(new RandomSource(seed)));
        Assert.NotEqual(Draws(new RandomSource(seed)), Draws(new RandomSource(seed + 1)));
    }

    [Fact]
    public void Nearby_seeds_give_unrelated_runs()
    {
        // Drawn as the free-coin offer draws: coins, then diamonds.
        static int[] Start(int seed)
        {
            var random = new RandomSource(seed);
            return [random.Range(100, 250), random.Range(5, 20), random.Range(0, 1000)];
        }

        // Compares each seed with the ones 1 and 10 further on and with its own negative, such as
        // 1 with -1. A match needs all three draws to be equal.
        var related = Enumerable.Range(0, 200)
            .Where(k => Start(k).SequenceEqual(Start(k + 10)) || Start(k).SequenceEqual(Start(k + 1)) || Start(k + 1).SequenceEqual(Start(-k - 1)))
            .ToList();
        Assert.Empty(related);

        // Thirty nearby seeds spread their first diamond draw over most of its fifteen values.
        Assert.True(Enumerable.Range(1, 30).Select(seed => Start(seed)[1]).Distinct().Count() >= 10);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 9)]
    public void An_integer_range_gives_every_value_below_its_upper_bound_and_never_the_bound(int min, int max)
    {
        var random = new RandomSource(7);

        // At most six values are possible, as in -3 to 2, so 2000 draws are ample to meet each.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max) =>
        Assert.Equal(min, new RandomSource(3).Range(min, max));

    [Fact]
    public void Floats_stay_inside_their_range()
    {
        var random = new RandomSource(11);

        for (var i = 0; i < 1000; i++)
        {
            // InRange accepts both ends, so this does not settle whether the upper bound itself
            // can be drawn.
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }
}
