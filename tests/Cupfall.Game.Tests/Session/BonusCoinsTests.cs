/*
 * Checks the arithmetic of bonus coins: rounding up to a multiple of a step, and drawing a random
 * amount that is then rounded the same way. The random tests rest on RandomSource giving the same
 * numbers for the same seed, so a second source with that seed foretells the draw.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Session;

public sealed class BonusCoinsTests
{
    /// <summary>
    /// Up means towards positive infinity, so 123 becomes 150 but -123 becomes -100. Exact
    /// multiples stay as they are.
    /// </summary>
    [Theory]
    [InlineData(123, 50, 150)]
    [InlineData(150, 50, 150)]
    [InlineData(151, 50, 200)]
    [InlineData(1, 50, 50)]
    [InlineData(0, 50, 0)]
    [InlineData(-123, 50, -100)]
    [InlineData(-150, 50, -150)]
    [InlineData(-1, 50, 0)]
    [InlineData(77, 1, 77)]
    [InlineData(123, -50, 50)] // a negative step truncates towards zero and then steps down
    public void Rounds_up_to_a_multiple_of_the_step(int r, int diff, int expected) =>
        Assert.Equal(expected, CommonFunc.RoundUpToMultiple(r, diff));

    [Theory]
    [InlineData(100, 1000, 50)]
    [InlineData(-500, 500, 100)]
    [InlineData(10, 11, 25)]
    public void Draws_below_the_upper_bound_and_rounds_up(int min, int max, int diff)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            // The raw number the method will draw itself from an equal seed. With 10, 11 and 25 it
            // is 10, the bonus is 25, and the difference of 15 lies within 0 to 24.
            var r = new RandomSource(seed).Range(min, max);

            var bonus = CommonFunc.getRandomNumberForBonusCoins(min, max, diff, new RandomSource(seed));

            Assert.Equal(0, bonus % diff);
            Assert.InRange(bonus - r, 0, diff - 1);
            Assert.InRange(bonus, min, max - 1 + diff);
        }
    }

    [Fact]
    public void Without_a_source_it_draws_from_the_session_random()
    {
        var expected = CommonFunc.getRandomNumberForBonusCoins(100, 100000, 50, new RandomSource(8));
        // Creating the loop with seed 8 sets up the session random that the call without a source
        // uses, so it has to exist before that call.
        using var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Seed = 8 });

        Assert.Equal(expected, CommonFunc.getRandomNumberForBonusCoins(100, 100000, 50));
    }

    [Fact]
    public void A_step_of_zero_is_refused_before_drawing()
    {
        var random = new RandomSource(4);
        var untouched = new RandomSource(4);

        Assert.Throws<ArgumentOutOfRangeException>(() => CommonFunc.getRandomNumberForBonusCoins(0, 100, 0, random));
        // Equal next numbers show that the refused call took nothing from the source.
        Assert.Equal(untouched.Range(0, 1000), random.Range(0, 1000));
    }
}
