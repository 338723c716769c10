/*
 * Exercises the chest inventory through a booted GameWorld: what a new player owns, how grants
 * fill the waiting slots, how timers run and read, and what survives a restart or damaged stored
 * text. ChestManager keeps the live data in _data and the number of the last item granted per kind
 * in two preference counters, so many tests check both. Values that a start must read are put into
 * Prefs before Boot, and stored results are read back from disk.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Economy;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Economy;

public sealed class ChestInventoryTests
{
    /// <summary>
    /// Compared character for character with the stored text, so the field names, their order and
    /// the number format are all part of the expected save format.
    /// </summary>
    private const string FirstRunText =
        """{"_slots":[],"myBalls":[{"isRunning":false,"isCompleted":false,"chestID":"1000","chestName":"Classic White","remainingSecond":900,"diamondsToUnlock":5,"extraCoinsBonus":200,"extraDiamondBonus":0,"type":"ball"}]"""
        + ""","myClubs":[{"isRunning":false,"isCompleted":false,"chestID":"2000","chestName":"Starter Putter","remainingSecond":900,"diamondsToUnlock":5,"extraCoinsBonus":200,"extraDiamondBonus":0,"type":"clubs"}],"currentBallId":"1000","currentClubId":"2000"}""";

    /// <summary>
    /// Looks the manager up on each use, so code after a Restart reads the new run's inventory and
    /// not one held from before.
    /// </summary>
    private static ChestManager Chests => ChestManager.Inst ?? throw new InvalidOperationException("No inventory.");

    [Fact]
    public void First_run_owns_and_uses_the_first_ball_and_club_with_empty_slots_and_stores_them_at_quit()
    {
        using var world = new GameWorld().Boot();

        var data = Chests._data;
        Assert.Empty(data._slots);
        Assert.Equal("1000", Assert.Single(data.myBalls).chestID);
        Assert.Equal("2000", Assert.Single(data.myClubs).chestID);
        Assert.Equal(("1000", "2000"), (data.currentBallId, data.currentClubId));

        // Disposing the loop plays the part of quitting; the store is read from disk only
        // afterwards, so the check covers what the shutdown wrote.
        world.Loop.Dispose();
        Assert.Equal(FirstRunText, world.ReadStoreFromDisk().GetString(ChestManager.DataKey, ""));
    }

    [Fact]
    public void Both_catalogues_hold_eight_or_more_consecutive_items_each_with_its_picture()
    {
        using var world = new GameWorld().Boot();

        foreach (var (catalogue, first, type) in new[] { (Chests.golfBallChestData, 1000, "ball"), (Chests.golfClubsChestData, 2000, "clubs") })
        {
            Assert.True(catalogue.Count >= 8, $"only {catalogue.Count} {type} items");
            for (var i = 0; i < catalogue.Count; i++)
            {
                var item = catalogue[i];
                // Ids run on from 1000 or 2000 without a gap, which lets other tests find an item
                // by index: 1004 is entry 4 of the ball catalogue.
                Assert.Equal((first + i).ToString(System.Globalization.CultureInfo.InvariantCulture), item.chestID);
                Assert.Equal(type, item.type);
                Assert.False(string.IsNullOrWhiteSpace(item.chestName));
                Assert.Equal(item.chestID, item.getSprites?.Name);
            }

            // A longer chest costs more to open at once and pays more.
            for (var i = 2; i < catalogue.Count; i++)
            {
                // The loop begins by comparing entry 2 with entry 1, so the starting item at entry
                // 0 takes no part in the ordering.
                Assert.True(catalogue[i].remainingSecond > catalogue[i - 1].remainingSecond, $"{type} {i} is not slower than {i - 1}");
                Assert.True(catalogue[i].diamondsToUnlock > catalogue[i - 1].diamondsToUnlock, $"{type} {i} is not dearer than {i - 1}");
                Assert.True(catalogue[i].extraCoinsBonus > catalogue[i - 1].extraCoinsBonus, $"{type} {i} pays no more than {i - 1}");
            }
        }

        // A warning that mentions settings/ would mean the catalogues had trouble with their
        // settings, and the checks above might then have passed on other data.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("settings/", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_ball_counter_at_1003_a_ball_chest_holds_item_1004_and_the_counter_becomes_1004()
    {
        using var world = new GameWorld();
        // The counter names the last ball item granted, so 1003 makes 1004 the next one. It is set
        // before Boot so that the manager starts with it.
        world.Prefs.SetInt(ChestManager.BallCounterKey, 1003);
        world.Boot();

        Assert.True(Chests.Grant(isBall: true));

        var chest = Assert.Single(Chests._data._slots);
        Assert.Equal(("1004", "Candy Twist", "ball"), (chest.chestID, chest.chestName, chest.type));
        Assert.Equal((false, false, 7200.0), (chest.isRunning, chest.isCompleted, chest.remainingSecond));
        // The slot must hold its own object: its timer and flags change while it waits, and
        // sharing the catalogue entry would change the item for later grants too.
        Assert.NotSame(Chests.golfBallChestData[4], chest);
        world.RunUntilSaved();
        var disk = world.ReadStoreFromDisk();
        Assert.Equal(1004, disk.GetInt(ChestManager.BallCounterKey));
        Assert.Contains("\"chestID\":\"1004\"", disk.GetString(ChestManager.DataKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void With_four_chests_waiting_a_grant_adds_nothing_and_leaves_both_counters()
    {
        using var world = new GameWorld().Boot();
        Assert.True(Chests.Grant(isBall: true));
        Assert.True(Chests.Grant(isBall: false));
        Assert.True(Chests.Grant(isBall: false));
        Assert.True(Chests.Grant(isBall: true));

        // Four slots are taken, so both kinds are refused and AddChestData, which picks the kind
        // itself, must leave things alone as well. A counter that moved on a refusal would skip an
        // item for good.
        Assert.False(Chests.Grant(isBall: true));
        Assert.False(Chests.Grant(isBall: false));
        Chests.AddChestData();

        Assert.Equal(["1001", "2001", "2002", "1002"], Chests._data._slots.Select(c => c.chestID));
        Assert.Equal(1002, world.Prefs.GetInt(ChestManager.BallCounterKey));
        Assert.Equal(2002, world.Prefs.GetInt(ChestManager.ClubCounterKey));
    }

    [Fact]
    public void A_used_up_kind_gives_nothing_and_the_other_kind_is_not_tried()
    {
        using var world = new GameWorld();
        // After 1007 the next ball would be 1008, which the catalogue does not offer, so the grant
        // must fail.
        world.Prefs.SetInt(ChestManager.BallCounterKey, 1007);
        world.Boot();

        Assert.False(Chests.Grant(isBall: true));

        Assert.Empty(Chests._data._slots);
        Assert.Equal(1007, world.Prefs.GetInt(ChestManager.BallCounterKey));
        // The club counter key is still absent, which shows that the refused ball grant did not
        // turn into a club grant.
        Assert.False(world.Prefs.HasKey(ChestManager.ClubCounterKey));
    }

    [Fact]
    public void Four_grants_in_ten_are_balls()
    {
        using var world = new GameWorld().Boot();
        var balls = 0;
        for (var i = 0; i < 1000; i++)
        {
            // Slots and counters are reset on each pass; otherwise the four-slot limit, and later
            // a used-up kind, would block grants and spoil the count.
            Chests._data._slots.Clear();
            world.Prefs.DeleteKey(ChestManager.BallCounterKey);
            world.Prefs.DeleteKey(ChestManager.ClubCounterKey);
            Chests.AddChestData();
            balls += Assert.Single(Chests._data._slots).type == "ball" ? 1 : 0;
        }

        // A share of 0.4 over 1000 draws gives about 400 balls with a standard deviation near
        // 15.5, so the range allows a little over three deviations either way.
        Assert.InRange(balls, 350, 450);
    }

    [Fact]
    public void Started_timers_tick_with_frame_time_and_complete_at_zero()
    {
        using var world = new GameWorld().Boot();
        var slots = Chests._data._slots;
        slots.Add(new ChestSlotData { chestID = "1001", type = "ball", isRunning = true, remainingSecond = 0.5 });
        slots.Add(new ChestSlotData { chestID = "2001", type = "clubs", isRunning = true, remainingSecond = 2 });
        slots.Add(new ChestSlotData { chestID = "2002", type = "clubs", remainingSecond = 2 });

        // The first timer has 0.5 s left and must stop at 0, not -0.2. The second goes from 2 to
        // 1.3, rounded here because the subtraction is not exact in floating point.
        Chests.AdvanceTimers(0.7);
        Assert.Equal((0.0, true), (slots[0].remainingSecond, slots[0].isCompleted));
        Assert.Equal((1.3, false), (Math.Round(slots[1].remainingSecond, 9), slots[1].isCompleted));

        // Now the time comes from frames instead of a direct call: 1.5 s is more than the 1.3 s
        // left. The third chest was never started, so it keeps its 2 s.
        world.RunSeconds(1.5);
        Assert.Equal((0.0, true), (slots[1].remainingSecond, slots[1].isCompleted));
        Assert.Equal((2.0, false), (slots[2].remainingSecond, slots[2].isCompleted));
    }

    /// <summary>
    /// A waiting chest shows one whole unit, cut down: 5400 s is 1.5 hours and reads 1 HOURS. A
    /// running chest shows two units, and an exact boundary stays in the smaller one: 3600 reads
    /// 60m 0sec and 60 reads 60sec, while 3660.5 reads 1h 1min. A completed chest reads OPEN
    /// whether or not it is marked as running.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5400, "1 HOURS")]
    [InlineData(false, false, 300, "5 MINUTES")]
    [InlineData(false, false, 45, "45 SECONDS")]
    [InlineData(false, false, 28800, "8 HOURS")]
    [InlineData(false, false, 0.5, "0sec")]
    [InlineData(true, false, 3723, "1h 2min")]
    [InlineData(true, false, 3600, "60m 0sec")]
    [InlineData(true, false, 3660.5, "1h 1min")]
    [InlineData(true, false, 90, "1m 30sec")]
    [InlineData(true, false, 60, "60sec")]
    [InlineData(true, false, 45.9, "45sec")]
    [InlineData(true, false, 0, "0sec")]
    [InlineData(true, true, 0, "OPEN")]
    [InlineData(false, true, 900, "OPEN")]
    public void Timer_text(bool running, bool completed, double seconds, string expected)
    {
        var chest = new ChestSlotData { isRunning = running, isCompleted = completed, remainingSecond = seconds };
        Assert.Equal(expected, chest.getTimer);
    }

    [Fact]
    public void A_club_is_named_Golf_Clubs_whatever_its_name_and_a_ball_by_its_own()
    {
        Assert.Equal("Golf Clubs", new ChestSlotData { type = "clubs", chestName = "Royal Crown" }.getName);
        Assert.Equal("Royal Crown", new ChestSlotData { type = "ball", chestName = "Royal Crown" }.getName);
    }

    [Fact]
    public void A_running_chest_resumes_after_a_restart_with_the_time_it_had_left()
    {
        using var world = new GameWorld().Boot();
        Assert.True(Chests.Grant(isBall: true));
        Assert.True(Chests.Grant(isBall: false));
        var running = Chests._data._slots[0];
        running.isRunning = true;
        running.remainingSecond = 600;
        Chests._data.currentClubId = "2001";
        world.RunSeconds(10);
        // The waiting chest is kept as JSON text, so the comparison after the restart covers its
        // stored fields together and not just the time.
        var waiting = Engine.Storage.JsonRecord.ToJson(Chests._data._slots[1]);

        // An hour passes while the game is closed; only the time it ran counts (the new run's first frame too).
        world.Restart();

        // 600 s less the 10 s played leaves 590; up to two frames more may have been counted
        // around the restart.
        Assert.InRange(Chests._data._slots[0].remainingSecond, 590 - (2 * GameWorld.FrameSeconds), 590);
        Assert.True(Chests._data._slots[0].isRunning);
        Assert.Equal(waiting, Engine.Storage.JsonRecord.ToJson(Chests._data._slots[1]));
        // The time left is a little under 590 s and the text cuts fractions off, so 589 whole
        // seconds read as 9 minutes 49.
        Assert.Equal("9m 49sec", Chests._data._slots[0].getTimer);
        Assert.Equal("30 MINUTES", Chests._data._slots[1].getTimer);
        Assert.Equal("2001", Chests._data.currentClubId);
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, a root that is not an object, a
    /// list field holding a string, and a number field holding a word inside a slot.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"_slots":"full","myBalls":[]}""")]
    [InlineData("""{"_slots":[{"remainingSecond":"soon"}]}""")]
    public void Stored_text_that_cannot_be_read_is_kept_aside_and_the_player_starts_afresh(string damaged)
    {
        using var world = new GameWorld();
        world.Prefs.SetString(ChestManager.DataKey, damaged);
        world.Prefs.SetInt(ChestManager.BallCounterKey, 1005);
        world.Boot();

        Assert.Equal(FirstRunText, Engine.Storage.JsonRecord.ToJson(Chests._data));
        var disk = world.ReadStoreFromDisk();
        Assert.Equal(damaged, disk.GetString(ChestManager.DamagedDataKey, ""));
        Assert.Equal(FirstRunText, disk.GetString(ChestManager.DataKey, ""));
        // The counter of 1005 belongs to the lost inventory and must go with it. The grant below
        // therefore gives 1001; a surviving counter would give 1006 and skip the items before it.
        Assert.False(disk.HasKey(ChestManager.BallCounterKey));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(ChestManager.DamagedDataKey, StringComparison.Ordinal));
        Assert.True(Chests.Grant(isBall: true));
        Assert.Equal("1001", Chests._data._slots[0].chestID);
    }
}
