/*
 * Covers lifecycle corner cases: creation inside Awake, toggling inside Start, routines stopped by
 * their own object, and time over a long session. Recorder components log their callbacks to the
 * world's event list and run the hooks given to When, so a test can act in the middle of a
 * callback and compare the order afterwards. Each test owns a TestWorld and advances it frame by
 * frame.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Regression;

public sealed class LifecycleRegressionTests
{
    [Fact]
    public void An_Awake_that_instantiates_a_template_finishes_before_its_own_OnEnable()
    {
        using var world = new TestWorld();
        var hud = new ObjectTemplate("hud", root => root.AddComponent<Recorder>());
        // The scope holds back the callbacks until it closes. Without it Awake would run inside
        // Record, before the hook below is attached.
        using (world.Loop.BeginConstruction())
        {
            var manager = world.Record("manager");
            manager.When("Awake", () =>
            {
                // The new object runs its Awake and OnEnable before this call returns, so both
                // entries land ahead of "Awake done".
                world.Loop.Instantiate(hud);
                manager.Note("Awake done");
            });
            world.Record("sibling");
        }

        Assert.Equal(
            ["manager.Awake", "hud.Awake", "hud.OnEnable", "manager.Awake done", "manager.OnEnable", "sibling.Awake", "sibling.OnEnable"],
            world.Events.Entries);
    }

    [Fact]
    public void A_component_switched_off_and_on_in_its_Start_still_updates_once_a_frame()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        r.When("Start", () =>
        {
            r.Enabled = false;
            r.Enabled = true;
        });

        world.Step(3);

        // If switching back on registered the component a second time, this count would exceed one
        // update a frame.
        Assert.Equal(3, r.Updates);
        Assert.Single(world.Events.Of("r"), "Start");
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_even_if_it_is_active_again_by_the_next_frame()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        // Lets the component start first, so that only the routine is in play afterwards.
        world.Step();
        var resumes = 0;
        var routine = r.StartRoutine(Forever());

        // Both switches happen between two frames, so a check of the active state at the next
        // frame would see nothing amiss; the routine has to end at the moment of deactivation.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        world.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, resumes);

        IEnumerator<Wait?> Forever()
        {
            while (true)
            {
                yield return null;
                resumes++;
            }
        }
    }

    [Theory]
    [InlineData("StopAllRoutines", "end")]
    [InlineData("StopAllRoutines", "wait")]
    [InlineData("deactivate own object", "end")]
    [InlineData("deactivate own object", "wait")]
    public void A_routine_may_stop_itself_as_it_runs(string how, string then)
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var finallyRuns = 0;
        var afterStop = 0;
        var routine = r.StartRoutine(StopsItself());

        world.Step(3);

        Assert.Empty(world.Errors);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, finallyRuns);
        // The value tells the failures apart: 1 is right, 100 means the finally block ran while
        // the body was still going, and 101 means the body was resumed after its last yield.
        Assert.Equal(1, afterStop);

        IEnumerator<Wait?> StopsItself()
        {
            try
            {
                // Yields first, so that the stop happens during a resume by the loop and not
                // inside StartRoutine.
                yield return null;
                if (how == "StopAllRoutines")
                {
                    r.StopAllRoutines();
                }
                else
                {
                    r.GameObject.SetActive(false);
                }

                // Still inside the body: the finally block must not have run yet.
                afterStop += finallyRuns == 0 ? 1 : 100;
                if (then == "wait")
                {
                    yield return null;
                    afterStop += 100;
                }
            }
            finally
            {
                finallyRuns++;
            }
        }
    }

    [Fact]
    public void Game_time_keeps_up_with_the_clock_over_an_hour_of_frames()
    {
        using var world = new TestWorld();
        var counter = new FixedStepCounter();
        world.Loop.AddFixedStepSystem(counter);

        // 60 frames × 3600 s, plus one because the first tick only starts the clock.
        world.Step(60 * 60 * 60 + 1);

        // Floats near 3600 are about 0.00024 apart, so summing 1/60 in single precision would
        // drift far beyond this tolerance.
        Assert.Equal(3600, world.Time.Time, 0.01);
        Assert.Equal(3600, world.Time.UnscaledTime, 0.01);
        // 3600 s at 50 steps a second is 180,000; one fewer is allowed for rounding at the last
        // step's boundary.
        Assert.InRange(counter.Steps, 180_000 - 1, 180_000);
    }

    private sealed class FixedStepCounter : IFixedStepSystem
    {
        public int Steps { get; private set; }

        public void Step(float fixedDeltaTime) => Steps++;
    }
}
