using System.Collections.Concurrent;
using Cupfall.Game.Tests.Support;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench.Match;

/// <summary>
/// The player who never strikes: every course, a number of seeds, the five bots playing to the time limit while
/// the player's ball is left alone. Reports per course the farthest the player's ball strayed from where it was
/// made, and fails (exit code 1) when any moved 0.05 units or more.
/// </summary>
internal static class IdleBenchmark
{
    public const float Goal = 0.05f;

    public static int Run(int seeds)
    {
        var strayed = new ConcurrentBag<(int Course, int Seed, float Moved)>();
        var runs = MatchRun.AllCourses.SelectMany(c => Enumerable.Range(1, seeds).Select(s => (Course: c, Seed: s))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, run =>
        {
            using var world = new GameWorld(seed: run.Seed * 7919 + run.Course);
            MatchRun.ProvideServedCourses(world);
            world.BootToLobby();
            strayed.Add((run.Course, run.Seed, MatchRun.PlayIdle(world, run.Course, seconds: 200)));
        });

        Console.WriteLine($"The player's ball left alone while the bots play: {seeds} seeds on every course (goal: moves < {Goal})");
        Console.WriteLine("course  farthest   seed");
        var verdict = new Verdict("idle ball");
        foreach (var course in strayed.GroupBy(s => s.Course).OrderBy(g => g.Key))
        {
            var most = course.MaxBy(s => s.Moved);
            Console.WriteLine($"g{course.Key,-6}{most.Moved,8:F4}   {most.Seed,4}{(most.Moved >= Goal ? "   over the goal" : "")}");
            verdict.Below($"g{course.Key} farthest the idle ball moved", most.Moved, Goal, "units", "0.0000");
        }

        return verdict.Finish();
    }
}
