/*
 * Runs one check chosen by a command-line flag and returns its result as the process's exit code.
 * The arguments are wrapped once, a table pairs each flag with its help text and a delegate, and
 * the code below searches that table from the top. A help request is answered before any mode is
 * looked up, and the first row whose flag is present ends the program. Only when no flag matches
 * do the raw arguments reach BenchmarkDotNet. One mode takes a list of course numbers, which a
 * local function reads straight from the raw arguments.
 */
using BenchmarkDotNet.Running;
using Cupfall.Bench;
using Cupfall.Bench.Goals;
using Cupfall.Bench.Loop;
using Cupfall.Bench.Match;

// Each mode checks its goals, prints one verdict line ("PASS …" / "FAIL …") and exits non-zero on a miss.
// A new mode is one row here; its class keeps its own defaults. Anything else goes to the benchmark switcher.
var a = new BenchArgs(args);
// Building the table runs no check: each row holds a delegate, and the options inside a lambda are
// read only when that row is chosen. Positional values are numbered as the help text lists them,
// which may differ from the order of the parameters: --content-load takes seconds first and
// clients second, yet passes clients to Run first.
BenchMode[] modes =
[
    new("--quick", "plain timed loops of the frame, UI, lobby and physics benchmarks' scenes", QuickFrameCheck.Run),
    new("--quick-physics", "the physics step only", QuickPhysicsCheck.Run),
    new("--physics", "the engine's step on every real course against a bare Jitter2 world with its bodies, and 6 against 48 balls",
        () => CoursePhysicsCheck.Run()),
    new("--fuzz", "[N] [--seed S] [--kind NAME] [--window]: mutated course bundles through the session's course load (drawn in a window with --window)",
        () => BundleFuzzRun.Run(a.After("--fuzz", 1, 2000), a.Option("--seed", 1), a.Word("--kind"), a.Has("--window"))),
    new("--bots", "[SEEDS]: the bots on every course", () => BotBenchmark.Run(a.After("--bots", 1, 20))),
    new("--soak", "[MATCHES] [--seed N]: the whole loop played again and again by the app itself, headless",
        () => SoakRun.Run(a.After("--soak", 1, SoakRun.DefaultMatches), a.Option("--seed", SoakRun.DefaultSeed))),
    new("--idle", "[SEEDS]: the player's ball, never struck, on every course while the bots play", () => IdleBenchmark.Run(a.After("--idle", 1, 20))),
    new("--fingerprints", "[SEEDS] [--serial]: how each course ended for the bots, played twice; compare the lines between builds",
        () => FingerprintRun.Run(a.After("--fingerprints", 1, 2), a.Has("--serial"))),
    new("--replays", "[SEEDS]: the replay file's size per match, as played and with every stroke aimed a while",
        () => ReplaySizeBenchmark.Run(a.After("--replays", 1, 6))),
    new("--feel", "pull length against roll, the slowing of a roll, the square law and a ramp", FeelBenchmark.Run),
    new("--match", "[--types|--where]: full matches headless, and every course's frame with the bots playing (--types: what types those frames allocate; --where: which parts of the frame)",
        () => MatchSpeedBenchmark.Run(a.Has("--types"), a.Has("--where"))),
    new("--green", "[--window] [--where]: allocations per frame on the practice green (--where: which parts of the rolling ball's frames); in a window its frame against a bare raylib loop",
        () => GreenBench.Run(a.Has("--window"), a.Has("--where"))),
    new("--course-frames", "[--course N] [--scale S]: every course's start view in a window, its frame against a bare raylib loop drawing the same meshes (the engine's 3D pass at scale S, else as chosen)",
        () => CourseFrameBench.Run(a.Has("--course") ? a.Option("--course", 1) : null, a.Number("--scale"))),
    new("--preview", "[--seed S]: the practice shot preview's cost per aiming frame on every practice course, headless",
        () => PreviewBench.Run(a.Option("--seed", 23))),
    new("--content-load", "[SECONDS] [CLIENTS]: the content server on 127.0.0.1 under concurrent downloads of every bundle",
        () => ContentLoadCheck.Run(a.After("--content-load", 2, ContentLoadCheck.DefaultClients), a.After("--content-load", 1, ContentLoadCheck.DefaultSeconds))),
    new("--rounds-load", "[SECONDS] [CLIENTS]: the game server under players posting recorded rounds (each re-played) and fetching rounds and the board",
        () => RoundsLoadCheck.Run(a.After("--rounds-load", 2, RoundsLoadCheck.DefaultClients), a.After("--rounds-load", 1, RoundsLoadCheck.DefaultSeconds))),
    new("--flood", "[SECONDS] [IDLE]: the content server process holding IDLE idle connections while a client downloads every bundle",
        () => FloodCheck.Run(a.After("--flood", 2, FloodCheck.DefaultIdle), a.After("--flood", 1, FloodCheck.DefaultSeconds))),
    new("--monkey", "[SECONDS] [--seed N] [--screen NAME] [--window] [--no-warm-up]: seeded random input on each screen, headless or drawn in a window",
        () => MonkeyCheck.Run(a.After("--monkey", 1, MonkeyCheck.DefaultSeconds), a.Option("--seed", MonkeyCheck.DefaultSeed), a.Word("--screen"), a.Has("--window"), !a.Has("--no-warm-up"))),
    new("--caps", "a course built to every cost cap of the game's settings, colliders piled on one spot: its load and its frame", CapsCheck.Run),
    new("--kill", "[TRIALS] [--seed S]: the game as a child process killed by SIGKILL during its payments, restarted and audited",
        () => KillSweep.Run(a.After("--kill", 1, KillSweep.DefaultTrials), a.Option("--seed", KillSweep.DefaultSeed))),
    new("--window-frames", "[COURSE…] [--screens-only|--courses-only]: in a window, courses in play against 200 lit cubes, and the lobby, shop and table list against a cached-texture UI",
        () => Cupfall.Bench.Window.WindowFrameCheck.Run(a.Has("--screens-only") ? [] : WindowCourses(args), screens: !a.Has("--courses-only"))),
    new("--splash", "in a window, the start frame by frame: the splash's pause, the switch to the lobby and its first second, against the lobby drawn item by item",
        Cupfall.Bench.Window.SplashSwitchCheck.Run),
    new("--courses", "every course's bundle size and its load to the first drawn frame in a window", () => CourseLoadCheck.Run(a.Has("--headless"))),
];

// Comes before the search, so --help together with a mode's flag prints the list and starts
// nothing.
if (a.Has("--help"))
{
    foreach (var m in modes)
    {
        // The flag is padded to 16 characters so the texts line up. A longer flag would not be
        // cut, but would push its own text to the right.
        Console.WriteLine($"{m.Flag,-16} {m.About}");
    }

    return 0;
}

// Table order decides, not the order on the command line: with both --bots and --quick given,
// --quick runs because its row comes first, and --bots is not reached.
foreach (var mode in modes)
{
    if (a.Has(mode.Flag))
    {
        // The mode's own result becomes the exit code, which is how a missed goal reaches the
        // calling script.
        return mode.Run();
    }
}

// Reached only when no row's flag was given. The arguments go on unchanged, so BenchmarkDotNet's
// own filters and options work, and FrameBenchmark merely identifies the assembly to search.
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
// The summaries returned by the switcher are not examined, so this path exits 0 whatever was
// measured.
return 0;

// The courses named after --window-frames, else all twelve.
static int[] WindowCourses(string[] args)
{
    // Takes the words after the flag up to the next one starting with "--". A word that is not a
    // number becomes 0 and falls to the range test along with numbers outside 1 to 12, so
    // "--window-frames 3 x 13 7 --courses-only" gives 3 and 7. Order and repeats are kept.
    var named = args.SkipWhile(x => x != "--window-frames").Skip(1).TakeWhile(x => !x.StartsWith("--", StringComparison.Ordinal))
        .Select(x => int.TryParse(x, out var n) ? n : 0).Where(n => n is >= 1 and <= 12).ToArray();
    // An empty result means every course, whether no number was given or none was usable.
    return named.Length > 0 ? named : Cupfall.Game.Tests.Support.MatchRun.AllCourses;
}

/// <summary>
/// Flag is both the key the search compares and the label the help prints. Run returns the
/// process's exit code.
/// </summary>
internal sealed record BenchMode(string Flag, string About, Func<int> Run);
