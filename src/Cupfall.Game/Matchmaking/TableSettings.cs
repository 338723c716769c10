using System.Globalization;
using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Matchmaking;

/// <summary>The tables' entry fees, read from settings/tables.json in the assets, cheapest first.</summary>
public sealed record TableSettings
{
    public const string AssetPath = "settings/tables.json";

    /// <summary>The most a fee may be: six of them still fit the 32-bit prize pool.</summary>
    public const double MaxFee = int.MaxValue / 6.0;

    public static readonly double[] DefaultFees = [100, 500, 1_000, 2_500, 5_000, 10_000, 50_000, 250_000];

    public List<double> EntryAmounts { get; init; } = [.. DefaultFees];

    /// <summary>Reads the fees; a missing or broken file gives the defaults, a fee out of range is dropped, each with a warning.</summary>
    public static TableSettings Load(AssetLibrary assets, ILog log)
    {
        var read = SettingsFile.Read<TableSettings>(assets, AssetPath, "tables", log);
        var fees = new List<double>();
        foreach (var fee in read.EntryAmounts)
        {
            if (double.IsFinite(fee) && fee > 0 && fee <= MaxFee)
            {
                fees.Add(fee);
            }
            else
            {
                log.Warning($"{AssetPath}: the fee {fee.ToString(CultureInfo.InvariantCulture)} is left out; a fee must be above 0 and at most {MaxFee.ToString("F0", CultureInfo.InvariantCulture)}, so that six fees fit the prize pool.");
            }
        }

        if (fees.Count == 0)
        {
            log.Warning($"{AssetPath} names no usable fee; using the built-in tables.");
            return new TableSettings();
        }

        return new TableSettings { EntryAmounts = fees };
    }
}
