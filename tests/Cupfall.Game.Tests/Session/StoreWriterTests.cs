/*
 * The tests mark values through PlayerPreferences, GS.OnUpdateUserData or WriteFile, let frames
 * run, and compare the writer's state, the times of file writes and a fresh read of the file. All
 * but the payment test first run two seconds after reaching the lobby, so the interval after
 * start-up writes is over. Prefs.FailSaves makes saving fail and Prefs.HoldWrites blocks it. With
 * backgroundWrites set, writing happens on another thread, and WaitForWrites brings the test back
 * in step with it.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Economy;
using Cupfall.Game.Practice;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>How stored state reaches the disk: one writer, handed over at the end of the frame and written off
/// the frame's thread, at most once a write interval, with one failure policy.</summary>
public sealed class StoreWriterTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_payment_and_the_record_that_it_was_paid_are_never_on_disk_one_without_the_other()
    {
        _world.BootToLobby();
        var offer = FreeCoinsManager.Inst!._data;
        var before = _world.Gs._Playerinfo.Coins;
        // A write just happened, so the payment's write waits for the interval: the window in which a
        // payment saved on its own would show on disk without its record.
        GS.OnUpdateUserData();
        _world.RunFrames(1);

        _world.Click("freecoin");
        // The click and the wait come first because the next lines need FreeCoinsUI.Inst to exist.
        _world.RunSeconds(0.6);
        FreeCoinsUI.Inst!._index = 0;
        FreeCoinsUI.Inst.getCollectCoins();

        var sawPaid = false;
        // The file is read after every single frame, as a payment without its record might be on
        // disk for only a moment.
        for (var frame = 0; frame < 90; frame++)
        {
            _world.RunFrames(1);
            var disk = _world.ReadStoreFromDisk();
            var collected = disk.GetString(FreeCoinsManager.DataKey, "").Contains("\"isFreeCoinsCollected\":true", StringComparison.Ordinal);
            var coins = JsonRecord.FromJson<PlayerDetail>(disk.GetString(GS.ProfileKey, "")).Coins;
            // Compares two truths: before the write both are false, after it both are true. Either
            // one alone fails, whichever came first.
            Assert.Equal(collected, coins == before + offer.freeCoins);
            sawPaid |= collected;
        }

        // If nothing were ever written, both sides would stay false and the loop would pass, so
        // the payment must have been seen at least once.
        Assert.True(sawPaid, "the payment never reached the disk");
    }

    [Fact]
    public void Marks_in_one_frame_make_one_write_and_a_burst_waits_for_the_interval()
    {
        _world.BootToLobby();
        // The sign-in finishes off the loop's thread and stores its flag; it is let in first.
        _world.RunUntilReal(() => LeaderboardManager.Inst is { socialAuthenitcated: true });
        _world.RunSeconds(2);
        var writes = _world.Prefs.FileWrites.Count;

        // Three marks of two kinds fall in the same frame, and the file may be written only once
        // for all of them.
        PlayerPreferences.PlayerGems = 11;
        PlayerPreferences.PlayerLevel = 3;
        GS.OnUpdateUserData();
        _world.RunUntilSaved();
        Assert.Equal(writes + 1, _world.Prefs.FileWrites.Count);

        // Marked right after a write, so this one has to wait. The gap may exceed the interval by
        // one frame at most, since writes are handed over at the end of a frame.
        PlayerPreferences.PlayerGems = 12;
        _world.RunUntilSaved();
        Assert.Equal(writes + 2, _world.Prefs.FileWrites.Count);
        var gap = _world.Prefs.FileWrites[^1] - _world.Prefs.FileWrites[^2];
        Assert.InRange(gap, StoreWriter.WriteInterval - 1e-6, StoreWriter.WriteInterval + GameWorld.FrameSeconds + 1e-6);
        // The second write holds the whole store: the level 3 from the first is still there beside
        // the new 12.
        Assert.Equal((12, 3), (_world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey), _world.ReadStoreFromDisk().GetInt(PlayerPreferences.MaxLevel)));
    }

    [Fact]
    public void A_failed_write_is_logged_and_toasted_once_then_retried_at_the_next_write()
    {
        _world.BootToLobby();
        _world.RunSeconds(2);
        var writer = StoreWriter.Of(_world.Loop);
        _world.Prefs.FailSaves = true;

        // Each round outlasts the interval, so there is a new attempt to save each time, yet the
        // log and the toast below may show only one failure.
        for (var i = 0; i < 3; i++)
        {
            PlayerPreferences.PlayerGems = 40 + i;
            _world.RunSeconds(StoreWriter.WriteInterval + 0.1);
        }

        Assert.Equal("No space left on device", writer.LastError);
        Assert.Equal(_world.Gs.ProfileSaveError, writer.LastError);
        Assert.Equal(1, _world.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not save the progress", StringComparison.Ordinal)));
        Assert.Equal(1, _world.Log.Entries.Count(e => e.Message == "Toast: " + StoreWriter.NotSavedToast));
        Assert.True(_world.Prefs.IsDirty);
        // None of the values 40 to 42 reached the file, while the store stays dirty and so still
        // has them to write.
        Assert.Equal(PlayerPreferences.defaultGems, _world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey, PlayerPreferences.defaultGems));

        _world.Prefs.FailSaves = false;
        _world.Gs._Playerinfo.Coins = 777;
        GS.OnUpdateUserData();
        _world.RunUntilSaved();

        Assert.Null(writer.LastError);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "The progress was saved again.");
        var disk = _world.ReadStoreFromDisk();
        // 42 is the last value marked while saving failed (40 + 2). It arrives together with the
        // new coins, so the failure lost nothing.
        Assert.Equal((42, 777.0), (disk.GetInt(PlayerPreferences.GemsKey), JsonRecord.FromJson<PlayerDetail>(disk.GetString(GS.ProfileKey, "")).Coins));
    }

    [Fact]
    public void A_file_handed_over_is_written_atomically_kept_while_it_fails_and_counted_as_unsaved()
    {
        _world.BootToLobby();
        _world.RunSeconds(2);
        var writer = StoreWriter.Of(_world.Loop);
        var path = Path.Combine(_world.DataDir, "identity");
        // A folder where the file should be: the write cannot replace it.
        Directory.CreateDirectory(path);

        // Two contents for one path are handed over before a frame runs; the later one replaces
        // the earlier, and only "second" may end up in the file.
        writer.WriteFile(path, "first"u8.ToArray());
        writer.WriteFile(path, "second"u8.ToArray());
        _world.RunSeconds(StoreWriter.WriteInterval + GameWorld.FrameSeconds);

        Assert.StartsWith("identity: ", writer.LastError, StringComparison.Ordinal);
        Assert.True(writer.HasUnsaved);
        Assert.Equal(1, _world.Log.Entries.Count(e => e.Message == "Toast: " + StoreWriter.NotSavedToast));

        Directory.Delete(path);
        // A new mark brings about the next write, and the file that failed before is tried again
        // along with it.
        PlayerPreferences.PlayerGems = 5;
        _world.RunUntilSaved();

        Assert.Null(writer.LastError);
        Assert.False(writer.HasUnsaved);
        Assert.Equal("second", File.ReadAllText(path));
        // The pattern would also match a temporary file beside the target, so this shows that none
        // was left behind.
        Assert.Equal([path], Directory.GetFiles(_world.DataDir, "identity*"));
    }

    [Fact]
    public void A_write_that_first_fails_at_the_run_end_is_logged_and_left_unsaved_without_a_toast()
    {
        _world.BootToLobby();
        _world.RunSeconds(2);
        var writer = StoreWriter.Of(_world.Loop);
        _world.Prefs.FailSaves = true;
        PlayerPreferences.PlayerGems = 9;

        // No frame runs between the mark and this call, so the first attempt, and its failure,
        // belongs to the closing of the loop.
        _world.Loop.Dispose();

        Assert.True(writer.HasUnsaved);
        Assert.Equal("No space left on device", writer.LastError);
        Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not save the progress", StringComparison.Ordinal));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message == "Toast: " + StoreWriter.NotSavedToast);
    }

    [Fact]
    public void What_is_marked_as_the_loop_shuts_down_still_reaches_the_disk()
    {
        _world.BootToLobby();
        _world.RunSeconds(2);
        // These fields are changed directly and nothing is announced, so the shutdown itself must
        // collect the managers' data before the last write.
        FreeCoinsManager.Inst!._data.freeCoins = 9999;
        ChestManager.Inst!._data.currentBallId = "1003";
        PlayerPreferences.PlayerGems = 55;

        _world.Loop.Dispose();

        // Opens the file by its path as a separate store, so the values come from disk and not
        // from the memory of the closed loop.
        var disk = PreferencesStore.OpenReadOnly(_world.PrefsPath, new MemoryLog());
        Assert.Contains("\"freeCoins\":9999", disk.GetString(FreeCoinsManager.DataKey, ""), StringComparison.Ordinal);
        Assert.Contains("\"currentBallId\":\"1003\"", disk.GetString(ChestManager.DataKey, ""), StringComparison.Ordinal);
        Assert.Equal(55, disk.GetInt(PlayerPreferences.GemsKey));
    }

    [Fact]
    public void Frames_go_on_while_the_disk_is_written_and_the_loop_shutting_down_waits_for_every_write_in_order()
    {
        // Background writing is chosen in the constructor, so this test needs a world of its own
        // instead of the shared field.
        using var world = new GameWorld(backgroundWrites: true).BootToLobby();
        world.RunSeconds(2);
        var writer = StoreWriter.Of(world.Loop);
        // Finishes earlier writes before the hold is set, so that the write held below is the one
        // for 55.
        writer.WaitForWrites();
        using var disk = new ManualResetEventSlim();
        world.Prefs.HoldWrites = disk;

        PlayerPreferences.PlayerGems = 55;
        world.RunSeconds(StoreWriter.WriteInterval + 0.1);
        // The write is on its way and held; the frames did not wait for it.
        Assert.True(writer.IsPending);
        Assert.True(writer.HasUnsaved);
        // The frames have run past the interval while the held write is still unfinished, so the
        // file can't show 55 yet.
        Assert.NotEqual(55, world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, world.Prefs.WriteThreads);

        // Marked while the write of 55 is held, so closing must finish that one first and then
        // write 56; in the other order the file would end with 55.
        PlayerPreferences.PlayerGems = 56;
        // The disk lets go only once the loop is already waiting for it.
        var letGo = new Thread(() =>
        {
            Thread.Sleep(50);
            disk.Set();
        });
        letGo.Start();
        // Dispose has to block until the other thread sets the event and both writes are done, or
        // the file would not hold 56 afterwards.
        world.Loop.Dispose();
        letGo.Join();

        Assert.False(writer.HasUnsaved);
        Assert.Equal(56, world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey));
        Assert.Equal(0, world.Log.CountAt(LogLevel.Error));
    }

    [Fact]
    public void A_write_that_fails_on_the_writing_thread_is_reported_once_on_the_loops_thread_and_nothing_is_lost()
    {
        using var world = new GameWorld(backgroundWrites: true).BootToLobby();
        world.RunSeconds(2);
        var writer = StoreWriter.Of(world.Loop);
        writer.WaitForWrites();
        var loopThread = Environment.CurrentManagedThreadId;
        var toastThreads = new List<int>();
        var toast = writer.ShowNotice;
        // Wraps the existing notice to note the thread it is called on, and still passes the text
        // on.
        writer.ShowNotice = text =>
        {
            toastThreads.Add(Environment.CurrentManagedThreadId);
            toast?.Invoke(text);
        };
        world.Prefs.FailSaves = true;

        for (var i = 0; i < 3; i++)
        {
            PlayerPreferences.PlayerGems = 70 + i;
            world.RunSeconds(StoreWriter.WriteInterval + 0.1);
            // Lets the attempt of this round fail before the next value is marked, so the three
            // rounds are three separate attempts.
            writer.WaitForWrites();
        }

        Assert.Equal(1, world.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Could not save the progress: No space left on device"));
        // A list with one element checks two things: the toast came once, and on the thread that
        // runs the loop.
        Assert.Equal([loopThread], toastThreads);
        Assert.DoesNotContain(loopThread, world.Prefs.WriteThreads);
        Assert.True(world.Prefs.IsDirty);
        Assert.True(writer.HasUnsaved);

        world.Prefs.FailSaves = false;
        // No new mark is made here; the value 72 (70 + 2) kept from the failed attempts is enough
        // to bring about the write.
        world.RunUntilSaved();

        Assert.Null(writer.LastError);
        Assert.Equal(72, world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey));
        Assert.Contains(world.Log.Entries, e => e.Message == "The progress was saved again.");
    }

    [Fact]
    public void A_scene_change_writes_what_was_marked_at_once_without_holding_back_the_next_write()
    {
        _world.BootToLobby();
        _world.RunSeconds(2);
        PlayerPreferences.PlayerGems = 33;
        GS.OnUpdateUserData();
        // The interval had run out, so this frame writes 33 and starts a new interval. The 34
        // marked next would have to wait for its end if the scene did not change.
        _world.RunFrames(1);
        PlayerPreferences.PlayerGems = 34;

        _world.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        _world.RunFrames(1);

        Assert.Equal(34, _world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey));
        var writes = _world.Prefs.FileWrites.Count;
        PlayerPreferences.PlayerGems = 35;
        // One interval is enough for 35 to arrive, so the extra write at the scene change did not
        // push the next regular one back.
        _world.RunSeconds(StoreWriter.WriteInterval);
        Assert.Equal(35, _world.ReadStoreFromDisk().GetInt(PlayerPreferences.GemsKey));
        Assert.True(_world.Prefs.FileWrites.Count > writes);
    }
}
