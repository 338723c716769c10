/*
 * Checks what a player gets on a first start and what a second start over the same stored data
 * brings back. The tests boot a GameWorld, read the live profile through world.Gs and hold it
 * against the store as read from disk, so a value that lives only in memory does not pass. Boot
 * stops with the startup scene active, while BootToLobby goes on to the lobby. Restart begins
 * another run, after which the profile has to be fetched again through world.Gs.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed partial class FirstRunTests
{
    // Public fields in declaration order, no whitespace; the picture is only an in-memory handle.
    [GeneratedRegex("""^\{"ID":0,"Username":"Guest(\d+)","Coins":10000,"Diamonds":250,"profileUrl":"","profilePic":\{"instanceID":\d+\},"ISBot":false,"ScoreData":\{"HitCounter":0,"WinCounter":0\}\}$""")]
    private static partial Regex FreshGuestRecord();

    [Fact]
    public void First_run_makes_and_stores_a_guest_profile_before_any_input()
    {
        using var world = new GameWorld().Boot();

        var profile = world.Gs._Playerinfo;
        Assert.Matches("^Guest[0-9]+$", profile.Username);
        Assert.Equal(10000, profile.Coins);
        Assert.Equal(250, profile.Diamonds);
        Assert.Same(world.Gs.Avtars[0], profile.profilePic);

        var stored = world.ReadStoreFromDisk().GetString(GS.ProfileKey, "");
        var match = FreshGuestRecord().Match(stored);
        Assert.True(match.Success, $"Stored profile has the wrong form: {stored}");
        Assert.Equal(profile.Username, "Guest" + match.Groups[1].Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Guest_number_is_from_100_to_1998(int seed)
    {
        using var world = new GameWorld(seed: seed).Boot();
        // NumberStyles.None admits digits only, so a sign or a space after the prefix throws
        // instead of slipping through the range check.
        var number = int.Parse(world.Gs._Playerinfo.Username["Guest".Length..], NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.InRange(number, 100, 1998);
    }

    [Fact]
    public void Lobby_opens_two_seconds_after_start_up_and_the_session_object_survives()
    {
        using var world = new GameWorld().Boot();
        var gs = world.Gs;
        Assert.Equal(CupfallGame.StartupSceneIndex, world.ActiveSceneIndex);

        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 3);

        // The lower bound proves that the lobby did not open early; the tenth of a second above it
        // leaves room for a few frames.
        Assert.InRange(world.Clock.CurrentTime, 2.0, 2.1);
        Assert.Same(gs, GS.Inst);
        Assert.True(gs.IsAlive);
        // Exactly one GS may remain: zero would mean the scene change destroyed it, two that the
        // lobby brought its own.
        Assert.Equal(1, world.Loop.AllObjects().Count(o => o.GetComponent<GS>() is not null));
    }

    [Fact]
    public void Second_run_reads_the_stored_profile_and_shows_the_first_avatar()
    {
        using var world = new GameWorld().BootToLobby();
        var name = world.Gs._Playerinfo.Username;
        // A fresh guest has an empty profileUrl, so this path can reach the second run only
        // through the stored record.
        world.Gs._Playerinfo.profileUrl = world.Gs.tempProfilePath;

        world.Restart();

        var profile = world.Gs._Playerinfo;
        Assert.Equal(name, profile.Username);
        Assert.Equal(world.DataDir + "/profilepic.png", profile.profileUrl);
        Assert.Same(world.Gs.Avtars[0], profile.profilePic);
        // Reading an existing profile writes nothing back.
        Assert.Empty(world.Prefs.ProfileWrites);
    }
}
