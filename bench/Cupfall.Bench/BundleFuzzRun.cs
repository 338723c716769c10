/*
 * Runs a series of damaged course bundles on a worker thread while the calling thread acts as
 * watchdog. The worker stamps the start of each mutation in shared variables and collects outcomes
 * and memory samples; the caller polls the stamp and gives up when one mutation runs too long. Two
 * file watchers meanwhile note changes outside the data folder. Once the worker has ended, Report
 * prints the tables and turns everything gathered into the exit code. An unknown kind returns 2
 * and a hang returns 3, both without a report.
 */
using System.Diagnostics;
using Cupfall.Game.Tests.Support.Fuzz;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// The long bundle fuzz (`-- --fuzz N [--seed S]`): N mutated bundles through the session's course load, with
/// counts by kind and outcome, a memory line every hundred and a verdict. Fails on fewer than 30 kinds, any
/// escaped fault, any mutation slower than 2 s, a mutation that never ends (the watchdog stops the run), a crash,
/// a file changed outside the data folder, or a peak working set of 500 MB or more.
/// </summary>
internal static class BundleFuzzRun
{
    /// <summary>
    /// A mutation over this limit still finishes and is counted as slow; only WatchdogSeconds ends
    /// the run.
    /// </summary>
    private const double HangSeconds = 2;
    private const int WatchdogSeconds = 60;
    private const double PeakGoalMegabytes = 500;
    private const int SampleEvery = 100;
    private const int MinKinds = 30;

    /// <param name="onlyKind">When given, every mutation is of this kind.</param>
    /// <param name="window">Draws every frame in a window (under a virtual screen here), as a player would see it.</param>
    public static int Run(int count, int seed, string? onlyKind = null, bool window = false)
    {
        var kinds = BundleMutations.All;
        // -1 stands for every kind; otherwise this is the kind's position in the list, which the
        // mutation number below is built from.
        var only = onlyKind is null ? -1 : kinds.ToList().FindIndex(k => k.Name == onlyKind);
        if (onlyKind is not null && only < 0)
        {
            Console.WriteLine($"FAIL: no mutation kind '{onlyKind}'; the kinds are {string.Join(", ", kinds.Select(k => k.Name))}");
            return 2;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "cupfall-fuzz-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(scratch, "data");
        Directory.CreateDirectory(data);
        var outside = new List<string>();
        // The data folder lies inside the watched scratch folder, so it is exempted by its path;
        // the assets folder has no exemption.
        using var scratchWatch = Watch(scratch, outside, except: data);
        using var assetsWatch = Watch(Path.Combine(CourseLoad.RepositoryRoot, "assets"), outside, except: null);

        var outcomes = new List<BundleFuzz.Outcome>();
        // Timestamp of the step in progress. The worker writes it and the watchdog reads it, hence
        // the Interlocked calls.
        var current = Stopwatch.GetTimestamp();
        var index = -1;
        Exception? crash = null;
        var samples = new List<MemorySample>();
        var started = Stopwatch.StartNew();
        // The thread gets a 64 MB stack because .NET cannot catch a stack overflow: one would end
        // the process with no report. It is a background thread so that a hung mutation cannot
        // keep the process alive after the watchdog returns.
        var worker = new Thread(() =>
        {
            try
            {
                // The window is made on the thread that draws in it.
                using var backend = window ? new Cupfall.Engine.Raylib.RaylibBackend(new Cupfall.Engine.Raylib.RaylibWindowOptions { Title = "Cupfall bundle fuzz", Width = 1280, Height = 720, Resizable = false }, new Cupfall.Engine.Diagnostics.MemoryLog()) : null;
                backend?.SetTargetFrameRate(0);
                // Declared after the backend, so it is disposed first, while the renderer it was
                // given still exists.
                using var fuzz = new BundleFuzz(seed, scratch, backend?.Renderer);
                // Restarts the watchdog's clock after the window and the fuzzer are set up. The
                // whole warm-up then shares one allowance of 60 s, and each mutation gets its own.
                Interlocked.Exchange(ref current, Stopwatch.GetTimestamp());
                var warm = fuzz.WarmUp();
                Console.WriteLine("warm-up, each committed bundle as it is (untimed by the goals): " + string.Join(", ", warm.Select(w => $"{w.Name} {w.Seconds:F2} s{(w.Result == BundleFuzz.Loaded ? "" : " " + w.Result)}")));
                samples.Add(MemorySample.Take(0, started.Elapsed.TotalSeconds, backend?.Renderer as Cupfall.Engine.Raylib.RaylibRenderer));
                Console.WriteLine(samples[^1]);
                for (var i = 0; i < count; i++)
                {
                    Volatile.Write(ref index, i);
                    Interlocked.Exchange(ref current, Stopwatch.GetTimestamp());
                    // Stepping by the number of kinds keeps the remainder, and so the kind, the
                    // same while the number changes. With 40 kinds and only = 4 the numbers are 4,
                    // 44, 84, each leaving 4 when divided by 40.
                    var outcome = fuzz.Run(only < 0 ? i : only + i * kinds.Count);
                    lock (outcomes)
                    {
                        outcomes.Add(outcome);
                    }

                    // The last mutation is sampled even off the hundred: a count of 250 gives
                    // samples after 0, 100, 200 and 250.
                    if ((i + 1) % SampleEvery == 0 || i + 1 == count)
                    {
                        samples.Add(MemorySample.Take(i + 1, started.Elapsed.TotalSeconds, backend?.Renderer as Cupfall.Engine.Raylib.RaylibRenderer));
                        Console.WriteLine(samples[^1]);
                        if (window)
                        {
                            Console.WriteLine(MemorySample.TextureCensus());
                        }
                    }
                }
            }
            catch (Exception e)
            {
                // Kept instead of ending the process, so the outcomes gathered so far are still
                // reported and the crash fails the verdict.
                crash = e;
            }
        }, 64 * 1024 * 1024) { IsBackground = true };
        worker.Start();
        // Join doubles as the polling delay: it returns true as soon as the worker ends, and false
        // after each half second in which it has not.
        while (!worker.Join(500))
        {
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref current)).TotalSeconds > WatchdogSeconds)
            {
                Console.WriteLine($"FAIL: mutation {Volatile.Read(ref index)} ({BundleMutations.All[Volatile.Read(ref index) % BundleMutations.All.Count].Name}) has run over {WatchdogSeconds} s");
                return 3;
            }
        }

        // File notifications arrive on other threads a little after the change, so the last ones
        // get time to land in the list before it is read.
        Thread.Sleep(200);
        Directory.Delete(scratch, recursive: true);
        return Report(outcomes, outside, crash, samples, started.Elapsed.TotalSeconds, count, seed, window, onlyKind is null);
    }

    /// <summary>
    /// Prints at most 30 entries of each list, but judges by the full counts. everyKind is false
    /// for a run limited to one kind, which drops the goal for the number of kinds.
    /// </summary>
    private static int Report(List<BundleFuzz.Outcome> outcomes, List<string> outside, Exception? crash, List<MemorySample> samples, double seconds, int count, int seed, bool window, bool everyKind)
    {
        Console.WriteLine($"{"kind",-22} {"loaded",7} {"refused",8} {"escaped",8} {"slow",5} {"max s",7} {"frame ms",9}");
        foreach (var group in outcomes.GroupBy(o => o.Kind).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"{group.Key,-22} {group.Count(o => o.Result == BundleFuzz.Loaded),7} {group.Count(o => o.Result == BundleFuzz.Refused),8} " +
                $"{group.Count(o => o.Result == BundleFuzz.Escaped),8} {group.Count(o => o.Seconds > HangSeconds),5} {group.Max(o => o.Seconds),7:F2} {group.Max(o => o.SlowestFrameSeconds) * 1000,9:F1}");
        }

        var escaped = outcomes.Where(o => o.Result == BundleFuzz.Escaped).ToList();
        // Slowness is independent of the result, so one mutation can count both here and as
        // loaded, refused or escaped.
        var slow = outcomes.Where(o => o.Seconds > HangSeconds).ToList();
        foreach (var o in escaped.Take(30))
        {
            // With fewer than five escapes each shows up to 40 lines of detail, otherwise three.
            Console.WriteLine($"escaped #{o.Index} {o.Kind}: {string.Join("\n    ", o.Detail.Split('\n').Take(escaped.Count < 5 ? 40 : 3))}");
        }

        foreach (var o in slow.Take(30))
        {
            Console.WriteLine($"slow #{o.Index} {o.Kind}: {o.Seconds:F2} s ({o.Result}) {o.Detail}");
        }

        // One write can raise several events for the same path, so paths are counted once.
        foreach (var path in outside.Distinct().Take(30))
        {
            Console.WriteLine($"written outside the data folder: {path}");
        }

        if (crash is not null)
        {
            Console.WriteLine($"crash: {crash}");
        }

        // The operating system's peak for the whole process, so the warm-up and the runtime itself
        // are included.
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
        var kinds = outcomes.Select(o => o.Kind).Distinct().Count();
        Console.WriteLine("memory curve, MB after each hundred (working set / managed alive / C heap in use): " +
            string.Join(", ", samples.Select(m => $"{m.After}: {m.WorkingSetMb:F0}/{m.ManagedMb:F0}/{m.NativeInUseMb:F0}")));
        var verdict = new Verdict("bundle fuzz");
        // A crash stops the loop early and leaves fewer outcomes than asked for. DefaultIfEmpty
        // lets the slowest time read 0 when there are none, where Max would throw.
        verdict.Holds($"{outcomes.Count} mutations of {kinds} kinds (seed {seed}) in {seconds:F0} s", outcomes.Count == count,
            $"{outcomes.Count} of {count} run, " +
            $"{outcomes.Count(o => o.Result == BundleFuzz.Loaded)} loaded, {outcomes.Count(o => o.Result == BundleFuzz.Refused)} refused, " +
            $"{escaped.Count} escaped, {slow.Count} over {HangSeconds} s, {(crash is null ? 0 : 1)} crashes, {outside.Distinct().Count()} writes outside the data folder; " +
            $"slowest {outcomes.DefaultIfEmpty().Max(o => o?.Seconds ?? 0):F2} s, peak working set {peak:F0} MB");
        if (everyKind)
        {
            // A short run cannot reach 30 kinds, so the goal shrinks with it: 10 mutations need 10
            // kinds.
            verdict.AtLeast("kinds of mutation", kinds, Math.Min(MinKinds, count), "kinds", "0");
        }

        verdict.AtMost("escaped exceptions", escaped.Count, 0, "mutations", "0");
        verdict.AtMost($"mutations over {HangSeconds} s", slow.Count, 0, "mutations", "0");
        verdict.AtMost("crashes", crash is null ? 0 : 1, 0, "", "0");
        verdict.AtMost("writes outside the data folder", outside.Distinct().Count(), 0, "files", "0");
        verdict.Below($"peak working set{(window ? " in a window" : " headless")}", peak, PeakGoalMegabytes, "MB", "0");
        return verdict.Finish();
    }

    private static FileSystemWatcher Watch(string folder, List<string> changes, string? except)
    {
        var watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = true, EnableRaisingEvents = true };
        // Handlers run on pool threads, and both watchers add to the same list, so the list itself
        // is the lock.
        void Note(string path)
        {
            if (except is null || !path.StartsWith(except, StringComparison.Ordinal))
            {
                lock (changes)
                {
                    changes.Add(path);
                }
            }
        }

        watcher.Created += (_, e) => Note(e.FullPath);
        watcher.Changed += (_, e) => Note(e.FullPath);
        watcher.Deleted += (_, e) => Note(e.FullPath);
        // A rename is judged by its new path alone.
        watcher.Renamed += (_, e) => Note(e.FullPath);
        return watcher;
    }
}
