using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Bench;

/// <summary>
/// The headless cost of one steady-state frame of a screen with 300 UI elements and 20 running tweens, the
/// pointer resting on a button: input routing, tweens, layout (groups, masks, fitting), drawing to the null
/// renderer. The goal is under 0.3 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiScreenBenchmark
{
    public const int Controls = 300;
    public const int Tweens = 20;

    private TestWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var screen = UiScreenScene.Build(_world.Loop, Controls, Tweens);
        _world.Step(2);
        _world.Input.MovePointer(Ui.RectOf(screen.FirstButton).ScreenRect.Center + new Vector2(0, 1));
        _world.Step(FrameBenchmark.WarmFrames);
    }

    [Benchmark]
    public void Frame() => _world.Step();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
