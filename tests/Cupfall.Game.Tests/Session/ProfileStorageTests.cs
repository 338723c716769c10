/*
 * Checks how the player's profile and the sound switches survive between runs: what quitting
 * writes, what the next run reads, how a damaged or partial record is treated, and how often
 * announced changes are written. Tests of start-up put their record into world.Prefs before Boot,
 * because the profile is read during it. The others change the live profile and then look at a new
 * run or at the file on disk. GS.OnUpdateUserData announces a change, and the write follows as
 * frames run.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class ProfileStorageTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Quitting_writes_the_profile_and_the_sound_switches(bool sound, bool vibrate, bool music)
    {
        using var world = new GameWorld().BootToLobby();
        var gs = world.Gs;
        gs.isSound = sound;
        gs.isVibrate = vibrate;
        gs.isMusic = music;
        gs._Playerinfo.Coins = 4321;

        world.Loop.Shutdown();

        var stored = world.ReadStoreFromDisk();
        // The default of -1 is neither on nor off, so a switch that was never written can't pass
        // for one that is off.
        Assert.Equal(sound ? 1 : 0, stored.GetInt("sound", -1));
        Assert.Equal(vibrate ? 1 : 0, stored.GetInt("vibrate", -1));
        Assert.Equal(music ? 1 : 0, stored.GetInt("music", -1));
        Assert.Equal(4321, JsonRecord.FromJson<PlayerDetail>(stored.GetString(GS.ProfileKey, "")).Coins);
    }

    [Fact]
    public void Coins_changed_during_a_run_are_seen_by_the_next_run()
    {
        using var world = new GameWorld().BootToLobby();
        // The changes are not announced, so it is the end of the run that has to save them.
        world.Gs._Playerinfo.Coins = 123456;
        world.Gs._Playerinfo.Diamonds = 7;
        world.Gs._Playerinfo.Username = "Ann";

        world.Restart();

        var profile = world.Gs._Playerinfo;
        Assert.Equal(("Ann", 123456.0, 7.0), (profile.Username, profile.Coins, profile.Diamonds));
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON that breaks off, whole JSON that is not an
    /// object, and objects whose fields have the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Username\":")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"Coins\":\"lots\"}")]
    [InlineData("{\"ScoreData\":5}")]
    public void Unreadable_stored_profile_is_kept_aside_and_a_fresh_guest_starts(string damaged)
    {
        using var world = new GameWorld();
        world.Prefs.SetString(GS.ProfileKey, damaged);
        world.Prefs.Save();

        world.Boot();

        var profile = world.Gs._Playerinfo;
        Assert.Matches("^Guest[0-9]+$", profile.Username);
        Assert.Equal((10000.0, 250.0), (profile.Coins, profile.Diamonds));
        // Damage is reported as a warning that names the key where the old text is kept; it must
        // not count as an error.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(GS.DamagedProfileKey, StringComparison.Ordinal));
        Assert.Equal(0, world.Log.CountAt(LogLevel.Error));

        var stored = world.ReadStoreFromDisk();
        // The default is a text that none of the cases uses, so a missing key can't pass for a
        // kept record.
        Assert.Equal(damaged, stored.GetString(GS.DamagedProfileKey, "<missing>"));
        Assert.Equal(profile.Username, JsonRecord.FromJson<PlayerDetail>(stored.GetString(GS.ProfileKey, "")).Username);
    }

    [Fact]
    public void Stored_profile_without_some_keys_keeps_the_fresh_record_defaults()
    {
        using var world = new GameWorld();
        world.Prefs.SetString(GS.ProfileKey, """{"Username":"Ann","Coins":55,"Unknown":true}""");

        world.Boot();

        var profile = world.Gs._Playerinfo;
        // Diamonds is 0 and not the 250 of a new guest: absent keys take the plain defaults of the
        // record, and the unknown key is ignored.
        Assert.Equal(("Ann", 55.0, 0.0, 0, false), (profile.Username, profile.Coins, profile.Diamonds, profile.ID, profile.ISBot));
        Assert.Null(profile.ScoreData);
        Assert.Null(profile.profileUrl);
        Assert.Same(world.Gs.Avtars[0], profile.profilePic);
        Assert.False(world.Prefs.HasKey(GS.DamagedProfileKey));
    }

    [Fact]
    public void Announced_change_reaches_the_disk_within_a_second()
    {
        using var world = new GameWorld().BootToLobby();
        // Lets the interval after any start-up write run out, so that it does not delay the write
        // measured here.
        world.RunSeconds(1.5);
        world.Gs._Playerinfo.Coins = 20500;
        var raisedAt = world.Clock.CurrentTime;

        GS.OnUpdateUserData();
        world.RunUntil(() => Stored(world).Coins == 20500, 1.1);

        Assert.InRange(world.Clock.CurrentTime - raisedAt, 0, 1.05);
    }

    [Fact]
    public void Announcements_are_coalesced_to_at_most_one_write_a_second()
    {
        using var world = new GameWorld().BootToLobby();
        world.RunSeconds(1.5);
        var before = world.Prefs.ProfileWrites.Count;

        // Ten changes over one and a half seconds.
        for (var i = 1; i <= 10; i++)
        {
            world.Gs._Playerinfo.Coins = 20000 + i;
            GS.OnUpdateUserData();
            world.RunSeconds(0.15);
        }

        // Longer than the write interval, so that the last change, still waiting when the loop
        // ends, is written too.
        world.RunSeconds(1.1);

        var writes = world.Prefs.ProfileWrites.Skip(before).Select(w => w.Time).ToList();
        // The changes and the wait span about 2.6 seconds. With a second between writes that
        // leaves room for three, for instance at 0, 1 and 2 seconds.
        Assert.InRange(writes.Count, 1, 3);
        for (var i = 1; i < writes.Count; i++)
        {
            // The small tolerance absorbs rounding in the sums of frame times.
            Assert.True(writes[i] - writes[i - 1] >= GS.ProfileWriteInterval - 1e-6, $"Writes at {writes[i - 1]:F3} s and {writes[i]:F3} s are closer than a second.");
        }

        Assert.Equal(20010, Stored(world).Coins);

        // Nothing changed since: no further writes.
        world.RunSeconds(2);
        Assert.Equal(before + writes.Count, world.Prefs.ProfileWrites.Count);
    }

    /// <summary>
    /// Opens the file anew at each call, so a test that polls it sees only what has really been
    /// written. Without a stored profile it gives a record with default values.
    /// </summary>
    private static PlayerDetail Stored(GameWorld world) =>
        JsonRecord.FromJson<PlayerDetail>(world.ReadStoreFromDisk().GetString(GS.ProfileKey, "{}"));
}
