namespace Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

/// <summary>
/// Scenes by build index and by name. A load is deferred to the end of the frame and replaces every loaded
/// scene; objects marked to survive move to a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly GameLoop _loop;
    private readonly List<SceneDefinition> _buildList = [];
    private readonly List<ISceneProvider> _providers = [];
    private PendingLoad? _pending;

    internal SceneManager(GameLoop loop)
    {
        _loop = loop;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public int BuildSceneCount => _buildList.Count;

    /// <summary>Raised after a scene has been built, before its objects first run.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsLoadPending => _pending is not null;

    public void AddToBuildList(string name, Action<Scene> build) =>
        _buildList.Add(new SceneDefinition(name, _buildList.Count, build));

    public void AddProvider(ISceneProvider provider) => _providers.Add(provider);

    public void RemoveProvider(ISceneProvider provider) => _providers.Remove(provider);

    public SceneDefinition? FindDefinition(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex] : null;

    public SceneDefinition? FindDefinition(string name)
    {
        foreach (var def in _buildList)
        {
            if (def.Name == name)
            {
                return def;
            }
        }

        for (var i = _providers.Count - 1; i >= 0; i--)
        {
            if (_providers[i].FindScene(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a scene by build index when <paramref name="nameOrIndex"/> is a number, else by name.</summary>
    public SceneDefinition? FindDefinitionByNameOrIndex(string nameOrIndex) =>
        int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? FindDefinition(index)
            : FindDefinition(nameOrIndex);

    public AsyncOperation LoadScene(int buildIndex) =>
        Queue(FindDefinition(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex}."));

    public AsyncOperation LoadScene(string name) =>
        Queue(FindDefinition(name) ?? throw new ArgumentException($"No scene named '{name}'.", nameof(name)));

    public AsyncOperation LoadScene(SceneDefinition definition) => Queue(definition);

    private AsyncOperation Queue(SceneDefinition definition)
    {
        // A later request in the same frame wins, as the last call's intent is the one the game acts on.
        _pending?.Operation.Complete("superseded by a later scene load");
        var op = new AsyncOperation();
        _pending = new PendingLoad(definition, op);
        return op;
    }

    public bool IsActive(string nameOrIndex) =>
        int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? ActiveScene.BuildIndex == index
            : ActiveScene.Name == nameOrIndex;

    internal void MakePersistent(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            _loop.Log.Warning($"'{obj.Name}' is not a root object; only roots can survive scene loads.");
            return;
        }

        obj.Scene.RemoveRoot(obj);
        obj.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>
    /// Moves a root object, with its children, into the active scene: a scene being built takes objects that
    /// were made ahead (switched off, under another scene) so it need not build them in its own frame.
    /// </summary>
    public void MoveToActiveScene(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{obj.Name}' is not a root object; only roots move between scenes.");
        }

        if (obj.Scene == ActiveScene)
        {
            return;
        }

        obj.Scene.RemoveRoot(obj);
        obj.MoveToScene(ActiveScene);
        ActiveScene.AddRoot(obj);
    }

    /// <summary>
    /// Runs a queued load: called by the loop at the end of a frame. The new scene is built first, while
    /// construction holds every callback back; only when the build returns is the old scene torn down, and then
    /// the new objects wake. A build that throws is undone (everything it made is destroyed, no callback of it
    /// having run), the old scene stays exactly as it was, and the operation completes with the failure.
    /// </summary>
    internal void ApplyPendingLoad()
    {
        if (_pending is not { } pending)
        {
            return;
        }

        _pending = null;
        Apply(pending);
    }

    // Kept apart from the check above: its closures would otherwise be allocated on every frame's call.
    private void Apply(PendingLoad pending)
    {
        var old = ActiveScene;
        var fresh = new Scene(pending.Definition.Name, pending.Definition.BuildIndex);
        _loop.Log.Info($"Scene '{LogText.Outside(fresh.Name)}' loading");
        ActiveScene = fresh;
        var failure = _loop.BuildScene(() => pending.Definition.Build(fresh), fresh, beforeWake: () =>
        {
            foreach (var root in old.RootObjects.ToArray())
            {
                _loop.DestroyImmediate(root);
            }

            old.IsLoaded = false;
        });

        if (failure is not null)
        {
            ActiveScene = old;
            fresh.IsLoaded = false;
            _loop.Log.Error($"Scene '{LogText.Outside(fresh.Name)}' could not be built; '{LogText.Outside(old.Name)}' stays loaded: {failure}");
            var error = $"scene '{fresh.Name}' could not be built: {failure.Message}";
            _loop.Guard(null, () => pending.Operation.Complete(error), "a scene load's Completed handler");
            return;
        }

        if (SceneLoaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                _loop.Guard(null, () => ((Action<Scene>)handler)(fresh), $"a SceneLoaded handler ({handler.Method.Name})");
            }
        }

        _loop.Guard(null, () => pending.Operation.Complete(), "a scene load's Completed handler");
    }

    private sealed record PendingLoad(SceneDefinition Definition, AsyncOperation Operation);
}
