using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Game.Tests.Support.Fuzz;

/// <summary>
/// Offers the game mutated copies of the committed course bundles as course 6, through the session's own course
/// load, and sorts what became of each: a course on screen, a refusal with its reason, or a fault that escaped
/// (an "Exception in" line during the load or the frames after it, or a scene build that failed). Shared by the
/// short run in the tests and the long one in the benchmarks.
/// </summary>
internal sealed class BundleFuzz : IDisposable
{
    public const string Loaded = "loaded";
    public const string Refused = "refused";
    public const string Escaped = "escaped";

    /// <summary>Frames run after a load has ended, for faults that show only once the course runs.</summary>
    public const int FramesAfterLoad = 20;

    /// <summary>Frames run after a refusal: the lobby stays, so these only catch a fault in the refusal's own
    /// path (its message, the lobby taking the course's place again); five-sixths of all mutations end here.</summary>
    public const int FramesAfterRefusal = 4;

    private const int MutationsPerWorld = 100;

    private readonly int _seed;
    private readonly Cupfall.Engine.Rendering.IRenderer? _renderer;
    private readonly List<(string Name, byte[] Bundle)> _bases;
    private readonly string _dataDir;
    private GameWorld? _world;
    private int _inWorld;

    /// <param name="renderer">Draws the game's frames (a window's renderer); nothing is drawn when null.</param>
    public BundleFuzz(int seed, string scratchRoot, Cupfall.Engine.Rendering.IRenderer? renderer = null)
    {
        _seed = seed;
        _renderer = renderer;
        _dataDir = Path.Combine(scratchRoot, "data");
        Directory.CreateDirectory(_dataDir);
        _bases = CommittedBundles().ToList();
    }

    /// <summary>Every outcome: the kind of mutation, what became of it, the real seconds it took, and the line that says why.</summary>
    public sealed record Outcome(int Index, string Kind, string Result, double Seconds, double SlowestFrameSeconds, string Detail);

    /// <summary>Mutation <paramref name="index"/>: its kind is index modulo the kinds, its base bundle and random draws follow from the seed.</summary>
    public Outcome Run(int index)
    {
        var kinds = BundleMutations.All;
        var kind = kinds[index % kinds.Count];
        // Not HashCode.Combine: its mixing is randomised per process, and a seed must give the same mutations in every run.
        var random = new Random(unchecked((_seed * 1_000_003) + index));
        var (baseName, bundle) = _bases[random.Next(_bases.Count)];
        var bytes = kind.Apply(ZipForge.FromArchive(bundle), random);

        var (lines, seconds, slowest, stillLoading, scene) = Offer(bytes);
        var (result, detail) = Classify(lines, stillLoading, scene);
        return new Outcome(index, $"{kind.Name}", result, seconds, slowest, $"{baseName}: {detail}");
    }

    /// <summary>
    /// Each committed bundle offered once as it is, untimed by the fuzz: the first loads in a process pay one-off
    /// costs that belong to no mutation (code compiled, a window's GL driver compiling its shader variants for each
    /// course's materials; in a window the first took 0.8 s, the rest about 0.5). The seconds each took are handed
    /// back for the report.
    /// </summary>
    public IReadOnlyList<(string Name, double Seconds, string Result)> WarmUp() =>
        _bases.Select(b =>
        {
            var (lines, seconds, _, stillLoading, scene) = Offer(b.Bundle);
            return (b.Name, seconds, Classify(lines, stillLoading, scene).Result);
        }).ToList();

    /// <summary>Offers <paramref name="bytes"/> as course 6 and runs the frames after its load or refusal.</summary>
    private (List<string> Lines, double Seconds, double SlowestFrame, bool StillLoading, string Scene) Offer(byte[] bytes)
    {
        var world = World();
        File.WriteAllBytes(Path.Combine(_dataDir, "g6"), bytes);
        var before = world.Log.Entries.Count;
        var watch = Stopwatch.StartNew();
        var load = world.Gs.Loadlevel(6);
        for (var frames = 0; load.IsRunning && frames < 600; frames++)
        {
            world.RunFrames(1);
        }

        var slowest = 0.0;
        var refused = world.Log.Entries.Skip(before).Any(e => IsRefusal(e.Message));
        for (var i = 0; i < (refused ? FramesAfterRefusal : FramesAfterLoad); i++)
        {
            var frame = Stopwatch.GetTimestamp();
            world.RunFrames(1);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(frame).TotalSeconds);
        }

        var seconds = watch.Elapsed.TotalSeconds;
        var lines = world.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        return (lines, seconds, slowest, load.IsRunning, world.Loop.Scenes.ActiveScene.Name);
    }

    private static (string Result, string Detail) Classify(List<string> lines, bool stillLoading, string activeScene)
    {
        if (lines.FirstOrDefault(l => l.Contains("Exception in", StringComparison.Ordinal) || l.Contains("could not be shown", StringComparison.Ordinal)) is { } fault)
        {
            // The whole line, stack and all, for the fault's own report.
            return (Escaped, string.Join("\n", lines.Where(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("could not be", StringComparison.Ordinal))));
        }

        if (lines.FirstOrDefault(IsRefusal) is { } refusal)
        {
            return (Refused, FirstLine(refusal));
        }

        return !stillLoading && activeScene == "g6"
            ? (Loaded, "")
            : (Escaped, $"neither loaded nor refused (scene '{activeScene}', {(stillLoading ? "still loading" : "load ended")}): {string.Join(" | ", lines.Take(3).Select(FirstLine))}");
    }

    private static bool IsRefusal(string line) =>
        line.StartsWith("Course 6 was refused: bundle g6: ", StringComparison.Ordinal)
        || line.StartsWith("Scene not found in the AssetBundle", StringComparison.Ordinal);

    private static string FirstLine(string text) => text.Split('\n')[0];

    private GameWorld World()
    {
        if (_world is not null && _inWorld++ < MutationsPerWorld)
        {
            return _world;
        }

        _world?.Dispose();
        File.Delete(Path.Combine(_dataDir, "g6"));
        _world = new GameWorld(_dataDir, _seed, _renderer).BootToLobby();
        _world.Gs.LevelLoadWaitSeconds = 0;
        _inWorld = 1;
        return _world;
    }

    /// <summary>The committed course bundles, each re-packed so that its scene is course 6's.</summary>
    internal static IEnumerable<(string Name, byte[] Bundle)> CommittedBundles()
    {
        var root = MatchRun.RepositoryRoot();
        var files = Enumerable.Range(1, 5).Select(n => Path.Combine(root, "assets", "courses", $"g{n}"))
            .Concat(Enumerable.Range(6, 7).Select(n => Path.Combine(root, "tools", "ContentServer", "content", $"g{n}")))
            .Where(File.Exists);
        foreach (var file in files)
        {
            var forge = ZipForge.FromArchive(File.ReadAllBytes(file));
            var scene = BundleMutations.SceneEntry(forge);
            var name = scene.NameText;
            scene.Name = Encoding.UTF8.GetBytes(name[..(name.LastIndexOf('/') + 1)] + "g6.scene");
            yield return (Path.GetFileName(file), forge.Write());
        }
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
