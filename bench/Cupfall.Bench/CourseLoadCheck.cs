using Cupfall.Bench.Goals;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Raylib;

namespace Cupfall.Bench;

/// <summary>Every course's bundle size and its median load to the first drawn frame, in a window as a player
/// loads it (goals: at most 300 KB, at most 50 ms); with --headless the load without a renderer. Beside each
/// load, the course's steady frame in the same run, which the first frame cannot beat: on a busy machine both grow.</summary>
internal static class CourseLoadCheck
{
    private const int Runs = 15;
    public const double GoalMs = 50;
    private const long GoalBytes = 300 * 1024;

    public static int Run(bool headless)
    {
        var verdict = new Verdict(headless ? "course load headless" : "course load in a window");
        if (headless)
        {
            using var load = new CourseLoad();
            Measure(load, verdict, null);
            return verdict.Finish();
        }

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions { Title = "Cupfall course load benchmark", Resizable = false }, new MemoryLog());
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return verdict.Finish();
        }

        using (backend)
        {
            backend.SetTargetFrameRate(0);
            // raylib reports every upload and unload; only its warnings belong in the bench's output.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            using var load = new CourseLoad(backend.Renderer, backend.Clock);
            Measure(load, verdict, backend);
        }

        return verdict.Finish();
    }

    private static void Measure(CourseLoad load, Verdict verdict, RaylibBackend? backend)
    {
        for (var course = 1; course <= 12; course++)
        {
            // The first load of all also pays for the shaders and the code's first runs, which the splash covers.
            load.Load(course);
            load.Release();
            var times = new double[Runs];
            var prepared = new double[Runs];
            var steady = new List<double>();
            var objects = 0;
            for (var i = 0; i < Runs; i++)
            {
                times[i] = Samples.Time(() => objects = load.Load(course));
                prepared[i] = load.Prepared;
                steady.AddRange(load.SteadyFrames(3));
                load.Release();
            }

            var bytes = new FileInfo(CourseLoad.BundlePath(course)).Length;
            if (verdict.Holds($"g{course} objects", objects > 0, $"{objects} made"))
            {
                verdict.AtMost($"g{course} bundle", bytes / 1024.0, GoalBytes / 1024.0, "KB", "0.0");
                verdict.AtMost($"g{course} load to first drawn frame (max {times.Max():F1} ms; {Samples.Median(prepared):F1} ms before the frame; a steady frame of the course {Samples.Median(steady):F1} ms)", Samples.Median(times), GoalMs, "ms", "0.0");
            }
        }
    }
}
