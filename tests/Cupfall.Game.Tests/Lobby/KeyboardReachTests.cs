using Cupfall.Engine.Input;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

/// <summary>Every lobby pop-up opens with the arrows and Enter and closes with Escape, with no pointer at all.</summary>
public sealed class KeyboardReachTests
{
    private static void ArrowTo(LobbyWorld lobby, string name) => KeyboardWalk.ArrowTo(lobby.World, name);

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
