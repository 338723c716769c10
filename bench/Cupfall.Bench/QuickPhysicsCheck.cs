using System.Diagnostics;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>The physics step benchmark as a plain loop: median and 95th percentile per step, bytes per step.</summary>
internal static class QuickPhysicsCheck
{
    public const double GoalMs = 0.25;
    private const int Steps = 20_000;

    public static int Run()
    {
        var verdict = new Verdict("quick physics");
        Check(verdict);
        return verdict.Finish();
    }

    public static void Check(Verdict verdict)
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
        var what = $"{PhysicsStepBenchmark.Balls} balls, {scenario.BodyCount} bodies, {Steps} steps (p95 {Samples.Percentile(times, 0.95):F4} ms)";
        // Balls at rest would make the steps measured cheap for the wrong reason.
        if (verdict.Holds("balls rolling", scenario.TotalSpeed >= 1, $"speed summed over the balls {scenario.TotalSpeed:F1} ≥ 1"))
        {
            verdict.Below(what, Samples.Median(times), GoalMs, "ms median step", "0.0000");
            verdict.NoAllocation(what, bytes, "step");
        }
    }
}
