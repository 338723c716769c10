using System.Diagnostics;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Tests.Support;

/// <summary>What a monkey run on one screen came to.</summary>
internal sealed record MonkeyReport(
    string Screen, double GameSeconds, int Frames, long Actions, int Entries, int ErrorLines,
    IReadOnlyList<string> Exceptions, IReadOnlyList<string> Errors, double MedianFrameMs, double P99FrameMs,
    int PlayFrames, double MedianPlayMs, double P99PlayMs)
{
    /// <summary>Of the play frames: past the warm-up and building no scene.</summary>
    public double P99OverMedian => MedianPlayMs > 0 ? P99PlayMs / MedianPlayMs : 0;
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
    public static MonkeyReport Run(MonkeyScreen screen, double gameSeconds, int seed, Cupfall.Engine.Rendering.IRenderer? renderer = null)
    {
        using var world = new GameWorld(seed: seed, renderer: renderer, backgroundWrites: true).BootToLobby();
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
        var start = world.Clock.CurrentTime;
        var lastEntry = start;
        double? awaySince = null;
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

            var began = Stopwatch.GetTimestamp();
            var scene = world.Loop.Scenes.ActiveScene;
            var loading = world.Loop.Scenes.IsLoadPending;
            monkey.Step();
            var ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            frameMs.Add(ms);

            // Play frames: past the warm-up (first runs of each code path) and not building a scene.
            if (now - start >= WarmUpSeconds && !loading && !world.Loop.Scenes.IsLoadPending && scene == world.Loop.Scenes.ActiveScene)
            {
                playMs.Add(ms);
            }
            if (frameMs.Count % LogScanFrames == 0)
            {
                ScanLog();
            }
        }

        ScanLog();
        frameMs.Sort();
        playMs.Sort();
        return new MonkeyReport(screen.Name, world.Clock.CurrentTime - start, frameMs.Count, monkey.Actions, entries,
            ErrorCount(), exceptions, errors, Percentile(frameMs, 0.5), Percentile(frameMs, 0.99),
            playMs.Count, Percentile(playMs, 0.5), Percentile(playMs, 0.99));
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}
