/*
 * Checks the match result screen: how the pool is split, what the local player is paid, how the
 * places are revealed, how the rewarded video adds to the prize, and the way back to the lobby.
 * Tests call Finish to seat six players in final order and create the screen. Balances and chest
 * counts are read before that call, because the prize is already on the balance when it returns.
 * The tests then drive time, keys and clicks through the world and compare texts, balances and
 * stored values.
 */
using Cupfall.Engine.Core;
using Cupfall.Game.Economy;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Matchmaking;

public sealed class ResultTests : IDisposable
{
    private readonly GameWorld _world = new();
    /// <summary>
    /// Keeps ad events back until ReleaseAll, so the video test decides when the reward of a closed
    /// video arrives.
    /// </summary>
    private readonly HeldAdEvents _adEvents = new();

    public ResultTests()
    {
        // xUnit creates a new instance for each test case, so each one starts from its own lobby
        // and leaves no balance or statistics to the next.
        _world.BootToLobbyWithAdEvents(_adEvents);
    }

    public void Dispose() => _world.Dispose();

    private GS Gs => _world.Gs;

    private static ChestManager Chests => ChestManager.Inst!;

    /// <summary>Six seats in final order with the local player in <paramref name="place"/> (1 to 6), and the result screen made.</summary>
    private ResultUI Finish(int place, int pool = 600)
    {
        Gs.CurrentTableTotalprize = pool;
        Gs.Players.Clear();
        for (var k = 1; k <= 6; k++)
        {
            // List order is the finishing order. The local player's seat holds the _Playerinfo
            // object itself, so its Coins show what the screen paid; a bot in seat 3 becomes
            // Guest103 with ID 4 and avatar 3.
            Gs.Players.Add(k == place ? Gs._Playerinfo : new PlayerDetail { Username = "Guest" + (100 + k), ISBot = true, ID = k + 1, profilePic = Gs.Avtars[k] });
        }

        var screen = _world.Loop.Instantiate(Gs.ResultUI!).GetComponent<ResultUI>()!;
        // Callers read balances and rows straight after this frame, so the screen must have paid
        // and filled them by then.
        _world.RunFrames(1);
        return screen;
    }

    [Fact]
    public void Each_finished_match_counts_for_the_profile_and_a_first_place_as_a_win()
    {
        Assert.Equal(("0", "0", "-"), MatchStatistics.Texts(_world.Prefs));

        foreach (var place in new[] { 1, 4, 1 })
        {
            // The finished screen is destroyed, and a frame run, before the next match creates its
            // own.
            GameObject.Destroy(Finish(place).GameObject);
            _world.RunFrames(1);
        }

        // Places 1, 4 and 1 give three played and two won; 2 / 3 is 66.7 percent, shown rounded as
        // 67%.
        Assert.Equal((3, 2), (_world.Prefs.GetInt(MatchStatistics.PlayedKey), _world.Prefs.GetInt(MatchStatistics.WonKey)));
        Assert.Equal(("3", "2", "67%"), MatchStatistics.Texts(_world.Prefs));

        _world.Click("profile");
        _world.RunSeconds(0.6);
        var profile = Cupfall.Game.Screens.Profile.ProfileUI.Inst!;
        Assert.Equal(["3", "2", "67%"], new[] { profile.txt_ProfileGamesPlay!.Text, profile.txt_ProfileGamesWon!.Text, profile.txt_Success!.Text });
    }

    [Theory]
    [InlineData(600, 300, 180, 120)]
    [InlineData(605, 302, 181, 121)]
    [InlineData(100000000, 50000000, 30000000, 20000000)]
    public void The_pool_is_split_50_30_20_in_whole_coins_without_overflow(int pool, int first, int second, int third)
    {
        // Shares are rounded down: 605 gives 302.5, 181.5 and 121, paid as 302, 181 and 121, which
        // leaves one coin unpaid. For 100000000, multiplying by 50 before dividing gives
        // 5000000000, too large for an int.
        Assert.Equal([first, second, third], PrizeSplit.Compute(pool, [50, 30, 20]));

        var screen = Finish(place: 4, pool);

        Assert.Equal([first, second, third], screen.WinnerAmount);
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.AllCells[0].Playerwincointxt!.Text);
    }

    [Fact]
    public void The_player_in_place_2_gains_180_coins_and_a_chest_and_the_rows_show_the_order()
    {
        var coins = Gs._Playerinfo.Coins;
        // The home page may already have granted a chest on reaching the lobby.
        var chests = Chests._data._slots.Count;

        var screen = Finish(place: 2);

        Assert.Equal(coins + 180, Gs._Playerinfo.Coins);
        Assert.Equal(chests + 1, Chests._data._slots.Count);
        Assert.Equal(["300", "180", "120"], screen.AllCells.Take(3).Select(c => c.Playerwincointxt!.Text));
        // Places 4 to 6 carry no coin text at all, so the reference is null and not a text reading
        // zero.
        Assert.All(screen.AllCells.Skip(3), c => Assert.Null(c.Playerwincointxt));
        Assert.Equal(Gs._Playerinfo.Username, screen.AllCells[1].PlayerNametxt!.Text);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], screen.AllCells.Select(c => c.RankingText!.Text));
        Assert.Same(Gs.Players[5].profilePic, screen.AllCells[5].Profilepic!.Sprite);
    }

    [Fact]
    public void The_player_in_place_4_gains_nothing_no_chest_and_is_not_asked_to_watch_while_bots_in_front_change_no_balance()
    {
        var coins = Gs._Playerinfo.Coins;
        var chests = Chests._data._slots.Count;
        var botCoins = new List<double>();

        Finish(place: 4);
        // The three seats ahead of place 4 are bots in prize places; their Coins must stay 0
        // although the rows show prizes for them.
        botCoins.AddRange(Gs.Players.Take(3).Select(p => p.Coins));

        Assert.Equal(coins, Gs._Playerinfo.Coins);
        Assert.Equal([0.0, 0.0, 0.0], botCoins);
        Assert.Equal(chests, Chests._data._slots.Count);
        Assert.Equal("None", AdmobAdManagar.Inst!.network!.ShowingKind);
    }

    [Fact]
    public void The_video_doubles_the_prize_once_and_a_handler_left_by_an_earlier_screen_never_pays_here()
    {
        AnalyticsRun.WaitForCheck(_world);
        _world.RunSeconds(2);
        // Events held since the boot are let go here, so the later release concerns the video of
        // this result.
        _adEvents.ReleaseAll();
        var leftover = 0;
        // Set on the shared AdsManager before the screen exists, as an earlier screen could have
        // left it. The count stays 0 only if the result screen's own handler replaces this one.
        AdsManager.Inst!.onRewardCompletCallback = () => leftover++;
        var coins = Gs._Playerinfo.Coins;

        var screen = Finish(place: 2);
        var network = AdmobAdManagar.Inst!.network!;
        // The places and the prize are shown first; the video is asked for once they have been seen.
        Assert.Equal("None", network.ShowingKind);
        _world.RunUntil(() => screen.GetComponent<ResultReveal>()!.IsDone, 15);
        // Stops 0.2 s short of the moment the video is asked for; the 0.3 s run below then ends
        // 0.1 s past it.
        _world.RunSeconds(ResultUI.AskAfterRevealSeconds - 0.2);
        Assert.Equal("None", network.ShowingKind);
        _world.RunSeconds(0.3);
        Assert.Equal("Rewarded", network.ShowingKind);
        // The overlay can be closed only after some play time, so the test waits for CanClose
        // before closing it.
        _world.RunUntil(() => network.TopOverlay is { CanClose: true }, 20);
        network.TopOverlay!.Close();
        _world.RunFrames(1);
        _adEvents.ReleaseAll();
        _world.RunFrames(2);

        Assert.Equal(0, leftover);
        Assert.True(screen.RewardPaid);
        // The screen paid 180 for place 2 on opening and the video adds another 180, making 360.
        // Calling the reward callback again below must leave the balance there.
        Assert.Equal(coins + 360, Gs._Playerinfo.Coins);
        AdsManager.Inst.OnReward_CompleteCallback();
        Assert.Equal(coins + 360, Gs._Playerinfo.Coins);
        // The match's end as the screen opened, then the video that paid.
        var sent = AnalyticsRun.CustomEvents(_world).Select(e => (e.Name, string.Join(",", e.Params.Select(p => $"{p.Key}={p.Value}")))).ToList();
        Assert.Equal([("match_end", "place=2,prize=180,holed=0,strokes=0"), ("rewarded_video", "placement=\"result\"")], sent);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void The_places_are_revealed_from_last_to_first_and_the_counted_prize_is_the_one_paid(int place, bool skip)
    {
        var coins = Gs._Playerinfo.Coins;
        var screen = Finish(place);
        var reveal = screen.GetComponent<ResultReveal>()!;
        // Taken before the reveal has run, since payment does not wait for the animation; the
        // counted prize must end on this amount.
        var paid = Gs._Playerinfo.Coins - coins;

        // Mid-reveal: the rows first, the podium after them, the prize not yet counted.
        _world.RunSeconds(ResultReveal.OpenSeconds + (2.5 * ResultReveal.RowStep));
        Assert.Equal([6, 5, 4], reveal.RevealedOrder);
        Assert.Equal(0, reveal.ShownPrize);
        Assert.False(reveal.IsDone);
        if (skip)
        {
            _world.TapKey(Engine.Input.Key.Enter);
        }
        else
        {
            var counts = new List<int>();
            // The condition runs repeatedly while waiting, so it also records the shown prize each
            // time. Comparing the samples with their sorted copy fails if the count ever drops.
            _world.RunUntil(() =>
            {
                counts.Add(reveal.ShownPrize);
                return reveal.IsDone;
            }, reveal.TotalSeconds + 2);
            // The count only climbs.
            Assert.Equal(counts.OrderBy(c => c), counts);
        }

        Assert.True(reveal.IsDone);
        Assert.Equal([6, 5, 4, 3, 2, 1], reveal.RevealedOrder);
        Assert.Equal(paid, reveal.ShownPrize);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), reveal.PrizeText!.Text);
        // Place 2 reads index 1, which is 180; place 5 is outside the prizes and must show 0.
        Assert.Equal(place <= 3 ? new[] { 300, 180, 120 }[place - 1] : 0, reveal.ShownPrize);
        Assert.All(reveal.Places, p => Assert.Equal(1f, p.Group.Alpha));
        Assert.Null(_world.FindButton(ResultTemplate.SkipButtonName));
    }

    [Fact]
    public void The_lobby_button_goes_back_to_the_lobby_with_the_coins_paid()
    {
        var coins = Gs._Playerinfo.Coins;
        Finish(place: 1);
        _world.RunSeconds(0.6);
        // The first click shows the whole result; the lobby button is free after it.
        Assert.Null(_world.FindButton(ResultTemplate.LobbyButtonName) is { } b && _world.Loop.Ui.HitTest(Engine.UI.Ui.RectOf(b).ScreenRect.Center)?.GameObject == b.GameObject ? b : null);
        _world.Click(ResultTemplate.SkipButtonName);
        _world.RunFrames(1);
        _world.Click(ResultTemplate.LobbyButtonName);
        _world.RunFrames(2);

        Assert.Equal(CupfallGame.LobbySceneIndex, _world.ActiveSceneIndex);
        // Live turns a destroyed object into null, so this holds even if the static Inst still
        // refers to the old screen.
        Assert.Null(EngineObject.Live(ResultUI.Inst));
        Assert.Equal(coins + 300, Gs._Playerinfo.Coins);
        var flight = _world.Loop.FindComponent<Cupfall.Game.Screens.Common.CoinFlight>()!;
        // The lobby text is compared only after the coin flight has ended, when it must show the
        // full new balance.
        _world.RunUntil(() => !flight.IsFlying, 3);
        Assert.Contains(_world.VisibleTexts(), t => t == GS.FormatNumber(coins + 300));
    }
}
