/*
 * Pins down when routines start, resume and stop, by stepping a TestWorld frame by frame and
 * reading what a Recorder noted. The iterator helpers Steps, After and Forever supply the
 * routines: Steps stamps its progress with the frame count, After runs an action when one wait
 * ends, and Forever runs one on every resume. The count reads 0 during the first frame and 1 from
 * its end through the second, so the usual single Step before a routine starts makes its first
 * stamp 1.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class RoutineTests
{
    /// <summary>Notes "step N@frame" before each of its waits and "end@frame" when it finishes.</summary>
    private static IEnumerator<Wait?> Steps(Recorder r, params Wait?[] waits)
    {
        // An iterator's body runs up to its first yield on the first advance, so "step 0" appears
        // as soon as the routine starts, and the later notes only when a wait has ended.
        for (var i = 0; i < waits.Length; i++)
        {
            r.Note($"step {i}@{r.Loop.Time.FrameCount}");
            yield return waits[i];
        }

        r.Note($"end@{r.Loop.Time.FrameCount}");
    }

    /// <summary>
    /// Leaves out the recorder's own life cycle events. The ordinal comparison is case-sensitive,
    /// and "Start" does not match "step" in any case.
    /// </summary>
    private static string[] Notes(TestWorld world) =>
        [.. world.Events.Of("r").Where(e => e.StartsWith("step", StringComparison.Ordinal) || e.StartsWith("end", StringComparison.Ordinal))];

    /// <summary>
    /// Started between frames, the routine resumes in the coming frame, which still counts as 1,
    /// hence two notes at 1. Started inside frame 1, it does not resume until frame 2.
    /// Wait.Seconds(0) still costs a frame, like null and NextFrame.
    /// </summary>
    [Theory]
    [InlineData("between frames", new[] { "step 0@1", "step 1@1", "step 2@2", "end@3" })]
    [InlineData("in Update", new[] { "step 0@1", "step 1@2", "step 2@3", "end@4" })]
    [InlineData("in Start", new[] { "step 0@1", "step 1@2", "step 2@3", "end@4" })]
    public void Runs_to_its_first_wait_at_once_then_resumes_once_a_frame(string startedFrom, string[] expected)
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        Routine? routine = null;
        // The Update hook fires in every frame, so ??= keeps it from starting a second routine.
        void Begin() => routine ??= r.StartRoutine(Steps(r, null, Wait.NextFrame, Wait.Seconds(0)));

        switch (startedFrom)
        {
            case "between frames":
                Begin();
                Assert.Equal(["step 0@1"], Notes(world));
                break;
            case "in Update":
                r.When("Update", Begin);
                break;
            case "in Start":
                world.Record("late").When("Start", Begin);
                break;
        }

        world.Step(5);

        Assert.Equal(expected, Notes(world));
        Assert.False(routine!.IsRunning);
        Assert.Equal(0, world.Loop.Routines.Count);
    }

    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_while_real_seconds_go_on()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        double? gameResumed = null;
        double? realResumed = null;
        r.StartRoutine(After(Wait.Seconds(0.5), () => gameResumed = world.Clock.CurrentTime));
        r.StartRoutine(After(Wait.RealSeconds(0.5), () => realResumed = world.Clock.CurrentTime));
        var started = world.Clock.CurrentTime;

        world.Time.TimeScale = 0;
        world.StepSeconds(1);
        Assert.Null(gameResumed);
        // A wait can only end on a frame, so it may overrun by up to one frame length; the
        // millionth on both sides absorbs rounding.
        Assert.InRange(realResumed!.Value - started, 0.5 - 1e-6, 0.5 + TestWorld.FrameSeconds + 1e-6);

        world.Time.TimeScale = 1;
        // Measured from here because no game time passed during the pause, so the whole half
        // second is still owed. Had paused time counted, the routine would resume at once and fall
        // below the lower bound.
        var unpaused = world.Clock.CurrentTime;
        world.StepSeconds(1);
        Assert.InRange(gameResumed!.Value - unpaused, 0.5 - 1e-6, 0.5 + TestWorld.FrameSeconds + 1e-6);
    }

    [Fact]
    public void Until_checks_its_condition_once_a_frame_from_the_next_frame()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var checks = 0;
        // Starts out true, so that a check made while the routine starts would show in the count
        // and let the routine through early.
        var open = true;

        var routine = r.StartRoutine(Steps(r, Wait.Until(() =>
        {
            checks++;
            return open;
        })));
        Assert.Equal(0, checks);

        open = false;
        world.Step(3);
        Assert.Equal(3, checks);
        Assert.True(routine.IsRunning);

        open = true;
        world.Step();
        // The closed condition is checked in frames 1, 2 and 3; opened after that, it lets the
        // routine end in frame 4.
        Assert.Equal(["step 0@1", "end@4"], Notes(world));
    }

    [Fact]
    public void For_an_operation_resumes_on_the_frame_after_it_is_done()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var op = new AsyncOperation();

        r.StartRoutine(Steps(r, Wait.For(op)));
        world.Step(2);
        // Completed between frames 2 and 3, so the routine picks it up in frame 3.
        op.Complete();
        world.Step();

        Assert.Equal(["step 0@1", "end@3"], Notes(world));
    }

    [Fact]
    public void For_a_nested_routine_runs_it_inside_and_resumes_when_it_ends()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();

        r.StartRoutine(Outer());
        world.Step(3);

        // The inner routine starts within the outer's first run and ends in the next frame, still
        // count 1. The outer goes on in that same frame, so nesting costs no extra frame.
        Assert.Equal(["outer before@1", "inner 0@1", "inner 1@1", "outer after@1"], world.Events.Of("r").Where(e => e.Contains('@')));

        IEnumerator<Wait?> Outer()
        {
            r.Note($"outer before@{world.Time.FrameCount}");
            yield return Wait.For(Inner());
            r.Note($"outer after@{world.Time.FrameCount}");
        }

        IEnumerator<Wait?> Inner()
        {
            r.Note($"inner 0@{world.Time.FrameCount}");
            yield return null;
            r.Note($"inner 1@{world.Time.FrameCount}");
        }
    }

    [Fact]
    public void EndOfFrame_resumes_after_LateUpdate_in_the_same_frame()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        r.When("Update", () =>
        {
            // True only in the second frame, so the routine is started once.
            if (world.Time.FrameCount == 1)
            {
                r.StartRoutine(Steps(r, Wait.EndOfFrame));
            }
        });
        world.Step(3);

        // Creation and the first frame fill indexes 0 to 4 with Awake, OnEnable, Start, Update and
        // LateUpdate, so the slice covers exactly the second and third frames.
        Assert.Equal(["Update", "step 0@1", "LateUpdate", "end@1", "Update", "LateUpdate"], world.Events.Of("r")[5..11]);
    }

    /// <summary>
    /// The number is how many of the three frames after the change still resume the routine: 1 when
    /// destruction waits for the frame's end, 0 when it stops at once, 3 when disabling the
    /// component leaves it running.
    /// </summary>
    [Theory]
    [InlineData("destroy component", 1)]
    [InlineData("destroy object", 1)]
    [InlineData("deactivate object", 0)]
    [InlineData("deactivate parent", 0)]
    [InlineData("StopRoutine", 0)]
    [InlineData("StopAllRoutines", 0)]
    [InlineData("disable component", 3)]
    public void A_routine_stops_with_its_component_or_its_object(string change, int resumesAfter)
    {
        using var world = new TestWorld();
        var parent = world.Spawn("parent");
        // Placed under the parent so that switching off the parent alone reaches the routine's
        // object.
        var r = world.Record("r", parent.Transform);
        world.Step();
        var resumes = 0;
        var routine = r.StartRoutine(Forever(() => resumes++));
        world.Step();
        Assert.Equal(1, resumes);

        switch (change)
        {
            case "destroy component": Component.Destroy(r); break;
            case "destroy object": GameObject.Destroy(r.GameObject); break;
            case "deactivate object": r.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "StopRoutine": r.StopRoutine(routine); break;
            case "StopAllRoutines": r.StopAllRoutines(); break;
            case "disable component": r.Enabled = false; break;
        }

        world.Step(3);

        // Destruction waits for the end of the frame, so the routine still has that frame.
        Assert.Equal(resumesAfter == 3, routine.IsRunning);
        // The 1 is the resume before the change; destroying the component, for example, gives 2 in
        // total.
        Assert.Equal(1 + resumesAfter, resumes);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        r.GameObject.SetActive(false);

        // The refusal reaches the caller directly, unlike a failure inside a running routine,
        // which is logged.
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Forever(() => { })));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_while_the_others_go_on()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var healthy = 0;
        // Started before the healthy routine, so its failure comes up while another is there to be
        // affected.
        var faulty = r.StartRoutine(Faulty());
        var other = r.StartRoutine(Forever(() => healthy++));

        world.Step(3);

        Assert.Contains(world.Errors, e => e.Contains("routine failed on purpose", StringComparison.Ordinal));
        Assert.False(faulty.IsRunning);
        Assert.True(other.IsRunning);
        Assert.Equal(3, healthy);

        static IEnumerator<Wait?> Faulty()
        {
            // Waiting first moves the throw out of StartRoutine and into a frame of the loop.
            yield return null;
            throw new InvalidOperationException("routine failed on purpose");
        }
    }

    private static IEnumerator<Wait?> After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator<Wait?> Forever(Action each)
    {
        while (true)
        {
            // The wait comes before the action, so a counter passed in counts resumes and not the
            // start.
            yield return null;
            each();
        }
    }
}
