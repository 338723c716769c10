namespace Cupfall.Engine.Rendering;

/// <summary>
/// A picture of part of the screen that the UI draws once and shows again while nothing on it changes. The
/// backend keeps the pixels (<see cref="RenderAsset.BackendHandle"/>) until the layer is released.
/// </summary>
public sealed class RenderLayer(string name) : RenderAsset
{
    public string Name { get; } = name;

    /// <summary>Times the layer's picture was drawn anew, for tests and benchmarks.</summary>
    public int Redraws { get; internal set; }
}
