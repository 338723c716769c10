namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// What scene files may use: the component kinds, the built-in templates, loaders for asset types beyond
/// pictures (each given the bundle and the entry path), and the limits. The host adds one to the loop's services;
/// the engine and the game register their kinds on it.
/// </summary>
public sealed class SceneRegistry
{
    public ComponentKinds Kinds { get; } = new();
    public SceneTemplates Templates { get; } = new();
    public SceneFileLimits SceneLimits { get; init; } = SceneFileLimits.Default;
    public Dictionary<Type, Func<Bundles.AssetBundle, string, object?>> AssetLoaders { get; } = [];

    /// <summary>Lets scene fields of <typeparamref name="T"/> name an entry of their bundle, made by <paramref name="load"/>.</summary>
    public void RegisterAsset<T>(Func<Bundles.AssetBundle, string, T?> load) where T : class
    {
        Kinds.RegisterAssetType(typeof(T));
        AssetLoaders[typeof(T)] = (bundle, path) => load(bundle, path);
    }
}
