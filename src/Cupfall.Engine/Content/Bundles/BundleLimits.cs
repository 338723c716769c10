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

    // What one scene may cost to build and run: the shipped courses use at most about 160 objects, 110
    // colliders, 4 moving bodies, 25 renderers, one template and 200 K picture pixels a bundle, and each cap
    // leaves a wide margin. The game reads its own values from settings/limits.json; these are the fall-back.
    // Colliders and bodies cost most when piled on one spot; the physics world keeps that cheap (static pairs
    // never listed, a body tested against at most PhysicsWorld.MaxPairsPerBody colliders a step).

    public int MaxObjects { get; init; } = 2_000;
    public int MaxColliders { get; init; } = 256;
    public int MaxBodies { get; init; } = 8;
    public int MaxRenderers { get; init; } = 256;

    /// <summary>Built-in templates placed by a scene; each is a whole prefab (a match HUD makes hundreds of objects
    /// and costs about a sixth of a second to make and start), and a course places one.</summary>
    public int MaxTemplates { get; init; } = 2;

    /// <summary>Decoded pixels of all the pictures of one bundle (each takes 4 bytes in memory and on the GPU).</summary>
    public long MaxPicturePixels { get; init; } = 4L * 1024 * 1024;
}
