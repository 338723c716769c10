using System.Diagnostics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>A fast look at the frame benchmark's numbers: one warm scene, a plain loop, a stopwatch.</summary>
internal static class QuickFrameCheck
{
    private const int Objects = 2000;
    private const int Frames = 20_000;

    public static int Run()
    {
        using var world = new TestWorld();
        var counters = UpdaterScene.Build(world.Loop, Objects);
        world.Step(FrameBenchmark.WarmFrames);

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        world.Step(Frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // A frame that skipped the updates would look fast for the wrong reason.
        var expected = FrameBenchmark.WarmFrames + Frames;
        if (counters.Any(c => c.Frames != expected))
        {
            Console.Error.WriteLine($"Counters did not update once a frame (expected {expected}).");
            return 1;
        }

        Console.WriteLine($"{Objects} updating objects, {Frames} frames: {watch.Elapsed.TotalMilliseconds / Frames:F4} ms/frame, {(double)bytes / Frames:F2} bytes/frame");
        return RunUiScreen();
    }

    /// <summary>The UI screen benchmark's scene: 300 elements, 20 tweens, the pointer over a button.</summary>
    private static int RunUiScreen()
    {
        const int frames = 5_000;
        using var world = new TestWorld();
        var screen = UiScreenScene.Build(world.Loop, UiScreenBenchmark.Controls, UiScreenBenchmark.Tweens);
        world.Step(2);
        world.Input.MovePointer(Engine.UI.Ui.RectOf(screen.FirstButton).ScreenRect.Center + new System.Numerics.Vector2(0, 1));
        world.Step(FrameBenchmark.WarmFrames);

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        world.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        if (world.Loop.Tweens.ActiveCount != UiScreenBenchmark.Tweens || !screen.FirstButton.IsHovered)
        {
            Console.Error.WriteLine($"The UI screen lost its tweens ({world.Loop.Tweens.ActiveCount}) or its hovered button ({screen.FirstButton.IsHovered}); the numbers would mean nothing.");
            return 1;
        }

        Console.WriteLine($"UI screen of {screen.Controls} elements, {UiScreenBenchmark.Tweens} tweens, {frames} frames: {watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)bytes / frames:F2} bytes/frame");
        return 0;
    }
}
