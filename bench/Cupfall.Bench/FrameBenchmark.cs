using BenchmarkDotNet.Attributes;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>
/// The headless cost of one steady-state frame of a scene whose objects each update every frame. The goal is
/// under 0.2 ms and nothing allocated per frame with 2,000 objects.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int WarmFrames = 120;

    private TestWorld _world = null!;

    [Params(2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        UpdaterScene.Build(_world.Loop, Objects);

        // Past every first run and list growth, so only steady frames are measured.
        _world.Step(WarmFrames);
    }

    [Benchmark]
    public void Frame() => _world.Step();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
