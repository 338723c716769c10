using System.Diagnostics;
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
    private AssetBundle? _bundle;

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

    /// <summary>Milliseconds of the last load spent before its first frame: the bundle opened and checked and
    /// the scene built.</summary>
    public double Prepared { get; private set; }

    /// <summary>Loads the course and runs its first frame; returns how many objects it made. The previous
    /// course must have been released.</summary>
    public int Load(int course)
    {
        var started = Stopwatch.GetTimestamp();
        var bundle = AssetBundle.LoadFromFile(BundlePath(course), _registry);
        var path = bundle.GetAllScenePaths()[0];
        var definition = bundle.PrepareScene(path);
        _loop.Scenes.LoadScene(definition);
        // The scene is replaced at once rather than at the end of a frame of the scene before it, so the
        // one frame run is the course's first.
        _loop.Scenes.ApplyPendingLoad();
        Prepared = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _loop.Tick();
        _bundle = bundle;
        return _loop.Scenes.ActiveScene.RootObjects.Count;
    }

    /// <summary>Frees the last course's bundle and what it loaded (its pictures and meshes too), as leaving it does.</summary>
    public void Release()
    {
        _bundle?.Unload(false);
        _bundle?.Unload(true);
        _bundle = null;
    }

    /// <summary>Milliseconds of each of the next frames of the course just loaded.</summary>
    public IEnumerable<double> SteadyFrames(int frames)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            _loop.Tick();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    public void Dispose()
    {
        Release();
        _loop.Dispose();
    }
}
