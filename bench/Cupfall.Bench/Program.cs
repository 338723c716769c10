using BenchmarkDotNet.Running;
using Cupfall.Bench;

// --quick: a plain timed loop for a fast check; --courses: course load times and bundle sizes;
// anything else goes to the benchmark switcher.
if (args.Contains("--quick"))
{
    return QuickFrameCheck.Run();
}

if (args.Contains("--courses"))
{
    return CourseLoadCheck.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
