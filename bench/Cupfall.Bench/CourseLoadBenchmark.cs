using BenchmarkDotNet.Attributes;

namespace Cupfall.Bench;

/// <summary>A course from its bundle to its first frame, the smallest and the largest course.</summary>
[MemoryDiagnoser]
public class CourseLoadBenchmark
{
    private CourseLoad _load = null!;

    [Params(1, 9)]
    public int Course { get; set; }

    [GlobalSetup]
    public void Setup() => _load = new CourseLoad();

    [GlobalCleanup]
    public void Cleanup() => _load.Dispose();

    [Benchmark]
    public int LoadToFirstFrame() => _load.Load(Course);
}
