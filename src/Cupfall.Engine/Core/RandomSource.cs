// The random source is the one place allowed to own a System.Random.
#pragma warning disable RS0030
namespace Cupfall.Engine.Core;

/// <summary>
/// The one seeded source of every random draw in the game, so that a run started with the same seed and the
/// same input plays out the same way. Integer ranges exclude their upper bound.
/// </summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(Mix(seed));
    }

    public int Seed { get; }

    /// <summary>
    /// Spreads the seed over all bits before the generator takes it: the generator's own seeding turns
    /// nearby seeds into related runs (seeds k and k + 10 drew the same first values).
    /// </summary>
    internal static int Mix(int seed)
    {
        // The finalizer of SplitMix64: every input bit changes about half of the output bits.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;

        // 31 bits: the generator folds negative seeds onto positive ones, so the sign bit would be lost anyway.
        return (int)(z >> 33);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1;
    /// <paramref name="minInclusive"/> itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float from 0 to 1.</summary>
    public float Value => (float)_random.NextDouble();
}
