using System.Diagnostics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench.Match;

/// <summary>
/// Whole matches headless (three stages, the player's shots made by the stage autoplay): the median of several
/// matches' game seconds per wall second (goal: at least 100). Then every course in play with the five bots
/// playing, the HUD and the name tags: bytes allocated per frame (goal: 0) and the median frame (goal: under 1 ms).
/// </summary>
internal static class MatchSpeedBenchmark
{
    public const double SpeedGoal = 100;
    public const double FrameGoalMs = 1;
    public const int Matches = 5;
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 1200;

    /// <param name="sampleTypes">Also name the types the course frames allocate (runs them longer).</param>
    /// <param name="where">Name the parts of the frame that allocate (the course frames only).</param>
    public static int Run(bool sampleTypes = false, bool where = false)
    {
        var verdict = new Verdict("match");
        if (!sampleTypes && !where)
        {
            FullMatches(verdict);
        }

        using var sampler = sampleTypes ? new AllocationSampler() : null;
        foreach (var course in MatchRun.AllCourses)
        {
            CourseFrames(verdict, course, sampler, where);
        }

        return verdict.Finish();
    }

    private static void FullMatches(Verdict verdict)
    {
        // A first match warms the code paths and the course loader, so the measured ones run as a player's would.
        using (var warm = new GameWorld(seed: 10))
        {
            warm.BootToLobby();
            MatchRun.PlayMatch(warm);
        }

        var ratios = new List<double>();
        for (var seed = 11; seed < 11 + Matches; seed++)
        {
            using var world = new GameWorld(seed: seed);
            world.BootToLobby();
            var wall = Stopwatch.StartNew();
            var seconds = MatchRun.PlayMatch(world);
            ratios.Add(seconds / wall.Elapsed.TotalSeconds);
            Console.WriteLine($"  match seed {seed}: {seconds:F0} game s in {wall.Elapsed.TotalSeconds:F2} wall s = {ratios[^1]:F0}× real time; final order {string.Join(", ", world.Gs.Players.Select(p => $"{p.Username} {p.ScoreData!.WinCounter}/{p.ScoreData.HitCounter}"))}");
        }

        verdict.AtLeast($"full match, median of {Matches} (slowest {ratios.Min():F0}×)", Samples.Median(ratios), SpeedGoal, "× real time", "0");
    }

    /// <summary>A course in play as stage 3, the bots striking as they do in a match while the player's ball waits.</summary>
    private static void CourseFrames(Verdict verdict, int course, AllocationSampler? sampler, bool where)
    {
        var measured = sampler is null ? MeasuredFrames : MeasuredFrames * 20;
        // The test device's record of every sound would be counted as the frames' garbage; the game keeps none.
        using var world = new GameWorld(seed: 5 + course, recordSounds: false);
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();
        MatchSeating.SeatMatch(world.Gs);
        world.Gs.Counter = CanvasManager.LastStage;
        world.Gs.LevelLoadWaitSeconds = 0;
        world.Gs.Loadlevel(course);
        world.RunUntil(() => CanvasManager.Inst is { IsPlaying: true }, 10);
        // The stage's clock set long (within the ten minutes whose texts the clock keeps), so every measured frame is of play.
        CanvasManager.Inst!.Timer = 590;
        world.RunUntil(() => BotStrokes(world) > 0, 60);
        world.RunFrames(WarmFrames);
        var strokesBefore = BotStrokes(world);
        var times = new double[measured];
        sampler?.Start();
        if (where)
        {
            AllocationProbe.Start();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;
        if (where)
        {
            ProbeReport.Print($"g{course}", AllocationProbe.Stop(), measured);
        }

        sampler?.Stop();
        sampler?.Print($"g{course}");
        var strokes = BotStrokes(world) - strokesBefore;
        var what = $"g{course} with the bots playing ({strokes} strokes in {measured} frames, p95 {Samples.Percentile(times, 0.95):F3} ms)";
        // Bots at rest would make the frames cheap and clean for the wrong reason.
        if (verdict.Holds($"g{course} bots", strokes > 0, $"{strokes} strokes while measured > 0"))
        {
            verdict.NoAllocation(what, bytes);
            verdict.Below(what, Samples.Median(times), FrameGoalMs, "ms median frame", "0.000");
        }
    }

    private static int BotStrokes(GameWorld world) => world.Gs.Players.Where(p => p.ISBot).Sum(p => p.ScoreData!.HitCounter);
}
