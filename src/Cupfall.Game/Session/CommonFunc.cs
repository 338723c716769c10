using Cupfall.Engine.Core;

namespace Cupfall.Game.Session;

/// <summary>Helpers that belong to no screen.</summary>
public static class CommonFunc
{
    /// <summary>
    /// A bonus drawn from <paramref name="min"/> to <paramref name="max"/> − 1 with the session's random source,
    /// rounded up to a multiple of <paramref name="diff"/> so that bonuses look like round amounts.
    /// </summary>
    public static int getRandomNumberForBonusCoins(int min, int max, int diff) =>
        getRandomNumberForBonusCoins(min, max, diff, GS.SessionRandom);

    /// <inheritdoc cref="getRandomNumberForBonusCoins(int, int, int)"/>
    public static int getRandomNumberForBonusCoins(int min, int max, int diff, RandomSource random)
    {
        // Checked before the draw, so a bad call leaves the random sequence untouched.
        if (diff == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(diff), diff, "The rounding step must not be 0.");
        }

        ArgumentNullException.ThrowIfNull(random);
        return RoundUpToMultiple(random.Range(min, max), diff);
    }

    /// <summary>
    /// q = r truncated to a multiple of <paramref name="diff"/> (towards zero), plus <paramref name="diff"/> when
    /// r lies above q. For a positive step that is r rounded up: 123 → 150, 150 → 150, −123 → −100 with step 50.
    /// </summary>
    internal static int RoundUpToMultiple(int r, int diff)
    {
        var q = r / diff * diff;
        return r - q > 0 ? q + diff : q;
    }
}
