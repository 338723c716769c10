/*
 * Takes a chest slot from locked through running to finished and opened, in a simulated lobby that
 * moves on as a test runs frames or seconds. The state is in the chest that the slot holds as
 * _data: tests set isRunning, isCompleted and remainingSecond, let ReloadLobbyWith build the slots
 * from it, then tap the slot or call its handlers. A tap on a locked chest starts the timer, on a
 * running one it opens ChestRunningUI and on a finished one ChestFinishedUI. Both pop-ups are
 * found through their static Inst, filtered by EngineObject.Live so that a destroyed one counts as
 * none.
 */
using Cupfall.Game.Screens.Common;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

public sealed class ChestSlotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so chests
    /// and balances set by one test do not reach the next.
    /// </summary>
    private readonly LobbyWorld _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    /// <summary>
    /// Looks up by Place, not by position in the list. Single throws when the place is empty or
    /// taken twice, so a badly built lobby fails here.
    /// </summary>
    private ChestSlots SlotAt(int place) => _lobby.Home.Slots.Single(s => s.Place == place);

    /// <summary>The lobby with one chest in slot 0, started and with <paramref name="secondsLeft"/> on its timer.</summary>
    private ChestSlots Running(double secondsLeft, bool ball = true, int index = 1)
    {
        var chest = _lobby.Chest(ball, index);
        // Set before the reload, so the slot is built around a running chest and its first tap
        // opens the pop-up instead of starting the timer.
        chest.isRunning = true;
        chest.remainingSecond = secondsLeft;
        _lobby.ReloadLobbyWith(chest);
        return SlotAt(0);
    }

    private ChestRunningUI OpenRunning(ChestSlots slot)
    {
        // Needs a chest that is already running. The 0.6 seconds let the pop-up finish opening,
        // and they also come off the chest's timer, so tests that start from a given time must
        // allow for them.
        slot.onChestClick();
        World.RunSeconds(0.6);
        return EngineObject.Live(ChestRunningUI.Inst) ?? throw new InvalidOperationException("No running pop-up.");
    }

    [Fact]
    public void The_first_tap_starts_the_timer_and_opens_nothing_and_the_second_opens_the_running_pop_up()
    {
        _lobby.ReloadLobbyWith(_lobby.Chest(ball: true, 1));
        var slot = SlotAt(0);
        Assert.True(slot.lockedObj!.ActiveSelf);
        Assert.Equal("30 MINUTES", slot.totalTimeTxt!.Text);
        Assert.False(slot.priceObj!.ActiveSelf);

        World.Click("ChestSlots");
        World.RunFrames(1);

        Assert.True(slot._data!.isRunning);
        Assert.Null(EngineObject.Live(ChestRunningUI.Inst));
        Assert.False(slot.lockedObj.ActiveSelf);
        Assert.False(slot.totalTimeTxt.GameObject.ActiveSelf);
        Assert.True(slot.timerTxt!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(slot.priceObj.ActiveSelf);
        // The full 30 minutes cost 9 diamonds. The last test of this class also pays 9 with about
        // 20 minutes left, so the price does not fall with every minute.
        Assert.Equal("9", slot.diamondsTxt!.Text);

        World.Click("ChestSlots");
        World.RunSeconds(0.6);

        var popup = EngineObject.Live(ChestRunningUI.Inst);
        Assert.NotNull(popup);
        Assert.Same(slot, popup._slot);
        Assert.Same(_lobby.Dashboard.PopupContainer!.Transform, popup.Transform.Parent);
        Assert.Same(slot.slotImg!.Sprite, popup.chestImg!.Sprite);
        Assert.Equal("Get 500 Coins", popup.winCoinsTxt!.Text);
        Assert.Equal("Unlock Sunset Swirl", popup.winItemTxt!.Text);
        Assert.Equal("9", popup.openDiamondTxt!.Text);
        // Only the minutes are compared: 1800 seconds less the short time run since the first tap
        // reads 29m and some seconds.
        Assert.StartsWith("Chest unlock after: 29m ", popup.chestTimerTxt!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slot_shows_the_picture_of_its_place_whatever_chest_it_holds()
    {
        // Three chests are needed to fill place 2. The last one, ball index 7, has the id 1007,
        // yet the slot must show picture 2.
        _lobby.ReloadLobbyWith(_lobby.Chest(ball: false, 3), _lobby.Chest(ball: true, 1), _lobby.Chest(ball: true, 7));

        var slot = SlotAt(2);

        Assert.Equal("1007", slot._data!.chestID);
        Assert.Same(slot.slotsSprits[2], slot.slotImg!.Sprite);
        // Shows that the pictures differ, without which the check above would pass for any place.
        Assert.NotSame(slot.slotsSprits[0], slot.slotImg.Sprite);
        Assert.Same(SlotAt(0).slotsSprits[0], SlotAt(0).slotImg!.Sprite);
    }

    /// <summary>
    /// 5400 seconds is over an hour, so a whole hour goes. Exactly 3600 is still worded in minutes
    /// but takes off the same 3600. 2730 is 45 and a half minutes and is cut down to 45, or 2700
    /// seconds. 50 seconds gives no label and takes off nothing.
    /// </summary>
    [Theory]
    [InlineData(90 * 60, "Skip 1h", 3600)]
    [InlineData(60 * 60, "Skip 60min", 3600)]
    [InlineData(45 * 60 + 30, "Skip 45min", 2700)]
    [InlineData(50, null, 0)]
    public void The_video_button_says_what_it_takes_off_and_hides_with_a_minute_or_less_left(double secondsLeft, string? label, double takesOff)
    {
        var left = TimeSpan.FromSeconds(secondsLeft);
        Assert.Equal(label, ChestRunningUI.SkipLabel(left));
        Assert.Equal(takesOff, ChestRunningUI.SkipSeconds(left));

        // The extra minute opens the pop-up above the time under test, so the value set below must
        // reach a pop-up that is already showing.
        var slot = Running(secondsLeft + 60);
        var popup = OpenRunning(slot);
        // The timers stand still while the pop-up is read at an exact time.
        _lobby.Chests.Enabled = false;
        slot._data!.remainingSecond = secondsLeft;
        World.RunFrames(1);

        var button = popup.skipAdTxt!.Transform.Parent!.GameObject;
        Assert.Equal(label is not null, button.ActiveSelf);
        // Alone, the OPEN button stands in the middle of the pop-up, under its centred timer line.
        var open = popup.openButton!.ScreenRect;
        var middle = Ui.RectOf(popup.chestTimerTxt!).ScreenRect;
        // Works in both directions: with no skip button the two centres lie within 1 of each
        // other, and with one the OPEN button must stand further off.
        Assert.Equal(label is null, MathF.Abs(open.Center.X - middle.Center.X) < 1);
        if (label is not null)
        {
            Assert.Equal(label, popup.skipAdTxt.Text);
        }
    }

    [Fact]
    public void A_watched_video_takes_the_promised_minutes_off_and_a_video_not_ready_only_says_so()
    {
        var slot = Running(45 * 60 + 30);
        var popup = OpenRunning(slot);

        // No ad has loaded yet. The pop-up has to stay open after the toast, because the same skip
        // button is used again below.
        popup.OnUIClick("skip");
        World.RunFrames(1);
        Assert.True(_lobby.Shows(ChestRunningUI.NoVideoToast));
        Assert.True(popup.IsAlive);

        _lobby.FinishAdLoads();
        // Read after the refused try, so only the time around the watched video is measured.
        var before = slot._data!.remainingSecond;
        World.Click("skip");
        _lobby.WatchAdToTheEnd();

        var elapsed = before - slot._data.remainingSecond;
        // The promised 2700 seconds, plus whatever the timer ran by itself during the video. From
        // just under 2730 that leaves less than 30 and must not go below zero.
        Assert.InRange(elapsed, 2700, 2700 + 30);
        Assert.InRange(slot._data.remainingSecond, 0, 30);
    }

    [Fact]
    public void A_chest_that_completes_while_its_pop_up_is_open_turns_it_into_the_finished_pop_up_for_the_same_slot()
    {
        // Opening the pop-up uses about 0.6 of the 1.5 seconds, so the chest completes within the
        // 1.2 seconds run next, while the pop-up is up.
        var slot = Running(1.5);
        var running = OpenRunning(slot);

        World.RunSeconds(1.2);

        var finished = EngineObject.Live(ChestFinishedUI.Inst);
        Assert.NotNull(finished);
        Assert.Same(slot, finished._slot);
        // The two pop-ups overlap for a moment: the finished one is live while the running one is
        // still closing, and 0.7 seconds later only the finished one is left.
        Assert.True(running.IsClosing);
        Assert.Equal(ChestSlots.OpenNowText, slot.timerTxt!.Text);
        Assert.Equal("OPEN", slot.totalTimeTxt!.Text);
        Assert.True(slot.totalTimeTxt.GameObject.ActiveSelf);
        Assert.False(slot.priceObj!.ActiveSelf);
        World.RunSeconds(0.7);
        Assert.False(running.IsAlive);
        Assert.True(finished.IsAlive);

        // Tapping the finished slot opens the finished pop-up, not a second running one.
        finished.Close();
        // Lets the closed pop-up go, so that a live one after the next tap must be new.
        World.RunSeconds(0.7);
        slot.onChestClick();
        World.RunFrames(1);
        Assert.NotNull(EngineObject.Live(ChestFinishedUI.Inst));
        Assert.Null(EngineObject.Live(ChestRunningUI.Inst));
    }

    [Fact]
    public void A_ball_chest_with_500_coins_and_5_diamonds_says_so_in_full_and_one_without_diamonds_names_none()
    {
        var chest = _lobby.Chest(ball: true, 1);
        chest.extraCoinsBonus = 500;
        chest.extraDiamondBonus = 5;
        Assert.Equal("You successfully get 500 coins & 5 diamonds and unlocked new Ball", ChestSlots.RewardMessage(chest, "Ball"));

        var club = _lobby.Chest(ball: false, 1);
        club.isRunning = true;
        // A finished chest keeps isRunning as well; isCompleted is what sends the tap to the
        // finished pop-up.
        club.isCompleted = true;
        club.extraCoinsBonus = 400;
        // Zero hides the diamond picture in the pop-up and drops the "& n diamonds" part from the
        // message.
        club.extraDiamondBonus = 0;
        _lobby.ReloadLobbyWith(club);
        var slot = SlotAt(0);
        slot.onChestClick();
        World.RunSeconds(0.6);
        var finished = EngineObject.Live(ChestFinishedUI.Inst)!;
        Assert.False(finished.winDiamondObj!.ActiveSelf);
        Assert.Equal("Unlock Golf Clubs", finished.winItemTxt!.Text);

        World.Click("opendirect");
        World.RunFrames(1);

        var dialog = Assert.Single(NativeDialogs.Open);
        Assert.Equal("Chest Reward", dialog.Title);
        Assert.Equal("You successfully get 400 coins and unlocked new Clubs", dialog.Message);
    }

    [Fact]
    public void A_finished_chest_opens_free_pays_its_bonuses_joins_the_owned_items_and_leaves_its_slot()
    {
        var chest = _lobby.Chest(ball: true, 2);
        chest.isRunning = true;
        chest.isCompleted = true;
        _lobby.ReloadLobbyWith(chest);
        var profile = World.Gs._Playerinfo;
        // Starting from none makes the final 2 exact and shows that opening a finished chest needs
        // no diamonds.
        profile.Diamonds = 0;
        var coins = profile.Coins;
        var slot = SlotAt(0);

        slot.OpenDirect();
        World.RunFrames(1);

        Assert.Equal(coins + 1000, profile.Coins);
        Assert.Equal(2, profile.Diamonds);
        Assert.Contains(_lobby.Chests._data.myBalls, b => b.chestID == "1002");
        // The chest leaves the saved data at once, while its slot object stays on screen for about
        // a second more.
        Assert.Empty(_lobby.Chests._data._slots);
        Assert.True(slot.IsAlive);
        // The bonuses fly to the top bar: the counters count up as the coins and diamonds land and end on the wallet.
        var flight = World.Loop.FindComponent<CoinFlight>()!;
        var coinCounter = _lobby.Home.userCoins!.GetComponent<BalanceCounter>()!;
        var diamondCounter = _lobby.Home.userDiamonds!.GetComponent<BalanceCounter>()!;
        Assert.True(flight.IsFlying);
        // The profile already holds 11,000 and 2, but the counters keep the old balances until
        // icons land.
        Assert.Equal(("10,000", "0"), (_lobby.Home.userCoins.Text, _lobby.Home.userDiamonds!.Text));
        var shown = new List<double>();
        // The condition also samples: each check records the figure shown, until the flight ends
        // or 3 seconds pass.
        World.RunUntil(() =>
        {
            shown.Add(coinCounter.Shown);
            return !flight.IsFlying;
        }, 3);
        // A list equal to its sorted self never goes down. The next line wants a value strictly
        // between the balances, so a single jump would fail.
        Assert.Equal(shown.OrderBy(c => c), shown);
        Assert.Contains(shown, c => c > coins && c < coins + 1000);
        Assert.Equal((profile.Coins, profile.Diamonds), (coinCounter.Shown, diamondCounter.Shown));
        Assert.Equal(("11,000", "2"), (_lobby.Home.userCoins.Text, _lobby.Home.userDiamonds.Text));
        World.RunSeconds(1.05);
        Assert.False(slot.IsAlive);
        Assert.Contains("\"chestID\":\"1002\"", World.Prefs.GetString(ChestManager.DataKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_a_running_chest_costs_its_price_and_with_too_few_diamonds_nothing_changes()
    {
        var slot = Running(1200);
        var profile = World.Gs._Playerinfo;
        // One short of the price of 9 that is paid further down.
        profile.Diamonds = 8;
        var coins = profile.Coins;
        var popup = OpenRunning(slot);

        popup.OnUIClick("opendirect");
        World.RunFrames(1);

        Assert.True(_lobby.Shows(ChestSlots.InsufficientDiamondsToast));
        Assert.Equal((coins, 8.0), (profile.Coins, profile.Diamonds));
        Assert.Single(_lobby.Chests._data._slots);
        Assert.True(slot._data!.isRunning);
        Assert.InRange(slot._data.remainingSecond, 1190, 1200);
        Assert.True(popup.IsClosing);
        // Longer than an opened slot lives, so a slot still alive here was not opened.
        World.RunSeconds(1.2);
        Assert.True(slot.IsAlive);
        Assert.DoesNotContain(_lobby.Chests._data.myBalls, b => b.chestID == "1001");

        // Exactly the price, which must be enough and leave zero.
        profile.Diamonds = 9;
        slot.OpenDirect();
        Assert.Equal((coins + 500, 0.0), (profile.Coins, profile.Diamonds));
        // A second open in the second before the slot goes pays nothing more.
        slot.OpenDirect();
        Assert.Equal((coins + 500, 0.0), (profile.Coins, profile.Diamonds));
        Assert.Single(_lobby.Chests._data.myBalls, b => b.chestID == "1001");
    }
}
