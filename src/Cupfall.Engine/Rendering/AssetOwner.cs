using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Ties pictures and fonts to an object: when the object goes (destroyed, or its scene unloaded) they are
/// released. A downloaded course puts its own textures on its root, so leaving the course frees them.
/// </summary>
public sealed class AssetOwner : Component
{
    private readonly List<RenderAsset> _assets = [];

    public IReadOnlyList<RenderAsset> Assets => _assets;

    public T Own<T>(T asset) where T : RenderAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_assets.Contains(asset))
        {
            _assets.Add(asset);
        }

        return asset;
    }

    protected override void OnDestroy()
    {
        foreach (var asset in _assets)
        {
            asset.Release();
        }

        _assets.Clear();
    }
}
