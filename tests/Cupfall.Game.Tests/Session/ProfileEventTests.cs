/*
 * Checks the static profile event of GS: subscribers run in the order they joined, one that throws
 * does not stop the rest, and screens follow it only while they are shown. SessionEvents supplies
 * the number of subscribers, in total or for one game loop. The list is shared by whatever runs in
 * the process, so tests that subscribe by hand unsubscribe in a finally block; a leftover would
 * upset the counts expected elsewhere.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class ProfileEventTests
{
    [Fact]
    public void Raising_calls_every_subscriber_once_in_subscription_order()
    {
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        Action third = () => calls.Add("third");
        GS.onUpdateUserData += first;
        GS.onUpdateUserData += second;
        GS.onUpdateUserData += third;
        try
        {
            GS.OnUpdateUserData();
            GS.onUpdateUserData -= second;
            GS.OnUpdateUserData();
        }
        finally
        {
            GS.onUpdateUserData -= first;
            // On the normal path this one is already gone, and removing it again has no effect. It
            // matters when the first raise throws.
            GS.onUpdateUserData -= second;
            GS.onUpdateUserData -= third;
        }

        // The first raise reaches all three, the second only the two that are left, in unchanged
        // order.
        Assert.Equal(["first", "second", "third", "first", "third"], calls);
        Assert.Equal(0, SessionEvents.SubscriberCount);
    }

    [Fact]
    public void Raising_with_no_subscriber_does_nothing()
    {
        Assert.Equal(0, SessionEvents.SubscriberCount);
        GS.OnUpdateUserData();
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others()
    {
        // The delegates don't use the world, but its log is where the exception text must turn up.
        using var world = new GameWorld();
        var reached = 0;
        Action broken = () => throw new InvalidOperationException("broken screen");
        Action working = () => reached++;
        // The broken one joins first, so the working one is reached only if the exception is
        // caught between the two calls.
        GS.onUpdateUserData += broken;
        GS.onUpdateUserData += working;
        try
        {
            GS.OnUpdateUserData();
        }
        finally
        {
            GS.onUpdateUserData -= broken;
            GS.onUpdateUserData -= working;
        }

        Assert.Equal(1, reached);
        Assert.True(world.Log.Contains("broken screen"));
    }

    [Fact]
    public void Shown_lobby_card_refreshes_and_a_hidden_one_is_not_called()
    {
        using var world = new GameWorld().BootToLobby();
        var card = world.Loop.FindComponent<HomeUI>()!;
        var coins = card.userCoins!;
        Assert.Equal(GS.FormatNumber(10000.0), coins.Text);

        world.Gs._Playerinfo.Coins = 2500000;
        GS.OnUpdateUserData();
        Assert.Equal(GS.FormatNumber(2500000.0), coins.Text);

        card.GameObject.SetActive(false);
        world.Gs._Playerinfo.Coins = 42;
        GS.OnUpdateUserData();
        // The old amount is still shown although Coins is 42, which proves that the hidden card
        // was not refreshed.
        Assert.Equal(GS.FormatNumber(2500000.0), coins.Text);

        // Shown again, it catches up at once.
        card.GameObject.SetActive(true);
        Assert.Equal(GS.FormatNumber(42.0), coins.Text);
    }

    [Fact]
    public void Leaving_the_game_leaves_no_subscriber_behind()
    {
        // Declared outside the using block, so that its subscribers can still be counted after the
        // world is gone.
        GameLoop loop;
        using (var world = new GameWorld().BootToLobby())
        {
            loop = world.Loop;
            Assert.True(SessionEvents.SubscriberCountFor(loop) > 0);
        }

        Assert.Equal(0, SessionEvents.SubscriberCountFor(loop));
        Assert.Null(GS.Inst);
    }

    [Fact]
    public void Concurrent_subscribing_and_unsubscribing_never_loses_a_subscription()
    {
        const int threads = 8;
        const int rounds = 20000;
        var stableCalls = 0;
        Action stable = () => stableCalls++;
        var churnCalls = new int[threads];
        var completedPairs = new int[threads];
        GS.onUpdateUserData += stable;
        try
        {
            // The barrier holds every thread until all eight are ready, so that their changes to
            // the list really overlap.
            using var go = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                Action mine = () => Interlocked.Increment(ref churnCalls[t]);
                go.SignalAndWait();
                for (var i = 0; i < rounds; i++)
                {
                    GS.onUpdateUserData += mine;
                    GS.onUpdateUserData -= mine;
                    // Each thread writes only its own slot, so a plain increment is enough; the
                    // values are read after Join.
                    completedPairs[t]++;
                }
            })).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());

            Assert.All(completedPairs, n => Assert.Equal(rounds, n));
            // After 160000 add and remove pairs only the stable subscriber may be left. An update
            // lost between threads would drop it or leave one of the others behind.
            Assert.Equal(1, SessionEvents.SubscriberCount);
            GS.OnUpdateUserData();
        }
        finally
        {
            GS.onUpdateUserData -= stable;
        }

        Assert.Equal(1, stableCalls);
        Assert.All(churnCalls, n => Assert.Equal(0, n));
        Assert.Equal(0, SessionEvents.SubscriberCount);
    }
}
