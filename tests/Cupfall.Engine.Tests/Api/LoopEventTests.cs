/*
 * Checks that a LoopEvent files each handler under the loop that is current on the thread when it
 * is added. Creating a TestWorld or running one of its frames makes its loop current. Raising
 * takes a snapshot for the current loop alone, so the tests switch worlds and compare what was
 * heard.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

/// <summary>A static notification's subscribers belong to the loop they subscribed on.</summary>
public sealed class LoopEventTests
{
    private static void Raise(LoopEvent notification)
    {
        foreach (var handler in notification.Snapshot())
        {
            ((Action)handler)();
        }
    }

    [Fact]
    public void Each_loop_and_the_loopless_thread_raise_only_their_own_subscribers_in_order()
    {
        var notification = new LoopEvent();
        var heard = new List<string>();
        // Added before any world exists, so it belongs to no loop and is counted under null at the
        // end.
        Action loopless = () => heard.Add("loopless");
        notification.Add(loopless);

        using var first = new TestWorld();
        Action a1 = () => heard.Add("a1");
        Action a2 = () => heard.Add("a2");
        notification.Add(a1);
        notification.Add(a2);
        using var second = new TestWorld();
        // The second world is the current one now, so this handler is filed under it and a1 and a2
        // stay silent at first.
        notification.Add(() => heard.Add("b"));

        Raise(notification);
        Assert.Equal(["b"], heard);

        heard.Clear();
        // Running a frame makes a loop this thread's current one.
        first.Step();
        Raise(notification);
        Assert.Equal(["a1", "a2"], heard);
        notification.Remove(a1);
        Assert.Equal(1, notification.CountFor(first.Loop));
        Assert.Equal(1, notification.CountFor(second.Loop));
        Assert.Equal(1, notification.CountFor(null));
    }

    [Fact]
    public void A_loop_whose_subscribers_all_left_holds_nothing_and_one_left_behind_is_counted()
    {
        var notification = new LoopEvent();
        var tidy = new TestWorld();
        Action handler = () => { };
        notification.Add(handler);
        notification.Remove(handler);
        // Removing a handler that has already left must do nothing.
        notification.Remove(handler);
        tidy.Dispose();
        Assert.Equal(0, notification.CountFor(tidy.Loop));

        var leaky = new TestWorld();
        notification.Add(handler);
        leaky.Dispose();
        // Disposing a world does not remove its handlers, so a forgotten one still shows in the
        // count.
        Assert.Equal(1, notification.CountFor(leaky.Loop));
    }
}
