using System.Collections.Concurrent;
using Cupfall.Bench.Goals;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench.Match;

/// <summary>
/// How every course ended for the bots, as fingerprints (every seat's counters and every ball's exact place):
/// each course and seed played twice, which must agree (goal: the same fingerprint). Kept to compare builds:
/// a change meant to keep behaviour identical must print the very same fingerprints before and after.
/// </summary>
internal static class FingerprintRun
{
    /// <param name="serial">One course at a time, to tell apart what threads would change from what a process does.</param>
    public static int Run(int seeds, bool serial)
    {
        var prints = new ConcurrentDictionary<(int Course, int Seed, int Pass), string>();
        var runs = MatchRun.AllCourses.SelectMany(c => Enumerable.Range(1, seeds).SelectMany(s => new[] { (c, s, 0), (c, s, 1) })).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = serial ? 1 : Math.Max(1, Environment.ProcessorCount / 2) }, run =>
        {
            var (course, seed, pass) = run;
            using var world = new GameWorld(seed: seed * 7919 + course);
            MatchRun.ProvideServedCourses(world);
            world.BootToLobby();
            MatchRun.PlayBots(world, course, seed);
            prints[(course, seed, pass)] = MatchRun.Fingerprint(world);
        });

        var verdict = new Verdict("fingerprints");
        foreach (var course in MatchRun.AllCourses)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                var first = prints[(course, seed, 0)];
                Console.WriteLine($"g{course} seed {seed}: {first[..16]}");
                verdict.Holds($"g{course} seed {seed} played twice", first == prints[(course, seed, 1)], "the same fingerprint");
            }
        }

        return verdict.Finish();
    }
}
