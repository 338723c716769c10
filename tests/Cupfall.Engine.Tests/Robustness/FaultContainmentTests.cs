/*
 * Checks that the game loop survives faults and edits made by the code it calls. The tests hang
 * throwing or self-editing systems, event handlers, coroutines and scene builders on a TestWorld,
 * step it a known number of frames, then compare the event log, the error log and a few counters.
 * Most faults are expected to be logged while the frame carries on; one handed to EndWithFault is
 * instead thrown out of Step once the frame is over. Each test makes its own world, so the order
 * of steps inside a test is what matters.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Robustness;

/// <summary>One fault in code the loop calls is logged once and the game goes on with the next frame.</summary>
public sealed class FaultContainmentTests
{
    /// <summary>
    /// One class serves both system cases: the test registers it in just one of the loop's two
    /// lists, which decides the method that gets called. The two messages differ so that the logged
    /// error shows which one threw.
    /// </summary>
    private sealed class ThrowingSystem : IFixedStepSystem, IFrameSystem
    {
        public int Steps;
        public int Updates;

        public void Step(float fixedDeltaTime)
        {
            Steps++;
            throw new InvalidOperationException("fixed step failed on purpose");
        }

        public void Update(GameTime time)
        {
            Updates++;
            throw new InvalidOperationException("frame update failed on purpose");
        }
    }

    [Theory]
    [InlineData("fixed-step system", "fixed step failed on purpose")]
    [InlineData("frame system", "frame update failed on purpose")]
    [InlineData("Update", "thrower.Update failed on purpose")]
    [InlineData("FrameEnded", "frame end failed on purpose")]
    [InlineData("wait condition", "condition failed on purpose")]
    public void A_throwing_call_logs_one_error_and_the_frame_completes(string where, string message)
    {
        using var world = new TestWorld();
        var witness = world.Record("witness");
        world.Step();
        // Drops the entries of the start-up frame, so that the LateUpdate found later must come
        // from the frame with the fault.
        world.Events.Clear();
        var ends = 0;
        // Subscribed ahead of the throwing handler of the FrameEnded case.
        world.Loop.FrameEnded += () => ends++;
        var system = new ThrowingSystem();
        switch (where)
        {
            case "fixed-step system":
                world.Loop.AddFixedStepSystem(system);
                break;
            case "frame system":
                world.Loop.AddFrameSystem(system);
                break;
            case "Update":
                // The recorder builds its own message from its name and the callback, which is why
                // the data row reads "thrower.Update failed on purpose".
                world.Record("thrower").Throw("Update");
                break;
            case "FrameEnded":
                world.Loop.FrameEnded += () => throw new InvalidOperationException(message);
                break;
            case "wait condition":
                witness.StartRoutine(WaitOn(() => throw new InvalidOperationException(message)));
                break;
        }

        // One frame of exactly one fixed step: one call, one error, and every later phase still ran.
        world.Step(1, 0.02);
        var errors = world.Errors.ToList();
        Assert.Single(errors);
        Assert.Contains(message, errors[0]);
        // .NET starts the lines of a stack trace with this text, so the log must hold the trace
        // and not just the message.
        Assert.Contains("   at ", errors[0]);
        Assert.Equal(1, ends);
        Assert.Contains("witness.LateUpdate", world.Events.Entries);

        // The faulty code is still in place, so the second frame shows that the loop keeps running
        // after a fault.
        world.Step(1, 0.02);
        Assert.Equal(2, ends);
        // One start-up frame and two measured ones: the witness missed none of them.
        Assert.Equal(3, witness.Updates);
        // Allows one error per measured frame, since a fault may come back in the second frame,
        // but no flood of them.
        Assert.True(world.Errors.Count() <= 2);
    }

    /// <summary>
    /// The iterator only hands the delegate over and does not call it, so the exception arises
    /// where the wait is polled, outside the routine's own body.
    /// </summary>
    private static IEnumerator<Wait?> WaitOn(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    /// <summary>
    /// Writes its name into a list shared by the systems, which gives the call order across them,
    /// and then runs a hook that can change the loop's lists in the middle of a pass.
    /// </summary>
    private sealed class SelfEditingSystem(List<string> calls, string name) : IFrameSystem
    {
        public Action? OnUpdate;

        public void Update(GameTime time)
        {
            calls.Add(name);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void Systems_added_or_removed_during_a_pass_take_effect_without_disturbing_it()
    {
        using var world = new TestWorld();
        var calls = new List<string>();
        var a = new SelfEditingSystem(calls, "a");
        var b = new SelfEditingSystem(calls, "b");
        var c = new SelfEditingSystem(calls, "c");
        world.Loop.AddFrameSystem(a);
        world.Loop.AddFrameSystem(b);

        // a removes b (not called again this pass) and adds c (called from the next frame on).
        a.OnUpdate = () =>
        {
            world.Loop.RemoveFrameSystem(b);
            world.Loop.AddFrameSystem(c);
            // The hook clears itself, otherwise the next frame would add c a second time.
            a.OnUpdate = null;
        };
        world.Step();
        // Both edits happen during a's turn: b loses its call in this same pass, while c has to
        // wait for the next one.
        Assert.Equal(["a"], calls);

        // c removes itself while running, and a fixed-step system is removed from a component's callback.
        calls.Clear();
        c.OnUpdate = () => world.Loop.RemoveFrameSystem(c);
        var physics = new RecordingSystem(world.Events, "physics");
        world.Loop.AddFixedStepSystem(physics);
        // Update comes after the fixed step of the same frame, so physics gets one step in the
        // first frame and is gone before the second.
        world.Record("remover").When("Update", () => world.Loop.RemoveFixedStepSystem(physics));
        world.Step(1, 0.02);
        world.Step(1, 0.02);
        // The first frame runs a and then c, which takes itself out; the second runs a alone. The
        // self-removal must not cut short the pass it happens in.
        Assert.Equal(["a", "c", "a"], calls);
        Assert.Single(world.Events.Entries, e => e == "physics.Step");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_failed_scene_build_completes_its_load_as_failed_and_leaves_the_old_scene_intact()
    {
        using var world = new TestWorld();
        var scenes = world.Loop.Scenes;
        scenes.AddToBuildList("lobby", _ => world.Record("lobby thing"));
        scenes.AddToBuildList("broken", _ =>
        {
            world.Record("half built");
            // An object marked to outlive scene loads would escape a clean-up that only covers the
            // new scene, so the failed build has to discard it as well.
            var survivor = world.Record("sneaky survivor");
            GameObject.DontDestroyOnLoad(survivor.GameObject);
            throw new InvalidOperationException("course file is damaged");
        });
        scenes.LoadScene("lobby");
        world.Step(2);
        // The lobby's recorder is the only one in the world at this point, so a search by type is
        // enough to find it.
        var lobbyThing = world.Loop.FindComponent<Recorder>()!;
        var loadedEvents = 0;
        // Subscribed after the lobby has loaded, so the count covers the two later loads only: 0
        // after the broken one, 1 after the reload.
        scenes.SceneLoaded += _ => loadedEvents++;
        world.Events.Clear();

        var watcher = world.Record("watcher");
        // Keeps the watcher apart from the scenes, so its routine does not depend on which of them
        // is loaded.
        GameObject.DontDestroyOnLoad(watcher.GameObject);
        string? seen = null;
        var op = scenes.LoadScene("broken");
        watcher.StartRoutine(WaitFor(op, e => seen = e));
        world.Step();

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("course file is damaged", op.Error);
        var error = Assert.Single(world.Errors);
        Assert.Contains("'broken' could not be built; 'lobby' stays loaded", error);
        Assert.Contains("   at ", error);
        Assert.Equal(0, loadedEvents);

        // The old scene stands untouched, and nothing the failed build made woke or survived.
        Assert.Equal("lobby", scenes.ActiveScene.Name);
        Assert.True(scenes.ActiveScene.IsLoaded);
        Assert.True(lobbyThing.IsActiveAndEnabled);
        // The prefix would match both OnDisable and OnDestroy, so either one reaching the old
        // scene's object fails the test.
        Assert.DoesNotContain(world.Events.Entries, e => e.StartsWith("lobby thing.OnD", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Events.Entries, e => e.StartsWith("half built", StringComparison.Ordinal) || e.StartsWith("sneaky", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("half built"));
        Assert.Null(GameObject.Find("sneaky survivor"));

        world.Step();
        // The variable starts as null and the error is known to hold text, so equality proves that
        // the waiting routine resumed after a failed load too.
        Assert.Equal(seen, op.Error);
        Assert.Contains("lobby thing.Update", world.Events.Entries);

        // The next load works as usual.
        scenes.LoadScene("lobby");
        world.Step();
        // Loading a scene under the name of the active one still replaces its objects.
        Assert.False(lobbyThing.IsAlive);
        Assert.Equal(1, loadedEvents);
    }

    /// <summary>
    /// Reports only once the operation is done, whether it succeeded or failed, because the line
    /// after the yield does not run earlier.
    /// </summary>
    private static IEnumerator<Wait?> WaitFor(IAsyncOperation op, Action<string?> report)
    {
        yield return Wait.For(op);
        report(op.Error);
    }

    [Fact]
    public void A_fault_handed_to_the_loop_ends_the_run_after_the_frame_completes()
    {
        using var world = new TestWorld();
        var ends = 0;
        world.Loop.FrameEnded += () => ends++;
        var r = world.Record("r");
        var fault = new InvalidOperationException("cannot go on");
        // The call only notes the fault and returns: LateUpdate and FrameEnded still run in this
        // frame, and the exception leaves Step afterwards.
        r.When("Update", () => world.Loop.EndWithFault(fault));

        var thrown = Assert.Throws<InvalidOperationException>(() => world.Step());

        // The same instance must come out, not a wrapper or a copy.
        Assert.Same(fault, thrown);
        Assert.Equal(1, ends);
        Assert.Contains("r.LateUpdate", world.Events.Entries);
    }
}
