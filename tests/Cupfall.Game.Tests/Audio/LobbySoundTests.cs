/*
 * Drives one lobby through three moments in a row and checks the clip names each one adds to the
 * audio log, with sound on and off. The moments share state: the pop-up opened by the first click
 * is the one whose table is refused, and it is closed before the chest is opened.
 */
using Cupfall.Engine.Core;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Audio;

/// <summary>The lobby's moments as a player meets them: a button, a pop-up, a table too dear, a chest opened.</summary>
public sealed class LobbySoundTests
{
    /// <summary>
    /// Notes the log's length, runs the action and returns only the names added since, so the
    /// action must not clear the log.
    /// </summary>
    private static List<string> Heard(GameWorld world, Action act)
    {
        var played = world.Audio.Played;
        var from = played.Count;
        act();
        return played.Skip(from).Select(p => p.Clip.Name).ToList();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Buttons_pop_ups_a_refused_table_and_an_opened_chest_sound_while_sound_is_on(bool soundOn)
    {
        using var lobby = new LobbyWorld();
        var world = lobby.World;
        var chest = lobby.Chest(ball: true, 2);
        chest.isRunning = true;
        chest.isCompleted = true;
        lobby.ReloadLobbyWith(chest);
        SettingSwitches.Of(world.Loop).Switch(SettingSwitches.SoundKey, soundOn);

        var play = Heard(world, () =>
        {
            world.Click("play");
            world.RunSeconds(0.6);
        });
        var selection = EngineObject.Live(SelectionUI.Inst)!;
        // With no coins the table cannot be paid for, which forces the refusal.
        world.Gs._Playerinfo.Coins = 0;
        var refused = Heard(world, () =>
        {
            world.Click(SelectionTemplate.PlayButtonName(0));
            world.RunFrames(2);
        });
        // Closing happens outside Heard, so its sounds are not counted with the chest's.
        selection.Close();
        world.RunSeconds(1);
        var opened = Heard(world, () =>
        {
            lobby.Home.Slots.Single(s => s.Place == 0).OpenDirect();
            world.RunFrames(2);
        });

        if (!soundOn)
        {
            Assert.Empty(play.Concat(refused).Concat(opened));
            return;
        }

        Assert.Equal(["click", "whoosh"], play);
        Assert.Equal(["click", "denied", "toast"], refused);
        // The chest pays coins as it opens; its reward dialog slides in.
        Assert.Equal(["chest", "coin"], opened.Take(2));
    }
}
