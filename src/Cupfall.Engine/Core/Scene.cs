namespace Cupfall.Engine.Core;

/// <summary>A loaded scene: its name, its place in the build list (−1 when it has none) and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(GameObject obj) => _roots.IndexOf(obj);

    public override string ToString() => BuildIndex >= 0 ? $"{Name} (#{BuildIndex})" : Name;
}

/// <summary>How a scene is made: a name, an optional build index and the code that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>A source of scenes by name beyond the build list, such as downloaded course bundles.</summary>
public interface ISceneProvider
{
    SceneDefinition? FindScene(string name);
}
