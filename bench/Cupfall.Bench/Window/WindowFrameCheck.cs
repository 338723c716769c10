using Cupfall.Bench.Goals;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Raylib;
using Cupfall.Game.Match;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Tests.Support;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench.Window;

/// <summary>
/// Frames in a window as a player sees them, with the app's default settings (multisampling as "auto" opens it
/// on a first run, the 3D pass's scale chosen from the first frames, canvases kept as layers), each against an
/// anchor drawn in the same window in the same run, taken in turns so a busy moment of the machine falls on
/// both alike. Goals: a course in play with the bots playing at most 1.5× a bare loop of 200 lit cubes; the
/// lobby, its shop and the table list at rest at most 1.2× the same screen shown from one cached texture.
/// </summary>
internal static class WindowFrameCheck
{
    public const double CourseGoal = 1.5;
    public const double ScreenGoal = 1.2;
    private const int WarmFrames = 240;
    private const int Rounds = 10;
    private const int FramesPerRound = 60;

    public static int Run(IReadOnlyList<int> courses, bool screens)
    {
        var verdict = new Verdict("window frames");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions { Title = "Cupfall window frames", Width = 1280, Height = 720, ExactSize = true, Resizable = false,
                // FRAMES_SCALE=0.5 draws the 3D pass at that scale instead of choosing, to see what a scale costs.
                SceneScale = float.TryParse(Environment.GetEnvironmentVariable("FRAMES_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var scale) ? scale : null }, new MemoryLog());
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return verdict.Finish();
        }

        using (backend)
        using (RaylibNativeLog.RouteTo(new MemoryLog()))
        {
            backend.SetTargetFrameRate(0);
            Console.WriteLine($"Window {Rl.GetRenderWidth()}x{Rl.GetRenderHeight()}, renderer {backend.GpuName ?? "unknown"}{(backend.IsSoftwareRenderer ? " (software)" : "")}, multisampling {(backend.Multisampled ? "on" : "off")}");
            using var cubes = new BareLitCubes();
            if (screens)
            {
                Screens(backend, cubes, verdict);
            }

            foreach (var course in courses)
            {
                Course(backend, cubes, verdict, course);
            }
        }

        return verdict.Finish();
    }

    /// <summary>A course in play as stage 3, the bots striking while the player's ball waits.</summary>
    private static void Course(RaylibBackend backend, BareLitCubes cubes, Verdict verdict, int course)
    {
        using var world = new GameWorld(seed: 5 + course, renderer: backend.Renderer);
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();
        MatchSeating.SeatMatch(world.Gs);
        world.Gs.Counter = CanvasManager.LastStage;
        world.Gs.LevelLoadWaitSeconds = 0;
        world.Gs.Loadlevel(course);
        world.RunUntil(() => CanvasManager.Inst is { IsPlaying: true }, 10);
        // The stage's clock set long, so every measured frame is of play; measured once the bots have begun.
        CanvasManager.Inst!.Timer = 590;
        world.RunUntil(() => BotStrokes(world) > 0, 60);
        world.RunFrames(WarmFrames);
        KeepShot(world, $"g{course}");
        // FRAMES_STRIP=ui hides the canvases, to see what the 3D pass alone costs.
        if (Environment.GetEnvironmentVariable("FRAMES_STRIP") == "ui")
        {
            foreach (var canvas in world.Loop.Ui.Canvases.ToList())
            {
                canvas.Enabled = false;
            }
        }

        var strokes = BotStrokes(world);
        // FRAMES_AB=shadows|sky|textures|ui|depthfirst measures the course with that part left out, against the cubes too:
        // wall time frame by frame in turns, and the process's processor time (all the driver's threads) over
        // runs of frames, which a busy machine disturbs far less.
        if (Environment.GetEnvironmentVariable("FRAMES_AB") is { } part)
        {
            var settings = world.Loop.FindComponent<Cupfall.Engine.Rendering.RenderSettings>();
            var (shadow, sky) = (settings?.ShadowStrength ?? 0, settings?.Skybox);
            var textured = world.Loop.AllObjects().Select(o => o.GetComponent<Cupfall.Engine.Rendering.MeshRenderer>()).Where(r => r is not null).Select(r => r!).Select(r => r.Material).Where(m => m?.Texture is not null).Distinct().Select(m => (m!, m!.Texture)).ToList();
            var canvases = world.Loop.Ui.Canvases.Where(c => c.Enabled).ToList();
            void LeaveOut(bool without)
            {
                if (settings is not null)
                {
                    settings.ShadowStrength = without && part == "shadows" ? 0 : shadow;
                    settings.Skybox = without && part == "sky" ? null : sky;
                }

                foreach (var (m, t) in textured)
                {
                    m.Texture = without && part == "textures" ? null : t;
                }

                foreach (var c in canvases)
                {
                    c.Enabled = !(without && part == "ui");
                }

                if (part == "depthfirst")
                {
                    ((RaylibRenderer)backend.Renderer).DepthFirst = !without;
                }
            }

            var (cpuFull, cpuWithout, cpuCubes) = (new List<double>(), new List<double>(), new List<double>());
            for (var run = 0; run < 4; run++)
            {
                cpuFull.Add(ProcessorTimePerFrame(() => world.RunFrames(1)));
                LeaveOut(true);
                cpuWithout.Add(ProcessorTimePerFrame(() => world.RunFrames(1)));
                LeaveOut(false);
                cpuCubes.Add(ProcessorTimePerFrame(cubes.Frame));
            }

            var (full, fullAnchor) = Alternate(() => world.RunFrames(1), cubes.Frame, rounds: 5);
            LeaveOut(true);
            var (without, withoutAnchor) = Alternate(() => world.RunFrames(1), cubes.Frame, rounds: 5);
            LeaveOut(false);
            Console.WriteLine($"  g{course}: full {Samples.Median(full):F2} ms ({Samples.Median(full) / Samples.Median(fullAnchor):F2}× cubes), without {part} {Samples.Median(without):F2} ms ({Samples.Median(without) / Samples.Median(withoutAnchor):F2}× cubes)");
            Console.WriteLine($"  g{course} processor time a frame: full {Samples.Median(cpuFull):F2} ms ({Samples.Median(cpuFull) / Samples.Median(cpuCubes):F2}× cubes), without {part} {Samples.Median(cpuWithout):F2} ms ({Samples.Median(cpuWithout) / Samples.Median(cpuCubes):F2}× cubes)");
        }

        var (redrawn, reused, live) = (0, 0, 0);
        var (engine, anchor) = Alternate(() =>
        {
            world.RunFrames(1);
            redrawn += world.Loop.Ui.LayersLastFrame.Redrawn;
            reused += world.Loop.Ui.LayersLastFrame.Reused;
            live += world.Loop.Ui.LiveItemsLastFrame;
        }, cubes.Frame);
        strokes = BotStrokes(world) - strokes;
        var frames = (double)engine.Count;
        Console.WriteLine($"  g{course} UI a frame: {reused / frames:F1} layers shown, {redrawn / frames:F2} drawn again, {live / frames:F1} items live (last frame: {string.Join(", ", world.Loop.Ui.LiveGraphicNames().Distinct().Take(12))})");
        var scale = backend.SceneScale is { } s ? $"3D at {s:0.##}" : "3D scale not chosen";
        verdict.Holds($"g{course} bots", strokes > 0, $"{strokes} strokes while measured > 0");
        verdict.Ratio($"g{course} course frame ({scale}, {world.Loop.Graphics.LastFrame.MeshDraws} draws, p95 {Samples.Percentile(engine, 0.95):F2} ms)",
            Samples.Median(engine), $"{BareLitCubes.Cubes} lit cubes", Samples.Median(anchor), CourseGoal);
    }

    private static void Screens(RaylibBackend backend, BareLitCubes cubes, Verdict verdict)
    {
        // FRAMES_SPLIT=1 splits each screen's frame into its parts (PhaseTimingRenderer).
        var split = Environment.GetEnvironmentVariable("FRAMES_SPLIT") == "1" ? new PhaseTimingRenderer(backend.Renderer) : null;
        using var world = new GameWorld(seed: 3, renderer: split ?? (Cupfall.Engine.Rendering.IRenderer)backend.Renderer);
        world.BootToLobby();
        world.RunSeconds(2);
        Screen(world, verdict, "lobby", split);
        DashBoardUI.Inst!.FooterBtnClick(0);
        world.RunSeconds(2);
        Screen(world, verdict, "shop", split);
        DashBoardUI.Inst!.FooterBtnClick(LobbyScene.HomePageIndex);
        world.RunSeconds(1);
        HomeUI.Inst!.onPlayOptionClick("");
        world.RunSeconds(2);
        verdict.Holds("table list open", SelectionUI.Inst is not null, "the table list is up");
        Screen(world, verdict, "table list", split);
        _ = cubes;
    }

    /// <summary>The screen at rest against the same picture drawn from one texture each frame.</summary>
    private static void Screen(GameWorld world, Verdict verdict, string name, PhaseTimingRenderer? split)
    {
        world.RunFrames(WarmFrames / 4);
        // FRAMES_PIXELS=1 only compares the screen from its layers with the screen drawn item by item, timing nothing.
        if (Environment.GetEnvironmentVariable("FRAMES_PIXELS") == "1")
        {
            SamePixels(world, verdict, name);
            return;
        }

        using var cached = CachedScreen.Capture(world);
        Action frame = () => world.RunFrames(1);
        var bytes = Samples.Bytes(() => { for (var i = 0; i < 100; i++) frame(); }) / 100.0;
        var (engine, anchor) = Alternate(frame, cached.Frame);
        var (redrawn, reused) = world.Loop.Ui.LayersLastFrame;
        var live = world.Loop.Ui.LiveItemsLastFrame;
        var stats = world.Loop.Graphics.LastFrame;
        Console.WriteLine($"  {name}: {bytes:F1} bytes a frame");
        if (live > 0 || stats.Views > 0)
        {
            Console.WriteLine($"  {name}: {stats.Views} 3D views, {stats.MeshDraws} meshes; live {string.Join(", ", world.Loop.Ui.LiveGraphicNames().Distinct().Take(12))}");
        }
        if (split is not null)
        {
            split.Reset();
            var whole = 0.0;
            for (var i = 0; i < 300; i++)
            {
                split.TickStarts();
                whole += Samples.Time(frame);
            }

            var (update, walk, draw, finish, n, calls) = split.Totals;
            Console.WriteLine($"  {name} split a frame: before drawing {update / n:F3} ms, UI walk to the first draw {walk / n:F3} ms, drawing {draw / n:F3} ms ({calls:F0} calls), end and swap {finish / n:F3} ms, after {(whole - update - walk - draw - finish) / n:F3} ms");
            cached.Split(name);
        }

        SamePixels(world, verdict, name);
        world.Loop.Ui.CacheCanvases = false;
        var (everyItem, _) = Alternate(() => world.RunFrames(1), cached.Frame, rounds: 2);
        world.Loop.Ui.CacheCanvases = true;
        world.RunFrames(UiCanvasLayersSettle);
        verdict.Ratio($"{name} frame ({reused} layers shown, {redrawn} drawn again, {live} items live; every item drawn each frame {Samples.Median(everyItem):F2} ms)",
            Samples.Median(engine), "cached-texture UI", Samples.Median(anchor), ScreenGoal);
    }

    private const int UiCanvasLayersSettle = 40;

    /// <summary>FRAMES_SHOTS=folder keeps a course's frame there as NAME.png, to compare pictures between builds
    /// (the world is seeded and its clock steady, so the same build draws the same frame).</summary>
    private static void KeepShot(GameWorld world, string name)
    {
        if (Environment.GetEnvironmentVariable("FRAMES_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), Shot(world));
        }
    }

    /// <summary>The screen shown from its layers must be the one drawing every item gives, pixel for pixel.</summary>
    private static void SamePixels(GameWorld world, Verdict verdict, string name)
    {
        var composed = Shot(world);
        world.Loop.Ui.CacheCanvases = false;
        var direct = Shot(world);
        world.Loop.Ui.CacheCanvases = true;
        world.RunFrames(UiCanvasLayersSettle);
        var same = composed.AsSpan().SequenceEqual(direct);
        if (Environment.GetEnvironmentVariable("FRAMES_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"{name.Replace(' ', '-')}.png"), composed);
            if (!same)
            {
                File.WriteAllBytes(Path.Combine(folder, $"{name.Replace(' ', '-')}-item-by-item.png"), direct);
            }
        }

        var (differing, largest) = same ? (0, 0) : Difference(composed, direct);
        verdict.Holds($"{name} from its layers looks as drawn item by item", largest <= 1,
            same ? "the same pixels" : $"{differing} pixels differ, by at most {largest} in 255 (a premultiplied picture rounds once more) ≤ 1");
    }

    /// <summary>Pixels that differ between two pictures of the same size, and the largest difference of a channel.</summary>
    private static unsafe (int Pixels, int Largest) Difference(byte[] a, byte[] b)
    {
        var pathA = Path.Combine(Path.GetTempPath(), $"cupfall-bench-a-{Environment.ProcessId}.png");
        var pathB = Path.Combine(Path.GetTempPath(), $"cupfall-bench-b-{Environment.ProcessId}.png");
        File.WriteAllBytes(pathA, a);
        File.WriteAllBytes(pathB, b);
        var imageA = Rl.LoadImage(pathA);
        var imageB = Rl.LoadImage(pathB);
        File.Delete(pathA);
        File.Delete(pathB);
        try
        {
            if (imageA.Width != imageB.Width || imageA.Height != imageB.Height)
            {
                return (imageA.Width * imageA.Height, 255);
            }

            var ca = Rl.LoadImageColors(imageA);
            var cb = Rl.LoadImageColors(imageB);
            var (pixels, largest) = (0, 0);
            for (var i = 0; i < imageA.Width * imageA.Height; i++)
            {
                var d = Math.Max(Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Abs(ca[i].G - cb[i].G)), Math.Abs(ca[i].B - cb[i].B));
                pixels += d > 0 ? 1 : 0;
                largest = Math.Max(largest, d);
            }

            Rl.UnloadImageColors(ca);
            Rl.UnloadImageColors(cb);
            return (pixels, largest);
        }
        finally
        {
            Rl.UnloadImage(imageA);
            Rl.UnloadImage(imageB);
        }
    }

    /// <summary>The next frame as the renderer writes it out (PNG bytes).</summary>
    private static byte[] Shot(GameWorld world)
    {
        var path = Path.Combine(Path.GetTempPath(), $"cupfall-bench-shot-{Environment.ProcessId}.png");
        world.Loop.Renderer.RequestScreenshot(path);
        world.RunFrames(1);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>Frames of <paramref name="engine"/> and <paramref name="anchor"/> in turns, after a few of each.</summary>
    private static (List<double> Engine, List<double> Anchor) Alternate(Action engine, Action anchor, int rounds = Rounds)
    {
        var engineTimes = new List<double>(rounds * FramesPerRound);
        var anchorTimes = new List<double>(rounds * FramesPerRound);
        for (var i = 0; i < 10; i++)
        {
            anchor();
        }

        // Frame by frame in turns: the machine is shared, and its busy moments are shorter than a round would be.
        for (var i = 0; i < rounds * FramesPerRound; i++)
        {
            engineTimes.Add(Samples.Time(engine));
            anchorTimes.Add(Samples.Time(anchor));
        }

        return (engineTimes, anchorTimes);
    }

    /// <summary>Processor time of the whole process (the GL driver's threads too) per frame, over 120 frames.</summary>
    private static double ProcessorTimePerFrame(Action frame)
    {
        const int frames = 120;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        process.Refresh();
        return (process.TotalProcessorTime - before).TotalMilliseconds / frames;
    }

    private static int BotStrokes(GameWorld world) => world.Gs.Players.Where(p => p.ISBot).Sum(p => p.ScoreData!.HitCounter);

    /// <summary>A screen's finished frame read back once into a texture, then drawn whole each frame.</summary>
    private sealed class CachedScreen : IDisposable
    {
        private Texture2D _texture;

        /// <summary>The next frame, as the renderer writes it out before showing it.</summary>
        public static CachedScreen Capture(GameWorld world)
        {
            var path = Path.Combine(Path.GetTempPath(), $"cupfall-bench-screen-{Environment.ProcessId}.png");
            world.Loop.Renderer.RequestScreenshot(path);
            world.RunFrames(1);
            var screen = new CachedScreen { _texture = Rl.LoadTexture(path) };
            File.Delete(path);
            return screen;
        }

        public void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Rl.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
            Rl.EndDrawing();
        }

        /// <summary>The anchor's frame in its parts, and with the picture drawn opaque, without the clear.</summary>
        public void Split(string name)
        {
            double clear = 0, blit = 0, swap = 0, opaque = 0, bare = 0;
            const int n = 300;
            for (var i = 0; i < n; i++)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Rl.BeginDrawing();
                Rl.ClearBackground(Raylib_cs.Color.Black);
                Rlgl.DrawRenderBatchActive();
                var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                Rl.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                Rl.EndDrawing();
                var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                clear += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                blit += System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                swap += System.Diagnostics.Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            }

            for (var i = 0; i < n; i++)
            {
                opaque += Samples.Time(() =>
                {
                    Rl.BeginDrawing();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    Rl.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    Rl.EndDrawing();
                });
                bare += Samples.Time(() =>
                {
                    Rl.BeginDrawing();
                    Rl.EndDrawing();
                });
            }

            Console.WriteLine($"  {name} anchor split: clear {clear / n:F3} ms, blit {blit / n:F3} ms, swap {swap / n:F3} ms; opaque blit without clear whole frame {opaque / n:F3} ms; empty frame {bare / n:F3} ms");
        }

        public void Dispose() => Rl.UnloadTexture(_texture);
    }
}
