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

if (args.Contains("--courses"))
{
    return CourseLoadCheck.Run();
}

// --bots [SEEDS]: the bots on every course; --match: a whole match headless and a course's frame.
if (Array.IndexOf(args, "--bots") is var bots and >= 0)
{
    var seeds = bots + 1 < args.Length && int.TryParse(args[bots + 1], out var n) ? n : 20;
    return Cupfall.Bench.Match.BotBenchmark.Run(seeds);
}

if (args.Contains("--match"))
{
    return Cupfall.Bench.Match.MatchSpeedBenchmark.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
