using Cupfall.Engine.Input;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

/// <summary>Every lobby pop-up opens with the arrows and Enter and closes with Escape, with no pointer at all.</summary>
public sealed class KeyboardReachTests
{
    private static readonly (Key Key, System.Numerics.Vector2 Direction)[] s_arrows =
        [(Key.Up, -System.Numerics.Vector2.UnitY), (Key.Down, System.Numerics.Vector2.UnitY),
         (Key.Left, -System.Numerics.Vector2.UnitX), (Key.Right, System.Numerics.Vector2.UnitX)];

    /// <summary>Walks the ring to the named button with arrow taps only. The route is planned over the buttons
    /// on screen; each tap then has to land where the plan says, so a ring that strays fails here.</summary>
    private static void ArrowTo(LobbyWorld lobby, string name)
    {
        var world = lobby.World;
        var nav = world.Loop.Ui.Navigation;
        if (nav.Focused is null)
        {
            world.TapKey(Key.Down);
        }

        var focusable = nav.Focusable();
        var start = nav.Focused ?? throw new InvalidOperationException("No ring after an arrow.");
        var cameFrom = new Dictionary<Button, (Button From, Key Key)>();
        var queue = new Queue<Button>([start]);
        var seen = new HashSet<Button> { start };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var (key, dir) in s_arrows)
            {
                if (UiFocusNavigator.Nearest(at, dir, focusable) is { } next && seen.Add(next))
                {
                    cameFrom[next] = (at, key);
                    queue.Enqueue(next);
                }
            }
        }

        var target = focusable.FirstOrDefault(b => b.GameObject.Name == name)
            ?? throw new InvalidOperationException($"'{name}' is not focusable; focusable: {string.Join(", ", focusable.Select(b => b.GameObject.Name))}");
        var route = new List<(Button To, Key Key)>();
        for (var b = target; b != start;)
        {
            var step = cameFrom.TryGetValue(b, out var s) ? s : throw new InvalidOperationException($"The arrows never reach '{name}'.");
            route.Insert(0, (b, step.Key));
            b = step.From;
        }

        foreach (var (to, key) in route)
        {
            world.TapKey(key);
            Assert.Same(to, nav.Focused);
        }
    }

    [Theory]
    [InlineData("setting")]
    [InlineData("freecoin")]
    [InlineData("gift")]
    [InlineData("leaderboard")]
    [InlineData("profile")]
    [InlineData("play")]
    [InlineData("footer-shop")]
    [InlineData("ChestSlots")]
    public void A_lobby_pop_up_opens_with_Enter_and_closes_with_Escape(string button)
    {
        using var lobby = new LobbyWorld();
        var world = lobby.World;
        if (button == "ChestSlots")
        {
            // A locked chest: the first Enter starts its timer, the second opens its pop-up.
            lobby.ReloadLobbyWith(lobby.Chest(ball: true, 1));
            world.RunSeconds(0.5);
            ArrowTo(lobby, button);
            world.TapKey(Key.Enter);
        }

        world.RunSeconds(0.5);
        // The board opens only once the sign-in begun with the lobby has finished.
        world.RunUntilReal(() => lobby.Leaderboard.PendingSignIns == 0 && lobby.Leaderboard.PendingReports == 0);
        var lobbyButtons = world.Loop.Ui.Navigation.Focusable().Select(b => b.GameObject.Name).ToList();

        ArrowTo(lobby, button);
        world.TapKey(Key.Enter);
        List<string> Shown() => world.Loop.Ui.Navigation.Focusable().Select(b => b.GameObject.Name).ToList();

        // Some pop-ups fill in from a service first (the leaderboard), so wait for the change, not a fixed time.
        world.RunUntilReal(() => !Shown().SequenceEqual(lobbyButtons) && PopupTransition.OpenPopups.All(p => !p.IsClosing), 60);
        world.RunSeconds(0.8);
        var inside = Shown();
        Assert.NotEqual(lobbyButtons, inside);
        if (button != "footer-shop")
        {
            Assert.DoesNotContain(button, inside); // a pop-up covers its own opener; the shop is a page under the footer
        }

        world.TapKey(Key.Escape);
        world.RunUntilReal(() => PopupTransition.OpenPopups.Count == 0 && Shown().SequenceEqual(lobbyButtons), 60);
        Assert.Empty(PopupTransition.OpenPopups);
        Assert.Equal(lobbyButtons, world.Loop.Ui.Navigation.Focusable().Select(b => b.GameObject.Name).ToList());
    }
}
