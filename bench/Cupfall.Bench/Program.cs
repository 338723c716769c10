using BenchmarkDotNet.Running;
using Cupfall.Bench;

// --quick: a plain timed loop for a fast check; anything else goes to the benchmark switcher.
if (args.Contains("--quick"))
{
    return QuickFrameCheck.Run();
}

// --green: allocations per frame on the practice green, headless; with --window also its frame time under a
// real window next to a bare raylib loop drawing the same meshes.
if (args.Contains("--green"))
{
    return GreenBench.Run(args.Contains("--window"));
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
