using BenchmarkDotNet.Attributes;

namespace Cupfall.Bench;

/// <summary>
/// The headless cost of one lobby frame on the shop page while its list of 200 balls scrolls: the whole
/// lobby's update, the chest slots, the recycling list returning and filling rows, layout and drawing to the
/// null renderer. The goal is under 1 ms and nothing allocated per steady frame.
/// </summary>
[MemoryDiagnoser]
public class LobbyShopBenchmark
{
    private LobbyShopScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new LobbyShopScene();

    [Benchmark]
    public void Frame() => _scene.Frames(1);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
