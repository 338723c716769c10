using System.Diagnostics;
using System.Numerics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Input;
using Cupfall.Engine.Raylib;
using Cupfall.Engine.Rendering;
using Cupfall.Game;
using Cupfall.Game.Match;
using Cupfall.Game.Match.TestGreen;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench;

/// <summary>
/// The practice green as a player sees it. Headless: bytes allocated per frame with the ball at rest, while
/// aiming and while it rolls (goal 0). In a window: the frame time of the engine drawing the green, next to a
/// bare raylib loop that draws the same meshes with the same shader, alternating in one run (goal: within 1.3×).
/// </summary>
internal static class GreenBench
{
    private const int Warm = 240;
    private const int Measured = 600;

    public const double WindowRatioGoal = 1.3;

    /// <param name="where">Name the parts of the rolling ball's frames that allocate.</param>
    public static int Run(bool window, bool where = false)
    {
        var verdict = new Verdict("green");
        Allocations(verdict, where);
        if (window)
        {
            WindowFrames(verdict);
        }

        return verdict.Finish();
    }

    /// <summary>
    /// The green played on a first loop unmeasured, then on a second measured: what a process makes once (types
    /// first touched when a ball comes to rest) is not a frame's, and the measured loop's own first stroke is.
    /// </summary>
    private static void Allocations(Verdict verdict, bool where)
    {
        PlayGreen(null, false);
        PlayGreen(verdict, where);
    }

    private static void PlayGreen(Verdict? verdict, bool where)
    {
        var input = new VirtualInput();
        var clock = new ManualClock();
        using var loop = NewLoop(new NullRenderer(new Vector2(1280, 720)), clock, input, new MemoryLog());
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                clock.Advance(1.0 / 60);
                loop.Tick();
            }
        }

        Step(Warm);
        var ball = Ball.Inst!;
        var atRest = Bytes(() => Step(Measured)) / Measured;

        if (Camera.Main is not { } cam)
        {
            verdict?.Holds("camera", false, "the green has no main camera to aim with");
            return;
        }

        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        var onScreen = new Vector2(p.X, 720 - p.Y);
        input.PressPointer(onScreen);
        Step(1);
        input.MovePointer(onScreen + new Vector2(30, 160));
        Step(60);
        var aiming = Bytes(() => Step(Measured)) / Measured;
        input.ReleasePointer(onScreen + new Vector2(30, 160));
        Step(30);
        var rollingFrames = 0;
        if (where && verdict is not null)
        {
            AllocationProbe.Start();
        }

        var rolling = Bytes(() =>
        {
            while (ball.isHit && rollingFrames < 3000)
            {
                Step(1);
                rollingFrames++;
            }
        }) / Math.Max(1, rollingFrames);
        if (where && verdict is not null)
        {
            ProbeReport.Print("the rolling ball's frames", AllocationProbe.Stop(), rollingFrames);
        }

        if (verdict is null)
        {
            return;
        }

        verdict.NoAllocation("green headless, ball at rest", atRest);
        verdict.NoAllocation("green headless, aiming", aiming);
        if (verdict.Holds("green headless, the struck ball rolled", rollingFrames > 30, $"{rollingFrames} frames > 30"))
        {
            verdict.NoAllocation("green headless, rolling", rolling);
        }
    }

    private static void WindowFrames(Verdict verdict)
    {
        var log = new MemoryLog();
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions { Title = "Cupfall green benchmark", Width = 1280, Height = 720, Msaa4x = Environment.GetEnvironmentVariable("GREEN_MSAA") == "1", Resizable = false }, log);
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return;
        }

        using (backend)
        {
            backend.SetTargetFrameRate(0);
            using var loop = NewLoop(backend.Renderer, backend.Clock, new NoInput(), log);
            for (var i = 0; i < Warm; i++)
            {
                loop.Tick();
            }

            var bare = new BareRaylibScene(loop);
            // Taken in turns, so a busy moment of the machine falls on both alike.
            var engineTimes = new List<double>(Measured * 2);
            var bareTimes = new List<double>(Measured * 2);
            long engineBytes = 0;
            // Made once: a method group turned into a delegate inside the measured work would count as the frame's.
            Action tick = loop.Tick;
            Action bareFrame = bare.Frame;
            for (var round = 0; round < 6; round++)
            {
                engineBytes += Bytes(() => Time(Measured / 3, tick, engineTimes));
                Time(Measured / 3, bareFrame, bareTimes);
            }

            bare.Dispose();
            var engine = Median(engineTimes);
            var raw = Median(bareTimes);
            Console.WriteLine($"Green at {Rl.GetRenderWidth()}x{Rl.GetRenderHeight()}, {bare.DrawCount} meshes ({loop.Graphics.LastFrame.MeshDraws} engine draws + sky):");
            Console.WriteLine($"  engine frame  median {engine:F2} ms, p95 {Percentile(engineTimes, 0.95):F2} ms, {(double)engineBytes / engineTimes.Count:F2} B allocated per frame");
            Console.WriteLine($"  bare raylib   median {raw:F2} ms, p95 {Percentile(bareTimes, 0.95):F2} ms");
            verdict.Ratio("green frame in a window", engine, "bare raylib loop", raw, WindowRatioGoal);
            verdict.NoAllocation("green frame in a window", (double)engineBytes / engineTimes.Count);
            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            verdict.Holds("log", errors.Count == 0, errors.Count == 0 ? "no errors" : string.Join("; ", errors.Take(3)));
        }
    }

    private static GameLoop NewLoop(IRenderer renderer, IClock clock, IInputSource input, ILog log)
    {
        // A silent device that keeps no record of the sounds, as the game's own: a test's record would count here.
        var loop = new GameLoop(new GameLoopOptions { Log = log, Clock = clock, Input = input, Renderer = renderer, Seed = 3, Audio = new SilentAudioDevice { Records = false } });
        loop.Services.Add(new AssetLibrary(Path.Combine(AppContext.BaseDirectory, "assets"), log));
        CupfallGame.AddSceneKinds(loop);
        MatchLayers.Define();
        loop.Scenes.AddProvider(new DevScenes());
        loop.Scenes.LoadScene(TestGreenScene.Name);
        loop.Tick();
        // GREEN_STRIP=name,name switches objects off, to see what a part of the scene costs.
        foreach (var name in (Environment.GetEnvironmentVariable("GREEN_STRIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            loop.FindObject(o => o.Name == name)?.SetActive(false);
        }

        // GREEN_SHADOWS=0 draws the green without the sun's shadows.
        if (Environment.GetEnvironmentVariable("GREEN_SHADOWS") == "0" && loop.FindComponent<RenderSettings>() is { } settings)
        {
            settings.ShadowStrength = 0f;
        }

        return loop;
    }

    private static long Bytes(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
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

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        var sorted = v.OrderBy(x => x).ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];
    }
}
