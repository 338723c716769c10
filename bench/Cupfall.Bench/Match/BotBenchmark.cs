using System.Collections.Concurrent;
using System.Diagnostics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench.Match;

/// <summary>
/// How well the bots play: every course, five bots, a number of seeds, each course played headless until the
/// bots have holed or its time is up. Reports per course the share of bots that holed within the time limit
/// and their median strokes, how often the stuck-ball watchdog put a ball back (goal 0: each firing is a spot
/// on the course to mend, and the log line says where), and fails (exit code 1) when a course falls below the goal of 90 %.
/// </summary>
internal static class BotBenchmark
{
    public const double Goal = 0.9;

    public static int Run(int seeds)
    {
        var clock = Stopwatch.StartNew();
        var outcomes = new ConcurrentBag<MatchRun.BotOutcome>();
        var stuck = new ConcurrentDictionary<int, int>();
        var runs = MatchRun.AllCourses.SelectMany(c => Enumerable.Range(1, seeds).Select(s => (Course: c, Seed: s))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, run =>
        {
            using var world = new GameWorld(seed: run.Seed * 7919 + run.Course);
            MatchRun.ProvideServedCourses(world);
            world.BootToLobby();
            foreach (var outcome in MatchRun.PlayBots(world, run.Course, run.Seed))
            {
                outcomes.Add(outcome);
            }

            stuck.AddOrUpdate(run.Course, StuckBallWatch.FiredIn(world.Loop), (_, n) => n + StuckBallWatch.FiredIn(world.Loop));
        });

        Console.WriteLine($"Bots on every course: {seeds} seeds × 5 bots each ({clock.Elapsed.TotalSeconds:F0} s wall)");
        Console.WriteLine("course  holed    median strokes (holed)   stuck put-backs (goal 0)");
        var verdict = new Verdict("bots");
        foreach (var course in outcomes.GroupBy(o => o.Course).OrderBy(g => g.Key))
        {
            var share = course.Count(o => o.Holed) / (double)course.Count();
            var strokes = course.Where(o => o.Holed).Select(o => o.Strokes).Order().ToArray();
            var median = strokes.Length == 0 ? double.NaN : strokes.Length % 2 == 1 ? strokes[strokes.Length / 2] : (strokes[strokes.Length / 2 - 1] + strokes[strokes.Length / 2]) / 2.0;
            Console.WriteLine($"g{course.Key,-6}{share,6:P0}   {median,5:F1}                   {stuck.GetValueOrDefault(course.Key),3}{(share < Goal ? "   below the goal" : "")}");
            verdict.AtLeast($"g{course.Key} holed", share * 100, Goal * 100, "%", "0");
        }

        return verdict.Finish();
    }
}
