using BenchmarkDotNet.Attributes;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>A steady frame of the updater scene plus 200 <c>FindWithTag</c> calls: the searches must allocate nothing.</summary>
[MemoryDiagnoser]
public class FindWithTagBenchmark
{
    private TestWorld _world = null!;

    [Params(2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        TagSearchScene.Build(_world.Loop, Objects);
        _world.Step(FrameBenchmark.WarmFrames);
    }

    [Benchmark]
    public void FrameWith200Searches() => _world.Step();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
