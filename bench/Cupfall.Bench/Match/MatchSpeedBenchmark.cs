using System.Diagnostics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench.Match;

/// <summary>
/// A whole match headless (three stages, the player's shots made by the stage autoplay) and how many game
/// seconds pass per wall second (goal: at least 100); then the frame of a course in play with six balls, the
/// HUD and the name tags: median milliseconds (goal: under 1) and bytes allocated per steady frame (goal: 0).
/// </summary>
internal static class MatchSpeedBenchmark
{
    public const double SpeedGoal = 100;
    public const double FrameGoalMs = 1;

    public static int Run()
    {
        var speed = FullMatch();
        var frame = CourseFrame();
        return speed == 0 && frame == 0 ? 0 : 1;
    }

    private static int FullMatch()
    {
        // A first match warms the code paths and the course loader, so the measured one runs as a player's would.
        using (var warm = new GameWorld(seed: 10))
        {
            warm.BootToLobby();
            MatchRun.PlayMatch(warm);
        }

        using var world = new GameWorld(seed: 11);
        world.BootToLobby();
        var wall = Stopwatch.StartNew();
        var seconds = MatchRun.PlayMatch(world);
        var ratio = seconds / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"Full match headless: {seconds:F0} game s in {wall.Elapsed.TotalSeconds:F2} wall s = {ratio:F0}× real time (goal ≥ {SpeedGoal}×); final order {string.Join(", ", world.Gs.Players.Select(p => $"{p.Username} {p.ScoreData!.WinCounter}/{p.ScoreData.HitCounter}"))}");
        return ratio >= SpeedGoal ? 0 : 1;
    }

    /// <summary>Course 1 in play; the bots are held at rest (switched off again) so every frame does the same
    /// work: six balls, the HUD with its timer, six name tags facing the camera.</summary>
    private static int CourseFrame()
    {
        const int warm = 600;
        const int frames = 3000;
        using var world = new GameWorld(seed: 5);
        world.BootToLobby();
        Game.Match.MatchSeating.SeatMatch(world.Gs);
        world.Gs.Counter = CanvasManager.LastStage;
        world.Gs.LevelLoadWaitSeconds = 0;
        world.Gs.Loadlevel(1);
        world.RunUntil(() => CanvasManager.Inst is { IsPlaying: true }, 10);
        foreach (var bot in MapUI.Inst!.Bots)
        {
            bot.GetComponent<Botball>()!.Enabled = false;
        }

        CanvasManager.Inst!.Timer = 100_000;
        world.RunFrames(warm);
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(times);
        var median = times[frames / 2];
        var balls = world.Loop.AllObjects().Count(o => o.IsAlive && (o.GetComponent<Ball>() is not null || o.GetComponent<Botball>() is not null));
        Console.WriteLine($"Course frame, {balls} balls + HUD + name tags: median {median:F4} ms (goal < {FrameGoalMs}), p95 {times[frames * 95 / 100]:F4} ms, {bytes:F2} bytes/frame (goal 0)");
        return median < FrameGoalMs && bytes < 1 ? 0 : 1;
    }
}
