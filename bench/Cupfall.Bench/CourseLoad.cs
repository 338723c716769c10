using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Game;

namespace Cupfall.Bench;

/// <summary>
/// One course load as the session runs it, without its one-second pause: open the bundle, read and check its
/// scene, replace the scene, and run the course's first frame (first runs, shader re-binding, drawing). With a
/// window's renderer that frame uploads the course's meshes and pictures; unloading the bundle frees them, so
/// every load pays for its uploads as a player's first visit does.
/// </summary>
internal sealed class CourseLoad : IDisposable
{
    private readonly GameLoop _loop;
    private readonly SceneRegistry _registry;

    public CourseLoad(IRenderer? renderer = null, IClock? clock = null)
    {
        _loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Renderer = renderer ?? new NullRenderer(), Clock = clock ?? new ManualClock() });
        _registry = EngineSceneKinds.Register(new SceneRegistry());
        CourseKinds.Register(_registry);
        _loop.Services.Add(_registry);
    }

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("No Cupfall.slnx above the benchmark.");
        }
    }

    public static string BundlePath(int course) => course < 6
        ? Path.Combine(RepositoryRoot, "assets", "courses", $"g{course}")
        : Path.Combine(RepositoryRoot, "tools", "ContentServer", "content", $"g{course}");

    /// <summary>Loads the course and runs its first frame; returns how many objects it made.</summary>
    public int Load(int course)
    {
        var bundle = AssetBundle.LoadFromFile(BundlePath(course), _registry);
        var path = bundle.GetAllScenePaths()[0];
        var definition = bundle.PrepareScene(path);
        _loop.Scenes.LoadScene(definition);
        _loop.Tick();
        _loop.Tick();
        bundle.Unload(false);
        var count = _loop.Scenes.ActiveScene.RootObjects.Count;
        bundle.Unload(true);
        return count;
    }

    public void Dispose() => _loop.Dispose();
}
