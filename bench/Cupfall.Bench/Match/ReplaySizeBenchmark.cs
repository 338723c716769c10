using System.Globalization;
using Cupfall.Bench.Goals;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench.Match;

/// <summary>
/// The replay file's size per match (goal: under 16 KB). Whole matches are played headless, the player's ball by
/// the scripted player, which strikes at once; a person aims first, and every fixed step the aim turns the ball
/// is one more input. So each match is also measured as if every stroke had been aimed for 2 s and for 5 s with
/// the ball turned on every step of it (a new heading each step, the most a drag can give), a heavier aimer
/// than a real one. And as if every course had been played against five real players: each round holding five
/// other matches' rounds as its ghosts (the match file keeps the ghosts' rounds for the viewer).
/// </summary>
internal static class ReplaySizeBenchmark
{
    public const int GoalBytes = 16 * 1024;

    public static int Run(int seeds)
    {
        var verdict = new Verdict("replays");
        var sizes = new List<(int Seed, int Strokes, int Played, int Aim2, int Aim5)>();
        var matches = new List<MatchRecording>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var world = new GameWorld(seed: 100 + seed);
            MatchRun.ProvideServedCourses(world);
            world.BootToLobby();
            MatchRun.PlayMatch(world);
            if (MatchRecorder.LastMatch(world.Loop) is not { } match)
            {
                verdict.Holds($"seed {seed} recorded", false, "a kept match");
                continue;
            }

            var strokes = match.Rounds.Sum(r => r.Inputs.Count(i => i.Kind == RoundInputKind.Strike));
            sizes.Add((seed, strokes, Size(match), Size(Aimed(match, 100)), Size(Aimed(match, 250))));
            matches.Add(match);
        }

        var ghosted = matches.Select((m, i) => Size(AgainstRealPlayers(m, matches.Where((_, k) => k != i).Take(5).ToList()))).ToList();

        Console.WriteLine("seed  strokes  as played  aimed 2 s  aimed 5 s  5 ghosts   (bytes per match file)");
        foreach (var (s, g) in sizes.Zip(ghosted))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Seed,4}  {s.Strokes,7}  {s.Played,9}  {s.Aim2,9}  {s.Aim5,9}  {g,8}"));
        }

        if (sizes.Count > 0)
        {
            verdict.Below("median match file, as played", Median(sizes.Select(s => s.Played)), GoalBytes, "bytes", "0");
            verdict.Below("median match file, every stroke aimed 2 s", Median(sizes.Select(s => s.Aim2)), GoalBytes, "bytes", "0");
            verdict.Below("largest match file, every stroke aimed 2 s", sizes.Max(s => s.Aim2), GoalBytes, "bytes", "0");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"largest with every stroke aimed 5 s: {sizes.Max(s => s.Aim5)} bytes (for reference)"));
            if (ghosted.Count > 0 && matches.Count > 5)
            {
                verdict.Below("median match file, every course against 5 real players", Median(ghosted), GoalBytes, "bytes", "0");
                var aimed = matches.Select(m => Aimed(m, 100)).ToList();
                var heaviest = aimed.Select((m, i) => Size(AgainstRealPlayers(m, aimed.Where((_, k) => k != i).Take(5).ToList()))).Max();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"largest against 5 real players, every stroke of all six aimed 2 s: {heaviest} bytes (for reference)"));
            }
        }

        return verdict.Finish();
    }

    private static int Size(MatchRecording match) => RecordingCodec.WriteMatch(match).Length;

    /// <summary>The match with a turn on each of the <paramref name="steps"/> steps before every stroke, each to a
    /// heading of its own, as a drag that never rests would give.</summary>
    private static MatchRecording Aimed(MatchRecording match, int steps) => match with
    {
        Rounds = match.Rounds.Select(round => round with
        {
            Inputs = round.Inputs.SelectMany(input => input.Kind != RoundInputKind.Strike
                ? [input]
                : Enumerable.Range(0, steps).Select(k => RoundInput.Turn(input.Step - steps + k, 137.035f + (k * 0.7311f) + (input.Step * 0.013f))).Append(input)).ToList(),
        }).ToList(),
    };

    /// <summary>The match as if each course had seated the same course round of <paramref name="others"/> as ghosts.</summary>
    private static MatchRecording AgainstRealPlayers(MatchRecording match, List<MatchRecording> others) => match with
    {
        Rounds = match.Rounds.Select((round, j) => round with
        {
            Ghosts = others.Select((o, k) => new SeatedGhost(k + 2, 1000 + k, new string('e', 64)) { Round = o.Rounds[j], Name = "Player" + k }).ToList(),
        }).ToList(),
    };

    private static double Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
    }
}
