using System.Diagnostics;

namespace Cupfall.Bench;

/// <summary>Every course's bundle size and its median load to first frame (goals: under 300 KB, under 50 ms).</summary>
internal static class CourseLoadCheck
{
    private const int Runs = 25;
    private const double GoalMs = 50;
    private const long GoalBytes = 300 * 1024;

    public static int Run()
    {
        using var load = new CourseLoad();
        var failed = 0;
        Console.WriteLine("course  bundle KB  median ms  max ms");
        for (var course = 1; course <= 12; course++)
        {
            load.Load(course);
            var times = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                var start = Stopwatch.GetTimestamp();
                if (load.Load(course) == 0)
                {
                    Console.Error.WriteLine($"g{course} made no objects");
                    return 1;
                }

                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(times);
            var bytes = new FileInfo(CourseLoad.BundlePath(course)).Length;
            var median = times[Runs / 2];
            Console.WriteLine($"g{course,-5} {bytes / 1024.0,9:F1}  {median,9:F2}  {times[^1],6:F2}");
            failed += median > GoalMs || bytes > GoalBytes ? 1 : 0;
        }

        return failed == 0 ? 0 : 1;
    }
}
