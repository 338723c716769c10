/*
 * Times warm scenes frame by frame in a plain loop and checks the milliseconds and allocated bytes
 * per frame against goals. Each case builds its own world, warms it, measures a fixed number of
 * frames and adds its results to one shared verdict. Most cases then confirm that the scene really
 * did its work, and report a failed scene instead of figures when it did not. The physics check
 * writes to the same verdict, which is finished only after all cases have run.
 */
using System.Diagnostics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>A fast look at the benchmarks' numbers: one warm scene per case, a plain loop, a stopwatch, each
/// checked against its goal (headless work on one core, so the goals are plain milliseconds).</summary>
internal static class QuickFrameCheck
{
    /// <summary>
    /// The goals are milliseconds for one frame, averaged over the measured run: 0.2 ms over 20,000
    /// updating frames allows 4 seconds in total.
    /// </summary>
    public const double UpdatingGoalMs = 0.2;
    public const double SearchingGoalMs = 0.3;
    public const double UiScreenGoalMs = 0.3;
    public const double LobbyShopGoalMs = 1;
    public const double ScreenAtRestGoalMs = 0.1;

    /// <summary>
    /// Shared by the updating and the searching scene, so the difference between their figures
    /// comes from the searches.
    /// </summary>
    private const int Objects = 2000;
    private const int Frames = 20_000;
    private const int SearchFrames = 2_000;

    /// <summary>
    /// One verdict gathers the frame cases and the physics step, so a miss in either shows in the
    /// one exit code. Finish must come last.
    /// </summary>
    public static int Run()
    {
        var verdict = new Verdict("quick");
        Check(verdict);
        QuickPhysicsCheck.Check(verdict);
        return verdict.Finish();
    }

    /// <summary>
    /// Adds results without finishing the verdict, leaving the caller free to add more.
    /// </summary>
    public static void Check(Verdict verdict)
    {
        UpdatingFrames(verdict);
        SearchingFrames(verdict);
        UiScreenFrames(verdict);
        LobbyShopFrames(verdict);
        ScreensAtRest(verdict);
    }

    /// <summary>The lobby, its shop and the table list at rest with their layers kept: what their frame costs
    /// before the GPU, which a window adds to showing one picture.</summary>
    private static void ScreensAtRest(Verdict verdict)
    {
        // One world passes through all three screens, so the order of the calls matters: each
        // measurement takes whatever screen the clicks before it left open, after a second or two
        // of game time for the change to settle.
        const int frames = 5_000;
        var renderer = new KeptLayersRenderer();
        using var world = new Cupfall.Game.Tests.Support.GameWorld(seed: 3, renderer: renderer);
        world.BootToLobby();
        world.RunSeconds(2);
        Measure("lobby");
        Cupfall.Game.Screens.Lobby.DashBoardUI.Inst!.FooterBtnClick(0);
        world.RunSeconds(2);
        Measure("shop");
        Cupfall.Game.Screens.Lobby.DashBoardUI.Inst!.FooterBtnClick(Cupfall.Game.Screens.Lobby.LobbyScene.HomePageIndex);
        world.RunSeconds(1);
        Cupfall.Game.Screens.Lobby.HomeUI.Inst!.onPlayOptionClick("");
        world.RunSeconds(2);
        Measure("table list");

        void Measure(string name)
        {
            // These frames run before the counters are read, so what is left of the screen's
            // opening stays out of the figures.
            world.RunFrames(120);
            var drawsBefore = renderer.ItemDraws;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            world.RunFrames(frames);
            watch.Stop();
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / frames;
            // Built after the byte count is taken, so the text's own allocation is not charged to
            // the frames. The layers shown are those of the last frame, while the items drawn are
            // an average: 5,000 draws over 5,000 frames print as 1.0.
            var what = $"{name} at rest, layers kept ({world.Loop.Ui.LayersLastFrame.Reused} shown, {(renderer.ItemDraws - drawsBefore) / (double)frames:F1} items drawn a frame)";
            verdict.Below(what, watch.Elapsed.TotalMilliseconds / frames, ScreenAtRestGoalMs, "ms/frame", "0.0000");
            verdict.NoAllocation(what, bytes);
        }
    }

    private static void UpdatingFrames(Verdict verdict)
    {
        using var world = new TestWorld();
        var counters = UpdaterScene.Build(world.Loop, Objects);
        world.Step(FrameBenchmark.WarmFrames);

        var (ms, bytes) = Measure(world, Frames);

        // A frame that skipped the updates would look fast for the wrong reason.
        var expected = FrameBenchmark.WarmFrames + Frames;
        // Each counter must match exactly, warm frames included, so a missed update and a doubled
        // one both discard the timing.
        if (counters.Any(c => c.Frames != expected))
        {
            verdict.Holds("scene", false, $"Counters did not update once a frame (expected {expected}).");
            return;
        }

        var what = $"{Objects} updating objects, {Frames} frames";
        verdict.Below(what, ms, UpdatingGoalMs, "ms/frame", "0.0000");
        verdict.NoAllocation(what, bytes);
    }

    private static void SearchingFrames(Verdict verdict)
    {
        using var world = new TestWorld();
        var searcher = TagSearchScene.Build(world.Loop, Objects);

        // Longer than the plain case: the search paths must settle into their final compiled form first.
        world.Step(FrameBenchmark.WarmFrames * 4);
        // Read after the warm-up, so the later comparison covers just the measured frames.
        var searchesBefore = searcher.Searches;

        var (ms, bytes) = Measure(world, SearchFrames);

        // Must be exact: 2,000 frames times the searches per frame, with no tolerance.
        if (searcher.Searches - searchesBefore != SearchFrames * TagSearchScene.SearchesPerFrame)
        {
            verdict.Holds("scene", false, "The searcher did not search every frame.");
            return;
        }

        var what = $"{Objects} updating objects + {TagSearchScene.SearchesPerFrame} FindWithTag calls";
        verdict.Below(what, ms, SearchingGoalMs, "ms/frame", "0.0000");
        verdict.NoAllocation(what, bytes);
    }

    /// <summary>The UI screen benchmark's scene: 300 elements, 20 tweens, the pointer over a button.</summary>
    private static void UiScreenFrames(Verdict verdict)
    {
        const int frames = 5_000;
        using var world = new TestWorld();
        var screen = UiScreenScene.Build(world.Loop, UiScreenBenchmark.Controls, UiScreenBenchmark.Tweens);
        world.Step(2);
        // The pointer is placed once the screen has run two frames and before the long warm-up, so
        // the move onto the button is not part of the measured frames.
        world.Input.MovePointer(Engine.UI.Ui.RectOf(screen.FirstButton).ScreenRect.Center + new System.Numerics.Vector2(0, 1));
        world.Step(FrameBenchmark.WarmFrames * 4);

        var (ms, bytes) = Measure(world, frames);

        // Looks at the state left after the measured frames: a tween that ended or a lost hover
        // would have made the later frames cheaper.
        if (world.Loop.Tweens.ActiveCount != UiScreenBenchmark.Tweens || !screen.FirstButton.IsHovered)
        {
            verdict.Holds("scene", false, "The UI screen lost its tweens or its hovered button; the numbers would mean nothing.");
            return;
        }

        var what = $"UI screen of {screen.Controls} elements, {UiScreenBenchmark.Tweens} tweens";
        verdict.Below(what, ms, UiScreenGoalMs, "ms/frame", "0.0000");
        verdict.NoAllocation(what, bytes);
    }

    /// <summary>The lobby benchmark's scene: the shop page's list of 200 balls scrolling every frame.</summary>
    private static void LobbyShopFrames(Verdict verdict)
    {
        const int frames = 3_000;
        using var scene = new LobbyShopScene();
        // Taken after the scene is built, so rows filled during its setup do not count as
        // scrolling.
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
            verdict.Holds("scene", false, "The shop's list did not scroll through its rows.");
            return;
        }

        var what = $"Lobby shop page, {LobbyShopScene.Items} balls scrolling";
        verdict.Below(what, ms, LobbyShopGoalMs, "ms/frame", "0.0000");
        verdict.NoAllocation(what, bytes);
    }

    /// <summary>
    /// Steps an already warmed world and returns averages per frame. Warming and checking the scene
    /// are left to the caller.
    /// </summary>
    private static (double MsPerFrame, double BytesPerFrame) Measure(TestWorld world, int frames)
    {
        // Counts what this thread has allocated so far. A garbage collection does not lower the
        // figure, and work on other threads is not included.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        world.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Divides as a double, so a rare allocation still shows: 100 bytes over 20,000 frames
        // gives 0.005, where whole numbers would give 0.
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
