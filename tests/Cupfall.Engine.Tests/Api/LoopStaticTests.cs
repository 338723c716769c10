/*
 * Checks LoopStatic, a static slot that keeps a separate value for each game loop. Value reads and
 * writes the slot of the current loop, while Get names a loop. Creating a world makes its loop
 * current, and disposing it empties its slot and hands the thread back to the earlier world if
 * that is still open.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

/// <summary>Static slots hold one value per loop, treat a destroyed object as empty and let go on dispose.</summary>
public sealed class LoopStaticTests
{
    private sealed class Holder : Component;

    [Fact]
    public void Each_loop_sees_its_own_value_and_a_disposed_loop_leaves_nothing()
    {
        var slot = new LoopStatic<Holder>();
        var first = new TestWorld();
        var firstHolder = first.Spawn("a").AddComponent<Holder>();
        slot.Value = firstHolder;
        Assert.Same(firstHolder, slot.Value);

        // A second loop on this thread becomes current and starts with an empty slot of its own.
        var second = new TestWorld();
        Assert.Null(slot.Value);
        var secondHolder = second.Spawn("b").AddComponent<Holder>();
        slot.Value = secondHolder;
        // Get reaches the first loop's value although the second loop is current.
        Assert.Same(firstHolder, slot.Get(first.Loop));
        Assert.Same(secondHolder, slot.Get(second.Loop));
        Assert.Equal(2, slot.LoopCount);

        second.Dispose();
        Assert.Null(slot.Get(second.Loop));
        // With the second world gone the first is current again, and its value was not touched.
        Assert.Same(firstHolder, slot.Value);
        first.Dispose();
        Assert.Equal(0, slot.LoopCount);
        Assert.Null(slot.Value);

        using var third = new TestWorld();
        Assert.Null(slot.Value);
    }

    [Fact]
    public void A_destroyed_object_reads_as_empty_and_clear_if_spares_a_successor()
    {
        using var world = new TestWorld();
        var slot = new LoopStatic<Holder>();
        var old = world.Spawn("old").AddComponent<Holder>();
        slot.Value = old;
        GameObject.Destroy(old.GameObject);
        // The slot is never cleared by hand: once the frame has run, the destroyed holder reads as
        // null.
        world.Step();
        Assert.Null(slot.Value);

        var successor = world.Spawn("new").AddComponent<Holder>();
        slot.Value = successor;
        // ClearIf empties the slot only if it still holds the given object, so a late cleanup for
        // the old one cannot wipe its successor.
        slot.ClearIf(world.Loop, old);
        Assert.Same(successor, slot.Value);
        slot.ClearIf(world.Loop, successor);
        Assert.Null(slot.Value);
    }

    [Fact]
    public void A_worker_thread_sees_the_only_loop_value()
    {
        using var world = new TestWorld();
        var slot = new LoopStatic<string>();
        slot.Value = "session";
        string? seen = null;
        var worker = new Thread(() => seen = slot.Value);
        worker.Start();
        // Joining first makes sure the worker has written its result before it is read.
        worker.Join();
        Assert.Equal("session", seen);
    }
}
