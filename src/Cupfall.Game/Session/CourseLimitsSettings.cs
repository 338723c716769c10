using System.Globalization;
using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Session;

/// <summary>
/// What a downloaded course bundle may hold and cost, read from settings/limits.json in the assets. A field the
/// file leaves out keeps the engine's value; a value that is not a positive number is refused with one line
/// naming it and the engine's value is used, so a slip in the file can never open the gates to a hostile bundle
/// (a zero or a negative would refuse every course, which is no better).
/// </summary>
public sealed record CourseLimitsSettings
{
    public const string AssetPath = "settings/limits.json";

    public long? MaxArchiveBytes { get; init; }
    public int? MaxEntries { get; init; }
    public long? MaxEntryBytes { get; init; }
    public long? MaxTotalBytes { get; init; }
    public double? MaxCompressionRatio { get; init; }
    public int? MaxTextureSide { get; init; }
    public int? MaxObjects { get; init; }
    public int? MaxColliders { get; init; }
    public int? MaxBodies { get; init; }
    public int? MaxRenderers { get; init; }
    public int? MaxTemplates { get; init; }
    public long? MaxPicturePixels { get; init; }

    /// <summary>Reads the file; a missing or broken one gives the engine's limits with a warning.</summary>
    public static CourseLimitsSettings Load(AssetLibrary assets, ILog log) =>
        SettingsFile.Read<CourseLimitsSettings>(assets, AssetPath, "course limits", log);

    /// <summary>The limits: each field from the file when it is sound, else from <paramref name="fallback"/>.</summary>
    public BundleLimits ToLimits(ILog log, BundleLimits? fallback = null)
    {
        var d = fallback ?? BundleLimits.Default;
        return d with
        {
            MaxArchiveBytes = Positive(MaxArchiveBytes, d.MaxArchiveBytes, nameof(MaxArchiveBytes), log),
            MaxEntries = (int)Positive(MaxEntries, d.MaxEntries, nameof(MaxEntries), log),
            MaxEntryBytes = Positive(MaxEntryBytes, d.MaxEntryBytes, nameof(MaxEntryBytes), log),
            MaxTotalBytes = Positive(MaxTotalBytes, d.MaxTotalBytes, nameof(MaxTotalBytes), log),
            MaxCompressionRatio = AtLeastOne(MaxCompressionRatio, d.MaxCompressionRatio, log),
            MaxTextureSide = (int)Positive(MaxTextureSide, d.MaxTextureSide, nameof(MaxTextureSide), log),
            MaxObjects = (int)Positive(MaxObjects, d.MaxObjects, nameof(MaxObjects), log),
            MaxColliders = (int)Positive(MaxColliders, d.MaxColliders, nameof(MaxColliders), log),
            MaxBodies = (int)Positive(MaxBodies, d.MaxBodies, nameof(MaxBodies), log),
            MaxRenderers = (int)Positive(MaxRenderers, d.MaxRenderers, nameof(MaxRenderers), log),
            MaxTemplates = (int)Positive(MaxTemplates, d.MaxTemplates, nameof(MaxTemplates), log),
            MaxPicturePixels = Positive(MaxPicturePixels, d.MaxPicturePixels, nameof(MaxPicturePixels), log),
        };
    }

    private static long Positive(long? value, long fallback, string name, ILog log)
    {
        if (value is not { } v)
        {
            return fallback;
        }

        if (v > 0)
        {
            return v;
        }

        log.Warning(string.Create(CultureInfo.InvariantCulture, $"{AssetPath}: {name} must be a positive number, not {v}; using {fallback}."));
        return fallback;
    }

    private static double AtLeastOne(double? value, double fallback, ILog log)
    {
        if (value is not { } v)
        {
            return fallback;
        }

        if (v >= 1 && double.IsFinite(v))
        {
            return v;
        }

        log.Warning(string.Create(CultureInfo.InvariantCulture, $"{AssetPath}: {nameof(MaxCompressionRatio)} must be a number of 1 or more, not {v}; using {fallback}."));
        return fallback;
    }
}
