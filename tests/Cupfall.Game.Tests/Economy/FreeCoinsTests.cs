/*
 * Tests the free-coins offer from its draw to its replacement: the amounts, the free reward's
 * cooldown, the four video rewards taken in order, and the dates that decide when a new offer is
 * due. FreeCoinsManager holds the current offer and replaces it during a frame, and FreeCoinsUI
 * shows and collects it. Tests therefore move the wall clock or edit the offer first, then run a
 * frame, and only then read the result. Pure rules, such as rounding and time texts, are checked
 * on FreeCoinData and OfferDates directly.
 */
using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Economy;

public sealed class FreeCoinsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads through the manager each time, so it follows a redraw or a restart. A test that wants
    /// to compare with the former offer has to keep its own reference.
    /// </summary>
    private static FreeCoinData Offer => FreeCoinsManager.Inst!._data;

    /// <summary>
    /// Expects the lobby to be showing. The 0.6 s after the click lets the pop-up come up before
    /// its instance is read.
    /// </summary>
    private FreeCoinsUI OpenPopup()
    {
        _world.Click("freecoin");
        _world.RunSeconds(0.6);
        return FreeCoinsUI.Inst!;
    }

    /// <summary>
    /// Rounding to whole ticks makes fractional steps add up exactly, so a test can land right on
    /// the end of a period.
    /// </summary>
    private void AdvanceWallClock(double seconds) => _world.WallClock.Now = _world.WallClock.Now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    /// <summary>
    /// The drawn amounts depend on the seed, so the checks are rules that hold for any draw: range,
    /// multiple of 25, and the fixed ratios between rewards. The date is exact because the world's
    /// wall clock is set by the test support.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void A_first_start_draws_an_offer_on_its_first_frame_and_stores_it(int seed)
    {
        using var world = new GameWorld(seed: seed);
        world.Boot();
        world.RunFrames(1);

        var offer = FreeCoinsManager.Inst!._data;
        Assert.Equal(1, offer._counter);
        Assert.InRange(offer.freeCoins, 100, 250);
        Assert.Equal(0, offer.freeCoins % 25);
        Assert.Equal((offer.freeCoins * 2, offer.freeCoins * 4), (offer.firstCoins, offer.secondCoins));
        Assert.InRange(offer.firstDiamonds, 5, 19);
        Assert.Equal(offer.firstDiamonds * 2, offer.secondDiamonds);
        Assert.Equal("2026-12-01T12:00:00+00:00", offer.startDateString);
        Assert.StartsWith("{\"freeCoins\":" + offer.freeCoins + ",\"startFreeDateString\":\"\",\"isFreeCoinsCollected\":false,", world.ReadStoreFromDisk().GetString(FreeCoinsManager.DataKey, ""));
    }

    /// <summary>
    /// A multiple of 25 stays as it is, while 101 goes up to 125 and 249 to 250. The video rewards
    /// are doubled from the raised amount: 101 gives 250 and 500, not 202 and 404.
    /// </summary>
    [Theory]
    [InlineData(101, 125, 250, 500)]
    [InlineData(100, 100, 200, 400)]
    [InlineData(125, 125, 250, 500)]
    [InlineData(249, 250, 500, 1000)]
    public void A_coin_draw_is_raised_to_the_next_multiple_of_25(int draw, int free, int first, int second)
    {
        var offer = FreeCoinData.Drawn(draw, 7, new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

        Assert.Equal((free, first, second), (offer.freeCoins, offer.firstCoins, offer.secondCoins));
        Assert.Equal((7, 14), (offer.firstDiamonds, offer.secondDiamonds));
    }

    [Fact]
    public void The_free_reward_pays_at_once_and_its_cooldown_reads_04_59_then_00_45_then_comes_back()
    {
        _world.BootToLobby();
        // Overrides the period from the settings, so the count-down below starts from five
        // minutes.
        FreeCoinsManager.Inst!.FreeResetSeconds = 300;
        var coins = _world.Gs._Playerinfo.Coins;
        var ui = OpenPopup();
        Assert.Equal("Collect Now!", ui.freeCoinColelctTxt!.Text);

        // Collected 0.4 s into a second: the stored time drops the fraction, the count-down must not.
        AdvanceWallClock(0.4);
        _world.Click("free");
        Assert.Equal(coins + Offer.freeCoins, _world.Gs._Playerinfo.Coins);
        Assert.Equal("You successfully get " + GS.FormatNumber(Offer.freeCoins) + " coins.", NativeDialogs.Open[^1].Message);
        NativeDialogs.Open[^1].Choose(NativeDialogs.Open[^1].Choices[0]);

        // Counted from the stored whole second, 0.4 + 0.2 = 0.6 s have passed. That leaves 299.4
        // s, which is cut down to 04:59.
        AdvanceWallClock(0.2);
        _world.RunFrames(1);
        Assert.Equal("Available in 04:59", ui.freeCoinColelctTxt.Text);
        Assert.False(ui.optionsBg[0]!.Interactable);

        // Now 254.6 s have passed and 45.4 s are left, shown as 00:45.
        AdvanceWallClock(254);
        _world.RunFrames(1);
        Assert.Equal("Available in 00:45", ui.freeCoinColelctTxt.Text);

        // The steps add up to exactly 300 s since the stored second, so the cooldown ends on the
        // boundary itself and the stored date is cleared.
        AdvanceWallClock(45.4);
        _world.RunFrames(1);
        Assert.Equal("Collect Now!", ui.freeCoinColelctTxt.Text);
        Assert.True(ui.optionsBg[0]!.Interactable);
        Assert.Equal("", Offer.startFreeDateString);
    }

    /// <summary>
    /// Minutes do not roll over into hours: 6000 s reads 100:00. With 300 s, 240 elapsed leaves
    /// 01:00 and one second more leaves 00:59.
    /// </summary>
    [Theory]
    [InlineData(6000, 0, "100:00")]
    [InlineData(300, 0, "05:00")]
    [InlineData(300, 240, "01:00")]
    [InlineData(300, 241, "00:59")]
    public void The_cooldown_text_shows_whole_minutes_and_seconds_left(int cooldown, int elapsed, string text)
    {
        var collected = new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.FromHours(2));
        var offer = new FreeCoinData { isFreeCoinsCollected = true, startFreeDateString = OfferDates.ToText(collected) };

        Assert.Equal(text, offer.ResetFreeTimeAt(collected.AddSeconds(elapsed), cooldown));
        // Asking for the text while time is left must not release the reward early.
        Assert.True(offer.isFreeCoinsCollected);
    }

    /// <summary>
    /// The elapsed value is written as the period less the time left: 3601 s left reads 1h 0min,
    /// 3599 reads 59m 59sec, and under a minute only seconds remain.
    /// </summary>
    [Theory]
    [InlineData(86400, 0, "24h 0min")]
    [InlineData(86400, 86400 - 3601, "1h 0min")]
    [InlineData(86400, 86400 - 3599, "59m 59sec")]
    [InlineData(86400, 86400 - 45, "45sec")]
    public void The_reset_text_counts_down_in_hours_minutes_or_seconds(int period, int elapsed, string text)
    {
        var drawn = new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero);
        var offer = FreeCoinData.Drawn(150, 9, drawn);

        Assert.Equal(text, offer.ResetTimeAt(drawn.AddSeconds(elapsed), period));
    }

    [Fact]
    public void The_four_videos_can_only_be_taken_in_order_and_diamonds_are_reported_as_Reward_Coins()
    {
        _world.BootToLobby();
        var ui = OpenPopup();
        var diamonds = _world.Gs._Playerinfo.Diamonds;

        for (var step = 1; step <= 4; step++)
        {
            // Entry 0 of optionsBg is the free reward, so videos 1 to 4 match their index here.
            // The faces list below starts at zero, hence the shift by one.
            Assert.Equal([step], Enumerable.Range(1, 4).Where(i => ui.optionsBg[i]!.Interactable));
            // Every locked video, coins or diamonds, wears the one locked colour; the open one its own.
            var faces = Enumerable.Range(1, 4).Select(i => ((Image)ui.optionButtons[i]!.Value.Button.TargetGraphic!).Color).ToList();
            Assert.All(faces.Where((_, i) => i + 1 != step), c => Assert.Equal(FreeCoinsUI.LockedStyle.Face, c));
            Assert.Equal(ui.optionButtons[step]!.Value.Style.Face, faces[step - 1]);
            // Sets the step and calls the paying method directly, which leaves the video itself
            // out; the route through a watched video is covered in the gift tests.
            ui._index = step;
            ui.getCollectCoins();
            _world.RunFrames(1);
            var dialog = NativeDialogs.Open[^1];
            Assert.Equal("Reward Coins", dialog.Title);
            // Steps 1 and 2 pay coins, 3 and 4 diamonds, but the dialog title is the same for
            // both.
            Assert.EndsWith(step <= 2 ? " coins by View Ad." : " diamonds by View Ad.", dialog.Message);
            dialog.Choose(dialog.Choices[0]);
        }

        _world.RunFrames(1);
        Assert.DoesNotContain(ui.optionsBg.Skip(1), g => g!.Interactable);
        Assert.Equal(diamonds + Offer.firstDiamonds + Offer.secondDiamonds, _world.Gs._Playerinfo.Diamonds);
        Assert.Equal(["Collected", "Collected", "Collected", "Collected"], ui.optionStates.Select(l => l!.Text));
        _world.RunUntilSaved();
        Assert.Contains("\"isSecondDiamondCollected\":true", _world.ReadStoreFromDisk().GetString(FreeCoinsManager.DataKey, ""));

        // A reward delivered twice pays once.
        ui._index = 4;
        ui.getCollectCoins();
        Assert.Equal(diamonds + Offer.firstDiamonds + Offer.secondDiamonds, _world.Gs._Playerinfo.Diamonds);
    }

    [Fact]
    public void Without_a_video_ready_the_toast_says_so_and_nothing_changes()
    {
        // The ad network's load never reports back, so no video is ready.
        _world.BootToLobbyWithAdEvents(new HeldAdEvents());
        var ui = OpenPopup();
        var coins = _world.Gs._Playerinfo.Coins;

        // Goes in through onCollect, the entry that needs a ready video, unlike the ladder test
        // that calls the paying step itself.
        ui.onCollect(1);
        _world.RunFrames(1);

        Assert.Contains(_world.Log.Entries, e => e.Message == "Toast: Reward video not available!");
        Assert.Equal(coins, _world.Gs._Playerinfo.Coins);
        Assert.False(Offer.isFirstCoinCollected);
    }

    [Fact]
    public void The_whole_period_passed_while_the_game_was_closed_gives_a_new_offer_with_everything_available()
    {
        _world.Boot();
        _world.RunFrames(1);
        var first = Offer.startDateString;
        Offer.isFreeCoinsCollected = true;
        Offer.startFreeDateString = first;
        Offer.isFirstCoinCollected = true;

        // One second short of the period the offer must survive a restart with its collected
        // flags; the single second added below reaches the period exactly and must replace it.
        _world.WallClock.Now = _world.WallClock.Now.AddSeconds(FreeCoinsManager.Inst!.ResetSeconds - 1);
        _world.Restart();
        _world.RunFrames(1);
        Assert.Equal(first, Offer.startDateString);
        Assert.True(Offer.isFirstCoinCollected);

        AdvanceWallClock(1);
        _world.Restart();
        _world.RunFrames(1);
        Assert.Equal(OfferDates.ToText(_world.WallClock.Now), Offer.startDateString);
        Assert.False(Offer.isFreeCoinsCollected || Offer.isFirstCoinCollected || Offer.isSecondCoinCollected || Offer.isFirstDiamondCollected || Offer.isSecondDiamondCollected);
    }

    /// <summary>
    /// The limit is inclusive: set back by 86400 s the offer is replaced, by 86399 s it stays.
    /// Smaller corrections of the clock therefore do not hand out a new offer.
    /// </summary>
    [Theory]
    [InlineData(-86401, true)]
    [InlineData(-86400, true)]
    [InlineData(-86399, false)]
    [InlineData(-3600, false)]
    public void A_clock_set_back_by_the_period_or_more_resets_the_offer(int seconds, bool resets)
    {
        _world.Boot();
        _world.RunFrames(1);
        FreeCoinsManager.Inst!.ResetSeconds = 86400;
        // A redraw puts a new object in the manager, so comparing references shows a replacement
        // even if the same amounts were drawn again.
        var before = Offer;

        AdvanceWallClock(seconds);
        _world.RunFrames(1);

        Assert.Equal(resets, !ReferenceEquals(before, Offer));
    }

    [Fact]
    public void A_stored_date_that_cannot_be_read_is_logged_and_a_new_offer_drawn()
    {
        _world.Boot(() => { });
        _world.RunFrames(1);
        // A regional date format instead of the one OfferDates writes. The offer is changed while
        // the game runs, so the next frame has to notice it.
        Offer.startDateString = "12/1/2026 12:00:00 PM";
        Offer.isFirstCoinCollected = true;

        _world.RunFrames(1);

        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("start date '12/1/2026 12:00:00 PM' cannot be read"));
        Assert.False(Offer.isFirstCoinCollected);
        Assert.Equal(OfferDates.ToText(_world.WallClock.Now), Offer.startDateString);
    }

    /// <summary>
    /// With -14:00 the last second of year 9999 falls beyond the calendar in UTC, as does the first
    /// of year 1 with +14:00. The opposite offsets give valid moments, but adding a period to the
    /// late one would overflow. Each date is tried as the free reward's or the offer's start, and
    /// neither may cause an error or leave the reward locked.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59+14:00", true)]
    [InlineData("9999-12-31T23:59:59+14:00", false)]
    [InlineData("9999-12-31T23:59:59-14:00", false)]
    [InlineData("0001-01-01T00:00:00-14:00", true)]
    [InlineData("0001-01-01T00:00:00+14:00", false)]
    // Far ahead, but not at the end: a clock set back, not a count-down of thousands of years.
    [InlineData("9000-01-01T00:00:00+00:00", true)]
    public void A_stored_date_near_the_ends_of_the_calendar_is_treated_as_unreadable_and_the_pop_up_still_shows_the_offer(string stored, bool asCollectedFreeReward)
    {
        _world.BootToLobby();
        if (asCollectedFreeReward)
        {
            Offer.isFreeCoinsCollected = true;
            Offer.startFreeDateString = stored;
        }
        else
        {
            Offer.startDateString = stored;
        }

        var ui = OpenPopup();
        _world.RunFrames(2);

        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.Equal("Collect Now!", ui.freeCoinColelctTxt!.Text);
        Assert.Equal("+" + GS.FormatNumber(Offer.firstCoins), ui.optionsTxts[0]!.Text);
        // A freshly started day reads 24h 0min, or 23h 59min once any part of a second has been
        // counted.
        Assert.Matches(@"^Resets in (24h 0min|23h 59min)$", ui._restTimeTxt!.Text);
        Assert.True(OfferDates.TryParse(Offer.startDateString, out _));
    }

    /// <summary>
    /// The Thai culture counts Buddhist years and the Saudi one uses an Islamic calendar by
    /// default, so a date formatted by the current culture would carry another year.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("ar-SA", "fr-FR")]
    [InlineData("th-TH", "ja-JP")]
    public void A_date_written_under_one_region_reads_back_unchanged_under_another(string writer, string reader)
    {
        var saved = CultureInfo.CurrentCulture;
        var moment = new DateTimeOffset(2026, 3, 29, 1, 59, 59, TimeSpan.FromHours(-5));
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(writer);
            var text = OfferDates.ToText(moment);
            CultureInfo.CurrentCulture = new CultureInfo(reader);

            Assert.True(OfferDates.TryParse(text, out var read));
            Assert.Equal(moment, read);
            // DateTimeOffset equality compares only the moment in time, so a lost offset would
            // slip past the check above.
            Assert.Equal(moment.Offset, read.Offset);
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when a check
            // fails, or later tests would format under it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Periods_come_from_the_settings_file_and_a_period_that_is_not_positive_falls_back()
    {
        _world.Boot();
        Assert.Equal((86400, 1800), (FreeCoinsManager.Inst!.ResetSeconds, FreeCoinsManager.Inst.FreeResetSeconds));

        var folder = Path.Combine(_world.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        // One bad and one good value in the same file: the zero must fall back to the default with
        // a log entry, while the 60 is kept. Rejecting the whole file would lose the valid period.
        File.WriteAllText(Path.Combine(folder, FreeCoinsSettings.AssetPath), "{ \"ResetSeconds\": 0, \"FreeResetSeconds\": 60 }");
        var log = new Engine.Diagnostics.MemoryLog();
        var read = FreeCoinsSettings.Load(new Engine.Content.AssetLibrary(folder, log), log);

        Assert.Equal((FreeCoinsManager.DefaultResetSeconds, 60), (read.ResetSeconds, read.FreeResetSeconds));
        Assert.Contains(log.Entries, e => e.Message.Contains("ResetSeconds must be a positive number"));
    }
}
