namespace Cupfall.Game.Matchmaking;

/// <summary>The prizes of the paid places: a share of the pool per place, in whole coins.</summary>
public static class PrizeSplit
{
    /// <summary>pool × p / 100 for each percentage p, the product in 64 bits so a large pool cannot wrap.</summary>
    public static List<int> Compute(int pool, IReadOnlyList<int> percentages)
    {
        var prizes = new List<int>(percentages.Count);
        foreach (var p in percentages)
        {
            prizes.Add((int)((long)pool * p / 100));
        }

        return prizes;
    }
}
