using System.Globalization;
using Cupfall.Game.Tests.Support;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// The seeded monkey for SECONDS of game time on each screen (lobby, shop, the lobby's pop-ups, a match,
/// practice), headless and in this process. Prints each screen's frames, exceptions and frame-time p99 against
/// the median, of all frames and of the play frames (past a warm-up, on the screen, building no scene); exits 1 on any
/// "Exception in" line or a play-frame p99 above 3× the median.
/// </summary>
internal static class MonkeyCheck
{
    public const int DefaultSeconds = 300;
    public const int DefaultSeed = 1;
    public const double MaxP99OverMedian = 3;

    /// <param name="window">Draws every frame in a window (a virtual screen under xvfb-run), where a frame's time
    /// is the one a player waits for: headless frames of a tenth of a millisecond make the ratio mostly noise.</param>
    /// <param name="warmUp">Compiles the game's code ahead at the start, as the app does (off: every first use
    /// of a code path compiles it in its frame).</param>
    public static int Run(int seconds, int seed, string? only, bool window = false, bool warmUp = true)
    {
        var verdict = new Verdict(window ? "monkey in a window" : "monkey");
        using var backend = window ? new Cupfall.Engine.Raylib.RaylibBackend(new Cupfall.Engine.Raylib.RaylibWindowOptions { Title = "Cupfall monkey", Width = 1280, Height = 720, Resizable = false }, new Cupfall.Engine.Diagnostics.MemoryLog()) : null;
        backend?.SetTargetFrameRate(0);
        foreach (var screen in only is null ? MonkeyScreen.All : [MonkeyScreen.Named(only)])
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var loadBefore = LoadAverage();
            // Headless, the UI's layers are still kept as in a window, so their redraws show among the slow frames' causes.
            var r = MonkeyRun.Run(screen, seconds, seed, backend?.Renderer ?? new LayerKeepingRenderer(), warmUp,
                backend?.Renderer is Cupfall.Engine.Raylib.RaylibRenderer gpu ? () => gpu.UploadedPictures + gpu.UploadedMeshes : null);
            var bad = r.Exceptions.Count > 0 || r.P99OverMedian > MaxP99OverMedian;
            verdict.Holds($"{r.Screen} exceptions", r.Exceptions.Count == 0, $"{r.Exceptions.Count} = 0");
            verdict.AtMost($"{r.Screen} play-frame p99", r.P99OverMedian, MaxP99OverMedian, "× median");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Screen,-9} {r.GameSeconds,6:0} s game ({wall.Elapsed.TotalSeconds:0} s wall), {r.Frames} frames, {r.Actions} actions, entered {r.Entries}×; "
                + $"exceptions {r.Exceptions.Count}, error lines {r.ErrorLines}; all frames ms median {r.MedianFrameMs:0.000}, p99 {r.P99FrameMs:0.000}; "
                + $"{r.PlayFrames} play frames ms median {r.MedianPlayMs:0.000}, p99 {r.P99PlayMs:0.000} ({r.P99OverMedian:0.00}× median); "
                + $"load average {loadBefore} → {LoadAverage()}{(bad ? "  FAIL" : "")}"));
            Console.WriteLine("    " + r.Slow);
            foreach (var line in r.Exceptions.Concat(r.Errors).Select(l => l.Split('\n')[0]).Distinct().Take(8))
            {
                Console.WriteLine("    " + line);
            }
        }

        return verdict.Finish();
    }

    /// <summary>The machine's one-minute load average, for judging a figure taken on a busy machine.</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
