/*
 * Covers the gift pop-up, which pays a random coin amount for a watched video, and the free-coin
 * ladder's use of the same video route. The constructor boots to the lobby with HeldAdEvents, so
 * ad callbacks wait until a test releases them. WatchVideo uses that to go through load, show,
 * close and reward in order, and the payment checks compare coins before and after it.
 */
using System.Globalization;
using Cupfall.Game.Economy;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Economy;

public sealed class GiftTests : IDisposable
{
    private readonly GameWorld _world = new();
    /// <summary>
    /// Without a call to ReleaseAll no load is reported, which is how a test gets the state of
    /// having no video ready.
    /// </summary>
    private readonly HeldAdEvents _adEvents = new();

    public GiftTests()
    {
        _world.BootToLobbyWithAdEvents(_adEvents);
    }

    public void Dispose() => _world.Dispose();

    private GiftUI Open()
    {
        _world.Click("gift");
        _world.RunSeconds(0.6);
        return GiftUI.Inst!;
    }

    /// <summary>Lets the rewarded ad load, presses <paramref name="command"/>, and watches the video to its end.</summary>
    private void WatchVideo(string command)
    {
        _world.RunSeconds(2);
        // The load report has to be released before the click, or the press would find no video
        // ready.
        _adEvents.ReleaseAll();
        _world.RunFrames(1);
        _world.Click(command);
        var network = AdmobAdManagar.Inst!.network!;
        Assert.Equal("Rewarded", network.ShowingKind);
        // The overlay can be closed only after the video has run for a while; the limit of 20 ends
        // the wait if that never happens.
        _world.RunUntil(() => network.TopOverlay is { CanClose: true }, 20);
        network.TopOverlay!.Close();
        _world.RunFrames(1);
        // Closing the video queues further held events, so a second release is needed before the
        // reward reaches the game; the frames after it let the payment happen.
        _adEvents.ReleaseAll();
        _world.RunFrames(2);
    }

    [Fact]
    public void Every_draw_gives_a_multiple_of_500_from_1000_to_5000()
    {
        // The range covers the draws 1000 to 4999. Each is raised to the next multiple of 500, so
        // 1001 gives 1500 and 4999 gives 5000.
        var gifts = Enumerable.Range(1000, 4000).Select(GiftUI.GiftFor).ToList();

        Assert.All(gifts, g => Assert.Equal(0, g % 500));
        Assert.Equal(Enumerable.Range(2, 9).Select(k => k * 500), gifts.Distinct().Order());
        Assert.Equal((1000, 1500, 5000), (GiftUI.GiftFor(1000), GiftUI.GiftFor(1001), GiftUI.GiftFor(4999)));
        // Only the draw of exactly 1000 stays at 1000, which makes the smallest gift far rarer
        // than the others.
        Assert.Single(gifts, 1000);
    }

    [Fact]
    public void The_dialog_for_a_2500_coin_gift_reads_in_full()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The thousands separator in the message follows the current culture, so it is fixed
            // here for the comma in 2,500.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.Equal("You successfully get 2,500 coins by View Ad.", GiftUI.DialogMessage(2500));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_watched_video_pays_one_gift_closes_the_pop_up_and_the_next_opening_pays_again()
    {
        var coins = _world.Gs._Playerinfo.Coins;
        var gift = Open();

        WatchVideo("watchad");

        Assert.InRange(gift.PaidGift, 1000, 5000);
        Assert.Equal(coins + gift.PaidGift, _world.Gs._Playerinfo.Coins);
        Assert.Equal(GiftUI.DialogMessage(gift.PaidGift), NativeDialogs.Open[^1].Message);
        Assert.Equal("Reward Coins", NativeDialogs.Open[^1].Title);
        _world.RunSeconds(0.7);
        Assert.False(gift.IsAlive);

        // The facade still holds the closed pop-up's handler: a second delivery pays nothing.
        AdsManager.Inst!.OnReward_CompleteCallback();
        Assert.Equal(coins + gift.PaidGift, _world.Gs._Playerinfo.Coins);

        NativeDialogs.Open[^1].Choose(NativeDialogs.Open[^1].Choices[0]);
        _world.RunFrames(2);
        // A new pop-up must pay again, so the block on a second payment belongs to one opening and
        // not to the whole session.
        var again = Open();
        WatchVideo("watchad");
        Assert.Equal(coins + gift.PaidGift + again.PaidGift, _world.Gs._Playerinfo.Coins);
    }

    [Fact]
    public void Without_a_video_ready_the_toast_says_so_and_the_pop_up_stays()
    {
        var coins = _world.Gs._Playerinfo.Coins;
        var gift = Open();

        _world.Click("watchad");
        _world.RunSeconds(1);

        Assert.Contains(_world.Log.Entries, e => e.Message == "Toast: Reward video not available!");
        // The pop-up stays open, so the player can try again once a video has loaded.
        Assert.True(gift.IsAlive);
        Assert.Equal(coins, _world.Gs._Playerinfo.Coins);
    }

    [Fact]
    public void A_video_reward_on_the_free_coin_ladder_pays_the_first_video_and_opens_the_second()
    {
        _world.Click("freecoin");
        _world.RunSeconds(0.6);
        var ui = FreeCoinsUI.Inst!;
        var coins = _world.Gs._Playerinfo.Coins;

        // Here the reward travels the full ad route, and one payment must both close step 1 and
        // open step 2.
        WatchVideo("ad1");

        Assert.Equal(coins + FreeCoinsManager.Inst!._data.firstCoins, _world.Gs._Playerinfo.Coins);
        Assert.True(FreeCoinsManager.Inst._data.isFirstCoinCollected);
        Assert.True(ui.optionsBg[2]!.Interactable);
        Assert.False(ui.optionsBg[1]!.Interactable);
    }
}
