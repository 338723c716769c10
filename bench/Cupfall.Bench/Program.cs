using BenchmarkDotNet.Running;
using Cupfall.Bench;

// --quick: plain timed loops for a fast check (--quick-physics: the physics step only); --courses: course load
// times and bundle sizes; anything else goes to the benchmark switcher.
if (args.Contains("--quick"))
{
    return Math.Max(QuickFrameCheck.Run(), QuickPhysicsCheck.Run());
}

if (args.Contains("--quick-physics"))
{
    return QuickPhysicsCheck.Run();
}

// --fuzz [N] [--seed S] [--kind NAME]: mutated course bundles through the session's course load.
if (Array.IndexOf(args, "--fuzz") is var fuzz and >= 0)
{
    var count = fuzz + 1 < args.Length && int.TryParse(args[fuzz + 1], out var f) ? f : 2000;
    var seedAt = Array.IndexOf(args, "--seed");
    var seed = seedAt >= 0 && seedAt + 1 < args.Length && int.TryParse(args[seedAt + 1], out var s) ? s : 1;
    var kindAt = Array.IndexOf(args, "--kind");
    return BundleFuzzRun.Run(count, seed, kindAt >= 0 && kindAt + 1 < args.Length ? args[kindAt + 1] : null);
}

// --bots [SEEDS]: the bots on every course; --match: a whole match headless and a course's frame.
if (Array.IndexOf(args, "--bots") is var bots and >= 0)
{
    var seeds = bots + 1 < args.Length && int.TryParse(args[bots + 1], out var n) ? n : 20;
    return Cupfall.Bench.Match.BotBenchmark.Run(seeds);
}

// --soak [MATCHES] [--seed N]: the whole loop played again and again by the app itself, headless.
if (Array.IndexOf(args, "--soak") is var soak and >= 0)
{
    var matches = soak + 1 < args.Length && int.TryParse(args[soak + 1], out var m) ? m : Cupfall.Bench.Loop.SoakRun.DefaultMatches;
    var seedAt = Array.IndexOf(args, "--seed");
    var seed = seedAt >= 0 && seedAt + 1 < args.Length && int.TryParse(args[seedAt + 1], out var s) ? s : Cupfall.Bench.Loop.SoakRun.DefaultSeed;
    return Cupfall.Bench.Loop.SoakRun.Run(matches, seed);
}

// --idle [SEEDS]: the player's ball, never struck, on every course while the bots play.
if (Array.IndexOf(args, "--idle") is var idle and >= 0)
{
    var seeds = idle + 1 < args.Length && int.TryParse(args[idle + 1], out var n) ? n : 20;
    return Cupfall.Bench.Match.IdleBenchmark.Run(seeds);
}

// --feel: pull length against roll, the slowing of a roll, the square law and a ramp, on the match's green.
if (args.Contains("--feel"))
{
    return Cupfall.Bench.Match.FeelBenchmark.Run();
}

if (args.Contains("--match"))
{
    return Cupfall.Bench.Match.MatchSpeedBenchmark.Run();
}

// --green: allocations per frame on the practice green, headless; with --window also its frame time under a
// real window next to a bare raylib loop drawing the same meshes.
if (args.Contains("--green"))
{
    return GreenBench.Run(args.Contains("--window"));
}

// --content-load [SECONDS] [CLIENTS]: the content server on 127.0.0.1 under concurrent downloads of every bundle.
if (Array.IndexOf(args, "--content-load") is var load and >= 0)
{
    var seconds = load + 1 < args.Length && int.TryParse(args[load + 1], out var t) ? t : ContentLoadCheck.DefaultSeconds;
    var clients = load + 2 < args.Length && int.TryParse(args[load + 2], out var c) ? c : ContentLoadCheck.DefaultClients;
    return ContentLoadCheck.Run(clients, seconds);
}

// --flood [SECONDS] [IDLE]: the content server process holding IDLE idle connections while a client downloads every bundle.
if (Array.IndexOf(args, "--flood") is var flood and >= 0)
{
    var seconds = flood + 1 < args.Length && int.TryParse(args[flood + 1], out var t) ? t : FloodCheck.DefaultSeconds;
    var held = flood + 2 < args.Length && int.TryParse(args[flood + 2], out var c) ? c : FloodCheck.DefaultIdle;
    return FloodCheck.Run(held, seconds);
}

// --monkey [SECONDS] [--seed N] [--screen NAME]: seeded random input for SECONDS of game time on each screen, headless.
if (Array.IndexOf(args, "--monkey") is var monkey and >= 0)
{
    var seconds = monkey + 1 < args.Length && int.TryParse(args[monkey + 1], out var t) ? t : MonkeyCheck.DefaultSeconds;
    var seedAt = Array.IndexOf(args, "--seed");
    var seed = seedAt >= 0 && seedAt + 1 < args.Length && int.TryParse(args[seedAt + 1], out var s) ? s : MonkeyCheck.DefaultSeed;
    var screenAt = Array.IndexOf(args, "--screen");
    return MonkeyCheck.Run(seconds, seed, screenAt >= 0 && screenAt + 1 < args.Length ? args[screenAt + 1] : null);
}

// --caps: a course built to every cost cap of the game's settings: its load time and its frame.
if (args.Contains("--caps"))
{
    return CapsCheck.Run();
}

if (args.Contains("--courses"))
{
    return CourseLoadCheck.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
