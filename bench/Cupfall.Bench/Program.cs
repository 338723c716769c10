using BenchmarkDotNet.Running;
using Cupfall.Bench;

// --quick: a plain timed loop for a fast check; anything else goes to the benchmark switcher.
if (args.Contains("--quick"))
{
    return QuickFrameCheck.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
