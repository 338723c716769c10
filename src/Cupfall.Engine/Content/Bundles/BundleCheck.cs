using Cupfall.Engine.Content.Scenes;

namespace Cupfall.Engine.Content.Bundles;

/// <summary>
/// Checks a bundle file the way loading it will, without building anything: it opens as a bundle (which
/// unpacks every entry whole against its checksum), and it holds the wanted scene, which reads with every asset it names. A file that passes
/// here is one a later load will not refuse.
/// </summary>
public static class BundleCheck
{
    /// <summary>Null when the bundle at <paramref name="path"/> is sound and holds a scene whose path ends with
    /// <paramref name="sceneFileEnding"/> (such as "/g6.scene"); else why not.</summary>
    public static string? Check(string path, string sceneFileEnding, SceneRegistry context, BundleLimits? limits = null)
    {
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.LoadFromFile(path, context, limits);
        }
        catch (BundleException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the file cannot be read ({e.Message})";
        }

        try
        {
            var scene = bundle.GetAllScenePaths().FirstOrDefault(p => ("/" + p).EndsWith(sceneFileEnding, StringComparison.Ordinal));
            if (scene is null)
            {
                return $"bundle {bundle.Name}: no scene ends with {sceneFileEnding}";
            }

            bundle.ReadScene(scene);
            return null;
        }
        catch (BundleException e)
        {
            return e.Message;
        }
        catch (InvalidDataException e)
        {
            return $"bundle {bundle.Name}: damaged ({e.Message})";
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
