using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Economy;

/// <summary>The free-coin offer's periods, read from settings/freecoins.json in the assets.</summary>
public sealed record FreeCoinsSettings
{
    public const string AssetPath = "settings/freecoins.json";

    public int ResetSeconds { get; init; } = FreeCoinsManager.DefaultResetSeconds;
    public int FreeResetSeconds { get; init; } = FreeCoinsManager.DefaultFreeResetSeconds;

    /// <summary>Reads the settings; a missing or broken file, or a period that is not positive, gives the default with a warning.</summary>
    public static FreeCoinsSettings Load(AssetLibrary assets, ILog log)
    {
        var read = SettingsFile.Read<FreeCoinsSettings>(assets, AssetPath, "free-coin periods", log);
        return read with
        {
            ResetSeconds = Positive(read.ResetSeconds, FreeCoinsManager.DefaultResetSeconds, nameof(ResetSeconds), log),
            FreeResetSeconds = Positive(read.FreeResetSeconds, FreeCoinsManager.DefaultFreeResetSeconds, nameof(FreeResetSeconds), log),
        };
    }

    public void ApplyTo(FreeCoinsManager manager)
    {
        manager.ResetSeconds = ResetSeconds;
        manager.FreeResetSeconds = FreeResetSeconds;
    }

    private static int Positive(int value, int fallback, string name, ILog log)
    {
        if (value > 0)
        {
            return value;
        }

        log.Warning($"{AssetPath}: {name} must be a positive number of seconds, not {value}; using {fallback}.");
        return fallback;
    }
}
