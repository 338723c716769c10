using System.Diagnostics;
using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>What a monkey run on one screen came to.</summary>
internal sealed record MonkeyReport(
    string Screen, double GameSeconds, int Frames, long Actions, int Entries, int ErrorLines,
    IReadOnlyList<string> Exceptions, IReadOnlyList<string> Errors, double MedianFrameMs, double P99FrameMs,
    int PlayFrames, double MedianPlayMs, double P99PlayMs, SlowFrames Slow)
{
    /// <summary>Of the play frames: past the warm-up, on the screen, building no scene.</summary>
    public double P99OverMedian => MedianPlayMs > 0 ? P99PlayMs / MedianPlayMs : 0;
}

/// <summary>What the play frames slower than the p99 had in them, to tell one cause of a spike from another:
/// a garbage collection of each generation, methods compiled on the frame's thread, the store's bytes taken for a
/// write, and the median bytes a frame
/// allocated (all play frames and the slow ones).</summary>
internal sealed record SlowFrames(int Count, int Gen0, int Gen1, int Gen2, int Compiled, int Saved, int AfterSceneChange, int Uploading, int LayersRedrawn, double LayerRedrawShare, long MedianBytes, long MedianSlowBytes,
    IReadOnlyList<(FramePhase Phase, double Median, double SlowMean)> Phases)
{
    public override string ToString() =>
        $"{Count} slow frames: {Gen0} with a gen0 collection, {Gen1} gen1, {Gen2} gen2, {Compiled} compiling methods, {Saved} handing the store to the disk, {AfterSceneChange} within a second of a new scene, "
        + string.Create(CultureInfo.InvariantCulture, $"{Uploading} uploading to the GPU, {LayersRedrawn} redrawing a UI layer ({LayerRedrawShare:P0} of all play frames do); ")
        + $"bytes a frame median {MedianBytes}, slow frames {MedianSlowBytes}\n    phase ms, median frame / slow frames' mean: "
        + string.Join(", ", Phases.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Phase} {p.Median:0.000}/{p.SlowMean:0.000}")));
}

/// <summary>
/// The monkey kept on one screen for a span of game time, headless and in this process: frames are timed by
/// the wall clock, and the log is read as the run goes so no "Exception in" line is missed.
/// </summary>
internal static class MonkeyRun
{
    /// <summary>Away from its screen this long, the game is brought back.</summary>
    public const double AwaySeconds = 3;

    /// <summary>Brought back this often in any case, so pop-ups and courses keep changing.</summary>
    public const double ReentrySeconds = 45;

    /// <summary>Frames before this much game time are left out of the play frames' times.</summary>
    public const double WarmUpSeconds = 10;

    private const int LogScanFrames = 120;

    /// <param name="renderer">Draws each frame (a window's renderer), so its time is the frame a player waits
    /// for; nothing is drawn when null.</param>
    /// <param name="warmUp">Compiles the game's code ahead on a background thread, as the app does at its start.</param>
    /// <param name="uploads">GPU uploads so far (textures, meshes, render targets), when the renderer counts them.</param>
    public static MonkeyReport Run(MonkeyScreen screen, double gameSeconds, int seed, Cupfall.Engine.Rendering.IRenderer? renderer = null, bool warmUp = false,
        Func<int>? uploads = null)
    {
        if (warmUp)
        {
            Cupfall.Engine.Platform.CodeWarmUp.Start(
                [typeof(GameLoop).Assembly, typeof(GS).Assembly, typeof(Jitter2.World).Assembly, .. renderer is null ? Array.Empty<System.Reflection.Assembly>() : [renderer.GetType().Assembly]]);
        }

        using var world = new GameWorld(seed: seed, renderer: renderer, backgroundWrites: true).BootToLobby();
        var phases = new FramePhaseTimes(Stopwatch.GetTimestamp, Stopwatch.Frequency);
        world.Loop.PhaseTimes = phases;
        var monkey = new Monkey(world, seed) { BallPosition = screen.Ball is { } ball ? () => ball(world) : null };
        var exceptions = new List<string>();
        var errors = new List<string>();
        var counted = 0;
        int ErrorCount() => Enum.GetValues<LogLevel>().Where(l => l >= LogLevel.Error).Sum(world.Log.CountAt);

        // The counts cover the whole run; the newest error lines of the bounded history are the ones not yet read.
        void ScanLog()
        {
            var total = ErrorCount();
            if (total == counted)
            {
                return;
            }

            foreach (var e in world.Log.Entries.Where(e => e.Level >= LogLevel.Error).TakeLast(total - counted))
            {
                (e.Message.Contains("Exception in", StringComparison.Ordinal) ? exceptions : errors).Add(e.Message);
            }

            counted = total;
        }

        var entries = 0;
        screen.Enter(world, entries++);
        ScanLog();
        var frameMs = new List<double>();
        var playMs = new List<double>();
        var play = new List<FrameTrace>();
        var start = world.Clock.CurrentTime;
        var lastEntry = start;
        double? awaySince = null;
        var sceneSince = start;
        while (world.Clock.CurrentTime - start < gameSeconds)
        {
            var now = world.Clock.CurrentTime;
            awaySince = screen.IsOn(world) ? null : awaySince ?? now;
            if (now - (awaySince ?? now) > AwaySeconds || now - lastEntry > ReentrySeconds)
            {
                screen.Enter(world, entries++);
                lastEntry = world.Clock.CurrentTime;
                awaySince = null;
            }

            var scene = world.Loop.Scenes.ActiveScene;
            var loading = world.Loop.Scenes.IsLoadPending;
            var onScreen = screen.IsOn(world);
            var before = FrameTrace.Now(0, world.Prefs.FileWrites.Count, uploads?.Invoke() ?? 0);
            var began = Stopwatch.GetTimestamp();
            monkey.Step();
            var ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            var trace = FrameTrace.Now(ms, world.Prefs.FileWrites.Count, uploads?.Invoke() ?? 0).Minus(before) with { SceneAge = now - sceneSince, Phases = Enum.GetValues<FramePhase>().Select(phases.Milliseconds).ToArray(),
                LayersRedrawn = world.Loop.Ui.LayersLastFrame.Redrawn };
            frameMs.Add(ms);

            // Play frames: past the warm-up (first runs of each code path), on the screen from start to end (not
            // where the monkey has wandered off to: that place is a screen of its own), and not building a scene.
            if (scene != world.Loop.Scenes.ActiveScene)
            {
                sceneSince = world.Clock.CurrentTime;
            }

            if (now - start >= WarmUpSeconds && onScreen && screen.IsOn(world) && !loading && !world.Loop.Scenes.IsLoadPending
                && scene == world.Loop.Scenes.ActiveScene)
            {
                playMs.Add(ms);
                play.Add(trace);
            }
            if (frameMs.Count % LogScanFrames == 0)
            {
                ScanLog();
            }
        }

        ScanLog();
        frameMs.Sort();
        playMs.Sort();
        var slow = FrameTrace.Summarize(play, Percentile(playMs, 0.99));
        return new MonkeyReport(screen.Name, world.Clock.CurrentTime - start, frameMs.Count, monkey.Actions, entries,
            ErrorCount(), exceptions, errors, Percentile(frameMs, 0.5), Percentile(frameMs, 0.99),
            playMs.Count, Percentile(playMs, 0.5), Percentile(playMs, 0.99), slow);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>One frame's time and what the runtime did meanwhile (as counts since the start, then as a frame's).</summary>
    private readonly record struct FrameTrace(double Ms, int Gen0, int Gen1, int Gen2, long Compiled, int Saves, int Uploads, long Bytes)
    {
        public double SceneAge { get; init; }

        public double[] Phases { get; init; } = [];

        public int LayersRedrawn { get; init; }

        public static FrameTrace Now(double ms, int saves, int uploads) =>
            new(ms, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
                System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), saves, uploads, GC.GetAllocatedBytesForCurrentThread());

        public FrameTrace Minus(FrameTrace start) =>
            new(Ms, Gen0 - start.Gen0, Gen1 - start.Gen1, Gen2 - start.Gen2, Compiled - start.Compiled, Saves - start.Saves, Uploads - start.Uploads, Bytes - start.Bytes);

        /// <summary>The frames slower than <paramref name="p99"/>: what they had in them.</summary>
        public static SlowFrames Summarize(List<FrameTrace> frames, double p99)
        {
            var slow = frames.Where(f => f.Ms > p99).ToList();
            static double Median(IEnumerable<double> of)
            {
                var sorted = of.Order().ToList();
                return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
            }

            static long MedianBytes(IEnumerable<FrameTrace> of)
            {
                var bytes = of.Select(f => f.Bytes).Order().ToList();
                return bytes.Count == 0 ? 0 : bytes[bytes.Count / 2];
            }

            return new SlowFrames(slow.Count, slow.Count(f => f.Gen0 > 0), slow.Count(f => f.Gen1 > 0), slow.Count(f => f.Gen2 > 0),
                slow.Count(f => f.Compiled > 0), slow.Count(f => f.Saves > 0), slow.Count(f => f.SceneAge < 1),
                slow.Count(f => f.Uploads > 0), slow.Count(f => f.LayersRedrawn > 0), frames.Count == 0 ? 0 : frames.Count(f => f.LayersRedrawn > 0) / (double)frames.Count,
                MedianBytes(frames), MedianBytes(slow),
                Enum.GetValues<FramePhase>().Select(p => (p, Median(frames.Select(f => f.Phases[(int)p])), slow.Count == 0 ? 0 : slow.Average(f => f.Phases[(int)p]))).ToList());
        }
    }
}
