using System.Diagnostics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>A fast look at the benchmarks' numbers: one warm scene per case, a plain loop, a stopwatch.</summary>
internal static class QuickFrameCheck
{
    private const int Objects = 2000;
    private const int Frames = 20_000;
    private const int SearchFrames = 2_000;

    public static int Run() => Math.Max(Math.Max(Math.Max(UpdatingFrames(), SearchingFrames()), UiScreenFrames()), LobbyShopFrames());

    private static int UpdatingFrames()
    {
        using var world = new TestWorld();
        var counters = UpdaterScene.Build(world.Loop, Objects);
        world.Step(FrameBenchmark.WarmFrames);

        var (ms, bytes) = Measure(world, Frames);

        // A frame that skipped the updates would look fast for the wrong reason.
        var expected = FrameBenchmark.WarmFrames + Frames;
        if (counters.Any(c => c.Frames != expected))
        {
            Console.Error.WriteLine($"Counters did not update once a frame (expected {expected}).");
            return 1;
        }

        Console.WriteLine($"{Objects} updating objects, {Frames} frames: {ms:F4} ms/frame, {bytes:F2} bytes/frame");
        return Allocates(bytes);
    }

    private static int SearchingFrames()
    {
        using var world = new TestWorld();
        var searcher = TagSearchScene.Build(world.Loop, Objects);

        // Longer than the plain case: the search paths must settle into their final compiled form first.
        world.Step(FrameBenchmark.WarmFrames * 4);
        var searchesBefore = searcher.Searches;

        var (ms, bytes) = Measure(world, SearchFrames);

        if (searcher.Searches - searchesBefore != SearchFrames * TagSearchScene.SearchesPerFrame)
        {
            Console.Error.WriteLine("The searcher did not search every frame.");
            return 1;
        }

        Console.WriteLine($"{Objects} updating objects + {TagSearchScene.SearchesPerFrame} FindWithTag calls, {SearchFrames} frames: {ms:F4} ms/frame, {bytes:F2} bytes/frame");
        return Allocates(bytes);
    }

    /// <summary>The UI screen benchmark's scene: 300 elements, 20 tweens, the pointer over a button.</summary>
    private static int UiScreenFrames()
    {
        const int frames = 5_000;
        using var world = new TestWorld();
        var screen = UiScreenScene.Build(world.Loop, UiScreenBenchmark.Controls, UiScreenBenchmark.Tweens);
        world.Step(2);
        world.Input.MovePointer(Engine.UI.Ui.RectOf(screen.FirstButton).ScreenRect.Center + new System.Numerics.Vector2(0, 1));
        world.Step(FrameBenchmark.WarmFrames * 4);

        var (ms, bytes) = Measure(world, frames);

        if (world.Loop.Tweens.ActiveCount != UiScreenBenchmark.Tweens || !screen.FirstButton.IsHovered)
        {
            Console.Error.WriteLine("The UI screen lost its tweens or its hovered button; the numbers would mean nothing.");
            return 1;
        }

        Console.WriteLine($"UI screen of {screen.Controls} elements, {UiScreenBenchmark.Tweens} tweens, {frames} frames: {ms:F4} ms/frame, {bytes:F2} bytes/frame");
        return Allocates(bytes);
    }

    /// <summary>The lobby benchmark's scene: the shop page's list of 200 balls scrolling every frame.</summary>
    private static int LobbyShopFrames()
    {
        const int frames = 3_000;
        using var scene = new LobbyShopScene();
        var fillsBefore = scene.Fills;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        scene.Frames(frames);
        watch.Stop();
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / frames;
        var ms = watch.Elapsed.TotalMilliseconds / frames;

        // A list that stopped moving would look fast for the wrong reason.
        if (scene.Fills - fillsBefore < frames / 10)
        {
            Console.Error.WriteLine("The shop's list did not scroll through its rows.");
            return 1;
        }

        Console.WriteLine($"Lobby shop page, {LobbyShopScene.Items} balls scrolling, {frames} frames: {ms:F4} ms/frame, {bytes:F2} bytes/frame");
        return Allocates(bytes);
    }

    // Anything allocated per frame is at least one small object (24 bytes or more) each frame. Below one byte
    // a frame is the runtime's own one-off work in the measured window (a method recompiled while it runs),
    // which does not grow with the number of frames.
    private static int Allocates(double bytesPerFrame)
    {
        if (bytesPerFrame < 1)
        {
            return 0;
        }

        Console.Error.WriteLine("Steady frames allocate.");
        return 1;
    }

    private static (double MsPerFrame, double BytesPerFrame) Measure(TestWorld world, int frames)
    {
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        world.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
