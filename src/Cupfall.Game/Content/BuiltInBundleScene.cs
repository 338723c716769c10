using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Content;

/// <summary>
/// Builds a scene from a bundle that comes with the app (assets/courses): the bundle is read and checked as any
/// other, its file let go once the scene is read, and its pictures and meshes freed when the scene goes.
/// </summary>
public static class BuiltInBundleScene
{
    /// <summary>The folder of the app's built-in bundles, inside its assets.</summary>
    public const string Folder = "courses";

    /// <summary>Builds the scene file <paramref name="scenePath"/> of the built-in bundle <paramref name="bundleName"/>
    /// into the scene being built. Throws <see cref="BundleException"/> for a bundle or scene it refuses.</summary>
    public static void Build(GameLoop loop, string bundleName, string scenePath)
    {
        var root = loop.Services.Get<AssetLibrary>().Root;
        var bundle = AssetBundle.LoadFromFile(Path.Combine(root, Folder, bundleName), loop.Services.Get<SceneRegistry>());
        SceneDocument document;
        try
        {
            document = bundle.ReadScene(scenePath);
        }
        catch
        {
            bundle.Unload(true);
            throw;
        }

        bundle.Unload(false);
        new GameObject(loop, "Bundle " + bundleName).AddComponent<BundleKeeper>().Bundle = bundle;
        SceneDocumentBuilder.Build(loop, document);
    }
}

/// <summary>Holds a built-in bundle's assets for as long as the scene made from it lives.</summary>
public sealed class BundleKeeper : Component
{
    internal AssetBundle? Bundle { get; set; }

    protected override void OnDestroy()
    {
        Bundle?.Unload(true);
        Bundle = null;
    }
}
