/*
 * Checks that frame time is booked to the phase that spent it, using a clock that moves only when
 * a component's callback advances it. A second test compiles the engine's methods ahead of use.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

/// <summary>The benchmarks' view of a slow frame: each part of the frame gets the time spent in it, on the
/// timestamps the measuring host gives.</summary>
public sealed class FramePhaseTimesTests
{
    private sealed class Spends : Component
    {
        public static long Now;

        protected override void Update() => Now += 1000;

        protected override void LateUpdate() => Now += 30_000;
    }

    [Fact]
    public void A_frame_s_time_goes_to_the_phase_that_spent_it_and_the_next_frame_starts_afresh()
    {
        using var world = new TestWorld();
        // The clock is static, so it is set back before the test reads it.
        Spends.Now = 0;
        var phases = new FramePhaseTimes(() => Spends.Now, ticksPerSecond: 1_000_000);
        world.Spawn("spender").AddComponent<Spends>();
        world.Step();
        world.Loop.PhaseTimes = phases;

        world.Step();
        // If times added up across frames, this second measured frame would give 2 and 60 ms
        // instead of 1 and 30.
        world.Step();

        Assert.Equal(1.0, phases.Milliseconds(FramePhase.Update));
        Assert.Equal(30.0, phases.Milliseconds(FramePhase.LateUpdate));
        Assert.All(Enum.GetValues<FramePhase>().Except([FramePhase.Update, FramePhase.LateUpdate]), p => Assert.Equal(0, phases.Milliseconds(p)));
    }

    [Fact]
    public void The_warm_up_compiles_the_engine_s_methods_ahead_without_a_fault()
    {
        var compiled = CodeWarmUp.CompileAll([typeof(GameLoop).Assembly]);

        // The floor catches a warm-up that returns normally but skips nearly everything.
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
