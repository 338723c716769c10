/*
 * Checks how the loop turns frame time of varying length into fixed steps of 0.02 s. StepCounter
 * is registered as a fixed step system and notes each delta, so the count and the values can be
 * compared with the time that passed. The other tests cover the order within a frame, the cap and
 * the time scale.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class FixedStepTests
{
    private sealed class StepCounter : IFixedStepSystem
    {
        public List<float> Steps { get; } = [];

        public void Step(float fixedDeltaTime) => Steps.Add(fixedDeltaTime);
    }

    /// <summary>
    /// For example, 61 frames at 1/60 s pass one second, which owes 1 / 0.02 = 50 steps; 301 frames
    /// at 1/30 s pass ten seconds and owe 500.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 61, 50)]
    [InlineData(1.0 / 144, 145, 50)]
    [InlineData(0.02, 51, 50)]
    [InlineData(0.05, 21, 50)]
    [InlineData(1.0 / 30, 301, 500)]
    public void Fixed_steps_of_0_02_s_follow_the_time_that_passed(double frameSeconds, int frames, int expectedSteps)
    {
        using var world = new TestWorld();
        var counter = new StepCounter();
        world.Loop.AddFixedStepSystem(counter);

        // The first frame has no delta, so frames − 1 frame lengths of time pass.
        world.Step(frames, frameSeconds);

        Assert.Equal(expectedSteps, counter.Steps.Count);
        Assert.All(counter.Steps, dt => Assert.Equal(0.02f, dt));
        Assert.Equal(expectedSteps * 0.02, world.Time.FixedTime, 1e-3);
    }

    [Fact]
    public void Each_step_runs_FixedUpdate_then_the_fixed_systems()
    {
        using var world = new TestWorld();
        world.Loop.AddFixedStepSystem(new RecordingSystem(world.Events, "physics"));
        world.Record("r").NotesFixedSteps = true;
        // This frame uses up the one without a delta and the start callbacks, so the log below
        // holds one plain frame.
        world.Step();
        world.Events.Clear();

        // 0.05 s holds two whole steps, with 0.01 s left over.
        world.Step(1, 0.05);

        Assert.Equal(["r.FixedUpdate", "physics.Step", "r.FixedUpdate", "physics.Step", "r.Update", "r.LateUpdate"], world.Events.Entries);
    }

    [Fact]
    public void A_frame_runs_at_most_the_cap_and_drops_the_backlog()
    {
        using var world = new TestWorld();
        var counter = new StepCounter();
        world.Loop.AddFixedStepSystem(counter);
        world.Time.MaxFixedStepsPerFrame = 3;
        world.Step();

        // A tenth of a second owes five steps; three run and the rest is forgotten.
        world.Step(1, 0.1);
        Assert.Equal(3, counter.Steps.Count);

        // Had the two dropped steps been kept, they would run now and make five. One more is
        // tolerated for a leftover fraction.
        world.Step(1, 0.005);
        Assert.InRange(counter.Steps.Count, 3, 4);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_so_time_scale_zero_stops_them()
    {
        using var world = new TestWorld();
        var counter = new StepCounter();
        world.Loop.AddFixedStepSystem(counter);
        world.Time.TimeScale = 0;

        world.Step(60);
        Assert.Empty(counter.Steps);

        world.Time.TimeScale = 0.5f;
        world.Step(60);
        // Half speed gives about 0.5 s of game time, or 25 steps; 24 allows for rounding.
        Assert.InRange(counter.Steps.Count, 24, 25);
    }
}
