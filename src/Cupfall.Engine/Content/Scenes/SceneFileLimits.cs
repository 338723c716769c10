namespace Cupfall.Engine.Content.Scenes;

/// <summary>Bounds on what one scene file may ask for; a downloaded file is untrusted and must not exhaust the game.</summary>
public sealed record SceneFileLimits
{
    public static SceneFileLimits Default { get; } = new();

    public int MaxObjects { get; init; } = 20_000;
    public int MaxDepth { get; init; } = 32;
    public int MaxListLength { get; init; } = 4_096;
    public int MaxStringLength { get; init; } = 1_024;
    public int MaxComponentsPerObject { get; init; } = 32;

    /// <summary>Any coordinate, size or scale beyond this is refused as nonsense, not only non-finite values.</summary>
    public double MaxMagnitude { get; init; } = 1e6;
}
