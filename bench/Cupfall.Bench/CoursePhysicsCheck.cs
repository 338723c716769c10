using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// The engine's physics step on every real course (colliders, triggers, transform sync, contact and trigger
/// reports around Jitter2's step) against a bare Jitter2 world with the same bodies, taken in turns in one run
/// (goal: at most 1.5×), also with 48 balls on the busiest course; the engine's step with 48 rolling balls
/// against 6 on the physics benchmark's scene (goal: under 6×); and nothing allocated per step.
/// </summary>
internal static class CoursePhysicsCheck
{
    public const double CourseRatioGoal = 1.5;
    public const double ScalingGoal = 6;
    public const int Balls = 6;
    public const int ManyBalls = 48;
    private const int WarmSteps = 3000;
    private const int Rounds = 12;
    private const int RoundSteps = 250;

    public static int Run(int? only = null)
    {
        var verdict = new Verdict("course physics");
        var perCourse = new Dictionary<int, double>();
        // The code's first runs (and its later recompilation) fall on a course that is not measured.
        using (var warm = new CoursePhysics(1, Balls))
        {
            Compare(warm);
        }

        foreach (var course in only is { } c ? [c] : Enumerable.Range(1, 12))
        {
            using var physics = new CoursePhysics(course, Balls);
            var (engine, bare, bytes) = Compare(physics);
            perCourse[course] = engine;
            var what = $"g{course} step, {Balls} balls, {physics.Bodies} bodies, {physics.Triggers} triggers";
            if (verdict.Holds($"g{course} balls rolling", physics.EngineSpeed > 1f && physics.BareSpeed > 1f,
                $"mean speed {physics.EngineSpeed:F1} engine, {physics.BareSpeed:F1} bare > 1 unit/s"))
            {
                verdict.Ratio(what, engine, "bare Jitter2 world", bare, CourseRatioGoal);
                verdict.NoAllocation(what, bytes, "step");
            }
        }

        // The scaling goal on the physics benchmark's scene, where Jitter2's own step grows slower than the
        // balls; on a real course Jitter2's own step grows nearly with them, so there the goal is the engine's
        // step at many balls against the bare world's.
        var busiest = perCourse.MaxBy(p => p.Value).Key;
        var few = SparseStep(Balls);
        var many = SparseStep(ManyBalls);
        verdict.Ratio($"physics benchmark scene, engine step with {ManyBalls} rolling balls", many, $"the step with {Balls}", few, ScalingGoal, strict: true);
        using (var crowded = new CoursePhysics(busiest, ManyBalls))
        {
            var (engine, bare, bytes) = Compare(crowded);
            var what = $"g{busiest} step, {ManyBalls} balls";
            verdict.Ratio(what, engine, "bare Jitter2 world", bare, CourseRatioGoal);
            verdict.NoAllocation(what, bytes, "step");
        }

        return verdict.Finish();
    }

    private static double SparseStep(int balls)
    {
        using var scenario = new PhysicsScenario(balls);
        scenario.Warm();
        Action step = scenario.Step;
        var times = new List<double>(Rounds * RoundSteps);
        for (var i = 0; i < Rounds * RoundSteps; i++)
        {
            times.Add(Samples.Time(step));
        }

        return Samples.Median(times);
    }

    /// <summary>Median engine and bare steps, in turns so a busy moment of the machine falls on both, and the
    /// engine's bytes per step.</summary>
    private static (double Engine, double Bare, double Bytes) Compare(CoursePhysics physics)
    {
        Action engineStep = physics.EngineStep;
        Action bareStep = physics.BareStep;
        for (var i = 0; i < WarmSteps; i++)
        {
            physics.EngineStep();
            physics.BareStep();
        }

        var engine = new List<double>(Rounds * RoundSteps);
        var bare = new List<double>(Rounds * RoundSteps);
        long bytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < RoundSteps; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                engine.Add(Samples.Time(engineStep));
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            for (var i = 0; i < RoundSteps; i++)
            {
                bare.Add(Samples.Time(bareStep));
            }
        }

        return (Samples.Median(engine), Samples.Median(bare), (double)bytes / engine.Count);
    }
}
