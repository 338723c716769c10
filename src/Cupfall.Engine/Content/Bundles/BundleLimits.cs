namespace Cupfall.Engine.Content.Bundles;

/// <summary>What an asset bundle may hold. Bundles come from a server, so every size is bounded before it is read.</summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    /// <summary>The archive file itself; also the cap on a course download.</summary>
    public long MaxArchiveBytes { get; init; } = 20L * 1024 * 1024;
    public int MaxEntries { get; init; } = 512;
    public long MaxEntryBytes { get; init; } = 16L * 1024 * 1024;
    public long MaxTotalBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Unpacked size over packed size beyond which an entry is taken for a compression bomb.</summary>
    public double MaxCompressionRatio { get; init; } = 200;
    public int MaxTextureSide { get; init; } = 4096;
}
