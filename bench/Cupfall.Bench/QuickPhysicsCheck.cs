using System.Diagnostics;

namespace Cupfall.Bench;

/// <summary>The physics step benchmark as a plain loop: median and 95th percentile per step, bytes per step.</summary>
internal static class QuickPhysicsCheck
{
    private const int Steps = 20_000;

    public static int Run()
    {
        using var scenario = new PhysicsScenario();
        scenario.Warm();
        var times = new double[Steps];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            scenario.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / Steps;
        Array.Sort(times);
        var median = times[Steps / 2];
        var p95 = times[Steps * 95 / 100];
        Console.WriteLine($"{PhysicsStepBenchmark.Balls} balls, {scenario.BodyCount} bodies, {Steps} steps: median {median:F4} ms, p95 {p95:F4} ms, {bytes:F2} bytes/step, balls' speed now {scenario.TotalSpeed:F1}");

        if (scenario.TotalSpeed < 1)
        {
            Console.Error.WriteLine("The balls stopped: the steps measured were not of rolling balls.");
            return 1;
        }

        if (bytes >= 1)
        {
            Console.Error.WriteLine("Steady physics steps allocate.");
            return 1;
        }

        return median < 0.25 ? 0 : 1;
    }
}
