/*
 * Drives the result screen, the settings and the shop by key presses alone. Each test brings up a
 * screen, waits for its animation to end, has KeyboardWalk check that the arrows reach the
 * buttons, then presses one by name and checks the effect. The waits matter, because what can be
 * focused changes while a reveal or a pop-up is still moving.
 */
using Cupfall.Engine.Input;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Settings;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

/// <summary>Screens past the lobby's first page, reached and used with the arrows, Enter and Escape alone: every
/// button on them within the ring's reach, and the one that leads on pressed by Enter.</summary>
public sealed class KeyboardScreensTests
{
    [Fact]
    public void The_result_screen_skips_its_reveal_with_Enter_and_its_lobby_button_is_reached_by_the_arrows()
    {
        using var lobby = new LobbyWorld();
        var world = lobby.World;
        var gs = lobby.Gs;
        gs.CurrentTableTotalprize = 600;
        gs.Players.Clear();
        for (var k = 1; k <= 6; k++)
        {
            // The player takes second place; the other five are bots, Guest101 and Guest103 to
            // Guest106.
            gs.Players.Add(k == 2 ? gs._Playerinfo : new PlayerDetail { Username = "Guest" + (100 + k), ISBot = true, ID = k + 1, profilePic = gs.Avtars[k] });
        }

        world.Loop.Instantiate(gs.ResultUI!);
        world.RunFrames(2);
        world.TapKey(Key.Enter);
        world.RunSeconds(1);

        KeyboardWalk.AssertEveryButtonReachable(world, "result screen");
        // Once the reveal is over the skip button must leave the focus ring, or the arrows would
        // still stop on it.
        Assert.DoesNotContain(world.Loop.Ui.Navigation.Focusable(), b => b.GameObject.Name == ResultTemplate.SkipButtonName);
        KeyboardWalk.Press(world, ResultTemplate.LobbyButtonName);
        // The scene index may already be the lobby's while the result is showing, so the wait also
        // asks for no pending load and no result screen.
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex && !world.Loop.Scenes.IsLoadPending && ResultUI.Inst is null, 5);
    }

    [Fact]
    public void The_settings_switches_and_the_shop_page_are_worked_from_the_keyboard()
    {
        using var lobby = new LobbyWorld();
        var world = lobby.World;
        world.RunSeconds(0.5);

        KeyboardWalk.Press(world, "setting");
        world.RunUntil(() => SettingUI.Inst is not null && PopupTransition.OpenPopups.All(p => !p.IsClosing), 5);
        // Not closing does not yet mean fully open, so the slide gets time to finish before the
        // buttons are walked.
        world.RunSeconds(0.8);
        KeyboardWalk.AssertEveryButtonReachable(world, "settings");
        // Read first so that the check is for a flip, whichever way the switch stood.
        var preview = SettingUI.Inst!.isPreview;
        KeyboardWalk.Press(world, "preview");
        Assert.Equal(!preview, SettingUI.Inst.isPreview);
        KeyboardWalk.Press(world, "palette");
        Assert.Equal(1, world.Prefs.GetInt("palette", 0));
        world.TapKey(Key.Escape);
        world.RunUntil(() => PopupTransition.OpenPopups.Count == 0, 5);

        KeyboardWalk.Press(world, "footer-shop");
        world.RunSeconds(1);
        KeyboardWalk.AssertEveryButtonReachable(world, "shop");
        world.TapKey(Key.Escape);
        world.RunSeconds(1);
        // The play button can be focused again only if Escape led back from the shop to the first
        // page.
        Assert.Contains(world.Loop.Ui.Navigation.Focusable(), b => b.GameObject.Name == "play");
    }
}
