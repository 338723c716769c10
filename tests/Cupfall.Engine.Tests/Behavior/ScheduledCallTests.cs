/*
 * Checks delayed calls made with Invoke on a component and delayed destruction through
 * GameObject.Destroy. Time passes only through Step and StepSeconds, so each test makes its calls,
 * moves the clock and then looks at what ran. A call belongs to the component that made it, counts
 * game time unless realTime is set, and leaves the scheduler's pending count when it runs, is
 * cancelled or loses its owner.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class ScheduledCallTests
{
    [Fact]
    public void A_call_runs_once_its_game_time_delay_has_passed_unless_cancelled()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var ranAt = new List<float>();
        var call = r.Invoke(() => ranAt.Add(world.Time.Time), 0.5f);
        // Would add -1, so the single entry expected later also proves that the cancelled call did
        // not run.
        var cancelled = r.Invoke(() => ranAt.Add(-1), 0.5f);
        var start = world.Time.Time;

        cancelled.Cancel();
        world.StepSeconds(0.45);
        Assert.Empty(ranAt);
        Assert.True(call.IsPending);

        // Brings the total to about 0.55 seconds, just past the delay of 0.5.
        world.StepSeconds(0.1);
        var at = Assert.Single(ranAt);
        Assert.InRange(at - start, 0.5f, 0.5f + (float)TestWorld.FrameSeconds);
        Assert.False(call.IsPending);
        Assert.False(cancelled.IsPending);
        Assert.Equal(0, world.Loop.Scheduler.PendingCount);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_due_order_and_ties_in_creation_order()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var order = new List<string>();
        // Created out of due order on purpose; a1 and a2 share a delay, so only their order of
        // creation can separate them.
        foreach (var (name, delay) in new[] { ("c", 0.03f), ("a1", 0.01f), ("b", 0.02f), ("a2", 0.01f), ("zero", 0f) })
        {
            r.Invoke(() => order.Add(name), delay);
        }

        // One long frame of 0.05 seconds makes all five due together, so the order comes from the
        // scheduler and not from separate frames.
        world.Step(1, 0.05);

        Assert.Equal(["zero", "a1", "a2", "b", "c"], order);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void A_call_owned_by_a_destroyed_component_never_runs(string destroyed)
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        var ran = false;
        r.Invoke(() => ran = true, 0.1f);

        // The destruction is done by the end of the first frame, before the 0.1 second delay is
        // over, so the call is dropped while still waiting.
        Component.Destroy(destroyed == "component" ? r : r.GameObject);
        world.StepSeconds(1);

        Assert.False(ran);
        Assert.Equal(0, world.Loop.Scheduler.PendingCount);
    }

    [Fact]
    public void Real_time_calls_go_on_while_time_scale_is_zero()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        var ran = new List<string>();
        r.Invoke(() => ran.Add("game"), 0.2f);
        r.Invoke(() => ran.Add("real"), 0.2f, realTime: true);

        world.Time.TimeScale = 0;
        world.StepSeconds(0.5);
        Assert.Equal(["real"], ran);

        world.Time.TimeScale = 1;
        // The game call has its full 0.2 seconds still to go, since none passed at scale zero.
        world.StepSeconds(0.5);
        Assert.Equal(["real", "game"], ran);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_next_one_still_runs()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        var ran = false;
        // Both are due in the same frame and this one was created first, so it fails before the
        // other has its turn.
        r.Invoke(() => throw new InvalidOperationException("call failed on purpose"), 0);
        r.Invoke(() => ran = true, 0);

        world.Step();

        Assert.True(ran);
        Assert.Contains(world.Errors, e => e.Contains("call failed on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_with_a_delay_destroys_the_object_once_the_delay_has_passed()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();

        GameObject.Destroy(r.GameObject, 0.5f);
        world.StepSeconds(0.45);
        Assert.True(r.GameObject.IsAlive);

        world.StepSeconds(0.1);
        Assert.False(r.GameObject.IsAlive);
        // The last two events show that the delayed path ends in the usual teardown, in the usual
        // order.
        Assert.Equal(["OnDisable", "OnDestroy"], world.Events.Of("r")[^2..]);
    }
}
