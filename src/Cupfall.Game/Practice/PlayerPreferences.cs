using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

/// <summary>
/// Typed access to the practice course's three stored totals. A write stores the value and marks the store
/// writer, so a finished course reaches the disk at the end of the frame and survives a crash.
/// </summary>
public static class PlayerPreferences
{
    public const string highScoreKey = "HighScore";
    public const string GemsKey = "Gems";
    public const string MaxLevel = "MaxLevel";
    public const int defaultHighScore = 0;
    public const int defaultGems = 10;
    public const int defaultLevel = 1;

    public static int PlayerHighScore
    {
        get => Store.GetInt(highScoreKey, defaultHighScore);
        set => Write(highScoreKey, value);
    }

    public static int PlayerGems
    {
        get => Store.GetInt(GemsKey, defaultGems);
        set => Write(GemsKey, value);
    }

    public static int PlayerLevel
    {
        get => Store.GetInt(MaxLevel, defaultLevel);
        set => Write(MaxLevel, value);
    }

    /// <summary>
    /// <paramref name="total"/> plus <paramref name="amount"/>, held at the 32-bit edge: a stored total that
    /// wrapped round would show a player's points as a large negative number.
    /// </summary>
    public static int AddToTotal(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>The running loop's store.</summary>
    internal static IPreferences Store => GameLoop.Current.Services.Get<IPreferences>();

    private static void Write(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        StoreWriter.Of(GameLoop.Current).MarkDirty();
    }
}
