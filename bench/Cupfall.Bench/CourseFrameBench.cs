using System.Diagnostics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Raylib;
using Cupfall.Engine.Rendering;
using Cupfall.Game;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench;

/// <summary>
/// Every match course as its start view shows it, scenery and all, in a real window: the engine's frame against
/// a bare raylib loop drawing the same meshes with the same shader (<see cref="BareRaylibScene"/>), taken in turns
/// in one run so a busy moment of the machine falls on both alike (goal: within 1.3×). The bare loop always draws
/// at the window's size; the engine's 3D pass at the scale given (<c>--scale 1</c> compares like with like), else
/// at the one it chooses as the game does. COURSE_MSAA=1 draws both with multisampling.
/// </summary>
internal static class CourseFrameBench
{
    private const int Warm = 120;
    private const int Measured = 360;

    public static int Run(int? only, float? scale)
    {
        var verdict = new Verdict("course frame in a window");
        var log = new MemoryLog();
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions
            {
                Title = "Cupfall course frame benchmark", Width = 1280, Height = 720, Resizable = false,
                Msaa4x = Environment.GetEnvironmentVariable("COURSE_MSAA") == "1",
                SceneScale = scale,
            }, log);
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return verdict.Finish();
        }

        var results = new List<Result>();
        string scaleText;
        using (backend)
        {
            backend.SetTargetFrameRate(0);
            // COURSE_UI=0 drops the HUD's flat drawing, to see the 3D frame alone.
            IRenderer renderer = Environment.GetEnvironmentVariable("COURSE_UI") == "0" ? new SceneOnlyRenderer(backend.Renderer) : backend.Renderer;
            using var loop = new GameLoop(new GameLoopOptions { Log = log, Renderer = renderer, Clock = backend.Clock, Seed = 3 });
            var registry = EngineSceneKinds.Register(new SceneRegistry());
            CourseKinds.Register(registry);
            loop.Services.Add(registry);
            Console.WriteLine($"Course frames at {Rl.GetRenderWidth()}x{Rl.GetRenderHeight()}, start view, engine against a bare raylib loop:");
            foreach (var course in only is { } n ? [n] : Enumerable.Range(1, 12))
            {
                results.Add(Measure(loop, registry, course));
            }

            scaleText = backend.SceneScale is { } s ? $"engine 3D at {s:0.##}{(scale is null ? " as chosen" : "")}" : "engine 3D scale not chosen";
        }

        // Reported once the window is closed: while it is open the native side owns the console.
        foreach (var r in results)
        {
            Console.WriteLine($"  g{r.Course}: {r.Meshes} meshes ({r.EngineDraws} engine draws in {r.Views} views with {r.Skies} skies, {r.Vertices} vertices); engine median {r.Engine:F2} ms (p95 {r.EngineP95:F2}), bare median {r.Bare:F2} ms (p95 {r.BareP95:F2})");
            verdict.Ratio($"g{r.Course} frame ({scaleText})", r.Engine, "bare raylib loop", r.Bare, GreenBench.WindowRatioGoal);
        }

        return verdict.Finish();
    }

    private sealed record Result(int Course, int Meshes, int EngineDraws, int Views, int Skies, int Vertices, double Engine, double EngineP95, double Bare, double BareP95);

    private static Result Measure(GameLoop loop, SceneRegistry registry, int course)
    {
        var bundle = AssetBundle.LoadFromFile(CourseLoad.BundlePath(course), registry);
        loop.Scenes.LoadScene(bundle.PrepareScene(bundle.GetAllScenePaths()[0]));
        loop.Tick();
        // COURSE_STRIP=name,name switches objects off, to see what a part of the scene costs.
        foreach (var name in (Environment.GetEnvironmentVariable("COURSE_STRIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var o in loop.AllObjects().Where(o => o.Name == name).ToList())
            {
                o.SetActive(false);
            }
        }

        for (var i = 0; i < Warm; i++)
        {
            loop.Tick();
        }

        var bare = new BareRaylibScene(loop);
        var engineTimes = new List<double>(Measured);
        var bareTimes = new List<double>(Measured);
        Action tick = loop.Tick;
        Action bareFrame = bare.Frame;
        for (var round = 0; round < 6; round++)
        {
            Time(Measured / 6, tick, engineTimes);
            Time(Measured / 6, bareFrame, bareTimes);
        }

        var stats = loop.Graphics.LastFrame;
        var vertices = loop.AllObjects().Select(o => o.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true } ? o.GetComponent<MeshFilter>()?.Mesh?.VertexCount ?? 0 : 0).Sum();
        bare.Dispose();
        bundle.Unload(true);
        return new Result(course, bare.DrawCount, stats.MeshDraws, stats.Views, stats.SkyDraws, vertices, Samples.Median(engineTimes), Samples.Percentile(engineTimes, 0.95),
            Samples.Median(bareTimes), Samples.Percentile(bareTimes, 0.95));
    }

    private static void Time(int frames, Action frame, List<double> times)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }
}
