/*
 * Checks when the game loads, shows and replaces its ads, and when a watched video pays its
 * reward. Tests ask through the AdsManager facade, AdmobAdManagar keeps the loaded ads, and
 * HouseAdNetwork loads them and puts up the overlay. The network's events wait in HeldAdEvents
 * until a test releases them, so an order such as a close before its reward can be forced. A
 * reward takes three steps: the overlay ends, the held events are released, and a frame then runs
 * the game's callback. Many checks count log lines, which shows how often a load or a show was
 * started.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class AdsTests
{
    /// <summary>The game with its ads, whose network events wait until the test releases them.</summary>
    private sealed class AdsWorld : IDisposable
    {
        /// <summary>
        /// The configure action must be stored before Boot, because the boot runs it. It is kept so
        /// that a restart applies it again.
        /// </summary>
        public AdsWorld(GameWorld? world = null, bool hideMode = false, bool testMode = false, Action<AdsWorld>? configure = null)
        {
            World = world ?? new GameWorld();
            _configure = configure;
            Boot(hideMode, testMode);
        }

        private readonly Action<AdsWorld>? _configure;

        public GameWorld World { get; }
        public HeldAdEvents Events { get; private set; } = new();
        /// <summary>
        /// Looked up through Inst at each use, so after a restart the tests reach the new driver
        /// and not the one from the earlier run.
        /// </summary>
        public AdmobAdManagar Driver => AdmobAdManagar.Inst ?? throw new InvalidOperationException("No ads driver.");
        public AdsManager Facade => AdsManager.Inst ?? throw new InvalidOperationException("No ads facade.");
        public HouseAdNetwork Network => Driver.network!;
        public HouseAdOverlay? Overlay => Network.TopOverlay;

        private void Boot(bool hideMode, bool testMode) => World.Boot(Configure(hideMode, testMode));

        public void Restart(bool hideMode = false) => World.Restart(Configure(hideMode, testMode: false));

        /// <summary>
        /// Returns the set-up step that each boot runs. A fresh event queue keeps events of the run
        /// before from reaching the new driver, and the caller's own action comes last so that it
        /// can override anything set here.
        /// </summary>
        private Action Configure(bool hideMode, bool testMode) => () =>
        {
            Events = new HeldAdEvents();
            Network.Dispatcher = Events;
            Facade.adsHideMode = hideMode;
            Facade.adsTestMode = testMode;
            _configure?.Invoke(this);
        };

        /// <summary>Lets the loads asked for so far end, and their events reach the driver.</summary>
        public void FinishLoads()
        {
            // The extra 0.1 s carries the clock safely past the load delay. The events are then
            // released, and one frame lets the driver act on them.
            World.RunSeconds(Network.Settings.LoadDelaySeconds + 0.1);
            Events.ReleaseAll();
            World.RunFrames(1);
        }

        /// <summary>
        /// Runs until the ad may be closed, for at most 30 s, and closes it. The reward and close
        /// events are still held afterwards; the test decides when to release them.
        /// </summary>
        public void WatchToTheEnd()
        {
            World.RunUntil(() => Overlay is { CanClose: true }, 30);
            Assert.True(Overlay!.Close());
            World.RunFrames(1);
        }

        public int Lines(string text) => World.Log.Entries.Count(e => e.Message.StartsWith(text, StringComparison.Ordinal));

        public int ErrorLines(string text) => LinesAt(LogLevel.Error, text);

        public int LinesAt(LogLevel level, string text) => World.Log.Entries.Count(e => e.Level == level && e.Message.StartsWith(text, StringComparison.Ordinal));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void First_launch_counts_1_and_shows_no_app_open_ad_until_the_game_comes_back_to_the_foreground()
    {
        using var ads = new AdsWorld();
        Assert.Equal(1, ads.Driver.app_launch_counter);
        // Reading the store from disk shows that the count is already written during the launch
        // and does not wait for an orderly quit.
        Assert.Equal(1, ads.World.ReadStoreFromDisk().GetInt(AdmobAdManagar.LaunchCounterKey));
        Assert.False(ads.Driver.IsStartupPollRunning);

        ads.FinishLoads();
        ads.World.RunSeconds(2);
        Assert.True(ads.Driver.IsOpenAdAvailable);
        Assert.Null(ads.Overlay);

        // Going to the background shows nothing; only the return to the foreground puts up the
        // loaded ad.
        ads.World.Loop.SetApplicationPaused(true);
        Assert.Null(ads.Overlay);
        ads.World.Loop.SetApplicationPaused(false);

        Assert.Equal(AdKind.AppOpen, ads.Overlay?.Kind);
        Assert.Equal(1, ads.Lines("App State Changed To : Background"));
        Assert.Equal(1, ads.Lines("App State Changed To : Foreground"));
        Assert.Equal(1, ads.Lines("Showing app open ad."));
    }

    [Fact]
    public void Second_launch_counts_2_and_shows_the_app_open_ad_as_soon_as_it_has_loaded()
    {
        using var ads = new AdsWorld();
        ads.Restart();
        Assert.Equal(2, ads.Driver.app_launch_counter);
        Assert.True(ads.Driver.IsStartupPollRunning);

        // Three seconds are enough for the load itself, but its event is held, so the startup poll
        // keeps waiting. Once "loaded" is released, a quarter of a second is enough for the poll
        // to notice the ad, show it and stop.
        ads.World.RunSeconds(3);
        Assert.Null(ads.Overlay);
        ads.Events.Release("loaded");
        ads.World.RunSeconds(0.25);

        Assert.Equal(AdKind.AppOpen, ads.Overlay?.Kind);
        Assert.False(ads.Driver.IsStartupPollRunning);
        Assert.Equal(1, ads.Lines("Showing app open ad."));
    }

    [Theory]
    [InlineData(150, false)]
    [InlineData(150.5, true)]
    public void Back_in_front_an_app_open_ad_shows_only_more_than_150_s_after_the_last(double secondsLater, bool shown)
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        ads.World.Loop.SetApplicationPaused(true);
        ads.World.Loop.SetApplicationPaused(false);
        ads.WatchToTheEnd();
        ads.Events.ReleaseAll();
        Assert.Equal(1, ads.Lines("App open ad full screen content closed."));
        // A new ad must be loaded before the second return. Otherwise the 150 s case would pass
        // merely because there was nothing to show.
        ads.FinishLoads();
        Assert.True(ads.Driver.IsOpenAdAvailable);

        ads.World.WallClock.Now += TimeSpan.FromSeconds(secondsLater);
        ads.World.Loop.SetApplicationPaused(true);
        ads.World.Loop.SetApplicationPaused(false);

        Assert.Equal(shown, ads.Overlay is { Kind: AdKind.AppOpen });
        Assert.Equal(shown ? 2 : 1, ads.Lines("Showing app open ad."));
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_calls_the_handler_once_on_the_main_thread_after_the_frame()
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        var calls = new List<int>();
        Assert.True(ads.Facade.isRewardAdAvailable);
        // Keeps the thread id of each call, so one list proves both how often the callback ran and
        // on which thread.
        ads.Facade.onRewardCompletCallback = () => calls.Add(Environment.CurrentManagedThreadId);
        ads.Facade.showRewardAd();
        Assert.Equal(AdKind.Rewarded, ads.Overlay?.Kind);
        Assert.False(ads.Facade.isRewardAdAvailable);

        ads.WatchToTheEnd();
        // The reward is queued ahead of the close, which is the usual order. The driver notes the
        // first and acts on the second.
        Assert.Equal(["reward", "closed"], ads.Events.Held);
        ads.Events.ReleaseAll();
        // Releasing runs the driver's handlers on another thread. They only leave work for the
        // main thread, so the callback has not run until the next frame.
        Assert.Empty(calls);
        ads.World.RunFrames(1);

        Assert.Equal([Environment.CurrentManagedThreadId], calls);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, ads.Events.HandlerThreads);
        Assert.Equal(1, ads.Lines("Reward earned: 1 video credit"));
        Assert.Equal(1, ads.Lines("Rewarded ad full screen content closed."));
        // More frames must not deliver the same reward again.
        ads.World.RunFrames(5);
        Assert.Single(calls);

        // The closed ad was replaced by a fresh load.
        Assert.Equal(2, ads.Lines("Loading the rewarded ad."));
        ads.FinishLoads();
        Assert.True(ads.Facade.isRewardAdAvailable);
    }

    [Fact]
    public void A_rewarded_video_closed_early_calls_nothing_and_the_next_one_is_loaded_afresh()
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        var calls = 0;
        ads.Facade.onRewardCompletCallback = () => calls++;
        ads.Facade.showRewardAd();

        // An ad can be skipped before it can be closed. At this point Close refuses and returns
        // false, while Skip ends the ad without a reward.
        ads.World.RunUntil(() => ads.Overlay is { CanSkip: true }, 10);
        Assert.False(ads.Overlay!.Close());
        Assert.True(ads.Overlay.Skip());
        ads.Events.ReleaseAll();
        ads.World.RunFrames(3);

        Assert.Equal(0, calls);
        Assert.False(ads.Driver.rewardFinish);
        Assert.Equal(2, ads.Lines("Loading the rewarded ad."));
    }

    [Fact]
    public void A_reward_reported_after_its_close_waits_and_is_delivered_at_the_next_close()
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        var calls = 0;
        ads.Facade.onRewardCompletCallback = () => calls++;
        ads.Facade.showRewardAd();
        ads.WatchToTheEnd();

        // The events are released in reverse. The close finds no reward to deliver, and the reward
        // that follows only sets rewardFinish, which stays set until another close looks at it.
        ads.Events.Release("closed");
        ads.World.RunFrames(1);
        ads.Events.Release("reward");
        ads.World.RunFrames(3);
        Assert.Equal(0, calls);
        Assert.True(ads.Driver.rewardFinish);

        // The next rewarded video, even one closed early, brings the pending reward with its close.
        ads.FinishLoads();
        ads.Facade.showRewardAd();
        ads.World.RunUntil(() => ads.Overlay is { CanSkip: true }, 10);
        ads.Overlay!.Skip();
        ads.Events.ReleaseAll();
        ads.World.RunFrames(1);

        Assert.Equal(1, calls);
        Assert.False(ads.Driver.rewardFinish);
    }

    [Fact]
    public void Asking_for_a_rewarded_video_with_none_loaded_shows_nothing_calls_nothing_and_starts_a_load()
    {
        using var ads = new AdsWorld();
        var calls = 0;
        ads.Facade.onRewardCompletCallback = () => calls++;
        Assert.False(ads.Facade.isRewardAdAvailable);

        // The load started at boot has not been reported yet, so there is nothing to show. The
        // request starts another load, which makes two loading lines in all, and it is not
        // remembered: the ad that arrives later does not open by itself.
        ads.Facade.showRewardAd();
        ads.FinishLoads();

        Assert.Null(ads.Overlay);
        Assert.Equal(0, calls);
        Assert.Equal(2, ads.Lines("Loading the rewarded ad."));
        Assert.True(ads.Facade.isRewardAdAvailable);
    }

    [Fact]
    public void Hide_mode_loads_and_shows_no_other_ads_but_still_serves_rewarded_videos()
    {
        using var ads = new AdsWorld(hideMode: true);
        // The restart makes this the second launch, where the startup poll would normally run, so
        // hide mode is tested in the case that would otherwise show an ad.
        ads.Restart(hideMode: true);
        ads.FinishLoads();
        ads.World.RunSeconds(1);

        Assert.False(ads.Driver.IsStartupPollRunning);
        Assert.Equal(0, ads.Lines("Loading the app open ad."));
        Assert.Null(ads.Driver.InterstitialAd);
        ads.Facade.showInterstitialAd();
        ads.Facade.ADMOB_ShowBanner(AdPosition.Bottom);
        ads.World.Loop.SetApplicationPaused(true);
        ads.World.Loop.SetApplicationPaused(false);
        ads.FinishLoads();
        Assert.Null(ads.Overlay);
        Assert.Null(ads.Network.VisibleBanner);
        // Hide mode turns the request away before its log line is written, so it does not reach
        // the driver's own check for a loaded ad.
        Assert.Equal(0, ads.Lines("showInterstitialAd>>>>>"));

        var calls = 0;
        Assert.True(ads.Facade.isRewardAdAvailable);
        ads.Facade.onRewardCompletCallback = () => calls++;
        ads.Facade.showRewardAd();
        ads.WatchToTheEnd();
        ads.Events.ReleaseAll();
        ads.World.RunFrames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_interstitial_asked_for_while_loading_replaces_the_load_in_flight_and_reloads_after_its_close()
    {
        using var ads = new AdsWorld();
        ads.World.RunFrames(1);
        ads.Facade.showInterstitialAd();

        Assert.Equal(1, ads.Lines("showInterstitialAd>>>>>"));
        // An ad still loading is an expected state, a warning rather than an error.
        Assert.Equal(1, ads.LinesAt(LogLevel.Warning, "Interstitial ad is not ready yet."));
        Assert.Equal(0, ads.ErrorLines("Interstitial ad is not ready yet."));
        ads.FinishLoads();
        // Two loads were started but only one is reported, because the request dropped the one in
        // flight. Without that, a late first result could replace the ad already held.
        Assert.Equal(1, ads.Lines("Interstitial ad loaded with response : "));
        var held = ads.Driver.InterstitialAd;
        Assert.NotNull(held);

        ads.Facade.showInterstitialAd();
        Assert.Equal(1, ads.Lines("Showing interstitial ad."));
        Assert.Same(held, ads.Overlay?.Ad);
        // Asked for again while it shows (a second close of the table list): not put over it, and no error.
        var overlay = ads.Overlay;
        ads.Facade.showInterstitialAd();
        ads.World.RunFrames(2);
        Assert.Equal(1, ads.Lines(AdmobAdManagar.InterstitialOverAnotherLine));
        Assert.Same(overlay, ads.Overlay);
        Assert.Equal(0, ads.World.Log.CountAt(LogLevel.Error));
        ads.WatchToTheEnd();
        ads.Events.ReleaseAll();
        Assert.Equal(1, ads.Lines("Interstitial ad full screen content closed."));
        ads.FinishLoads();
        // The shown ad is used up, so the driver must hold a different one that can still be
        // shown.
        Assert.NotSame(held, ads.Driver.InterstitialAd);
        Assert.True(ads.Driver.InterstitialAd?.CanShowAd());
    }

    [Theory]
    [InlineData("offline", "Code: 2")]
    [InlineData("no fill", "Code: 3")]
    [InlineData("bad unit", "Code: 1")]
    public void A_failed_load_is_logged_as_an_error_and_not_retried(string cause, string error)
    {
        var world = new GameWorld();
        // Set before the boot, because the first loads start during it and would otherwise
        // succeed.
        world.Network.IsReachable = cause != "offline";
        using var ads = new AdsWorld(world, configure: a =>
        {
            if (cause == "no fill")
            {
                a.Network.Settings = a.Network.Settings with { LoadFailChance = 1 };
            }
            else if (cause == "bad unit")
            {
                // Only the rewarded unit is spoiled, so the other two kinds still load. That is
                // why the last checks skip this case.
                a.Driver.AN_rewadid = "not-a-unit";
            }
        });
        ads.FinishLoads();
        // Five more seconds leave room for a retry to appear, yet the single loading line shows
        // that none was started.
        ads.World.RunSeconds(5);
        ads.Events.ReleaseAll();

        Assert.Equal(1, ads.ErrorLines("Rewarded ad failed to load an ad with error : " + error));
        Assert.Equal(0, ads.Network.LoadsInFlight);
        Assert.Equal(1, ads.Lines("Loading the rewarded ad."));
        Assert.False(ads.Facade.isRewardAdAvailable);
        if (cause != "bad unit")
        {
            Assert.Equal(1, ads.ErrorLines("app open ad failed to load an ad with error : " + error));
            Assert.Equal(1, ads.ErrorLines("interstitial ad failed to load an ad with error : " + error));
        }
    }

    [Fact]
    public void The_close_button_comes_alive_only_when_the_countdown_allows_and_then_closes_the_ad()
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        ads.Facade.showInterstitialAd();
        ads.World.RunSeconds(1);

        Assert.Null(ads.World.FindButton(HouseAdOverlay.CloseButtonName));
        // One second into the ad the countdown reads 4 and there is no close button yet. Another
        // 4.1 s brings the time to 5.1 s, just past the end of the countdown.
        Assert.Contains("4", ads.World.VisibleTexts());
        ads.World.RunSeconds(4.1);
        ads.World.Click(HouseAdOverlay.CloseButtonName);

        Assert.Equal("None", ads.Network.ShowingKind);
        ads.Events.ReleaseAll();
        Assert.Equal(1, ads.Lines("Interstitial ad full screen content closed."));
    }

    [Fact]
    public void A_second_full_screen_ad_fails_to_open_and_stays_held()
    {
        using var ads = new AdsWorld();
        ads.FinishLoads();
        ads.Facade.showInterstitialAd();
        // The interstitial already fills the screen, so this ad fails to open. It was never seen,
        // so the driver keeps it for a later request and does not throw it away.
        ads.Facade.showRewardAd();
        ads.Events.ReleaseAll();

        Assert.Equal(AdKind.Interstitial, ads.Overlay?.Kind);
        Assert.Equal(1, ads.ErrorLines("Rewarded ad failed to open full screen content with error : "));
        Assert.NotNull(ads.Driver.RewardedAd);
    }

    [Fact]
    public void Test_mode_uses_the_sample_units_and_marks_its_requests()
    {
        using var ads = new AdsWorld(testMode: true);

        // The four unit ids are gathered into one value, so a single comparison covers them all.
        Assert.Equal(AdUnits.AndroidTest, new AdUnits(ads.Driver.openAppUnitId, ads.Driver.bannerUnitId, ads.Driver.interstialUnitId, ads.Driver.rewardUnitId));
        var request = ads.Driver.CreateAdRequest();
        Assert.Equal(["cupfall-sample-app"], request.Keywords);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
    }

    [Fact]
    public void A_banner_is_drawn_once_loaded_and_gone_when_hidden_and_destroyed()
    {
        using var ads = new AdsWorld();
        ads.Facade.ADMOB_ShowBanner(AdPosition.Bottom);
        // The banner was asked for before any was loaded. It appears once its load is reported,
        // without a second request.
        ads.FinishLoads();

        Assert.Same(ads.Driver.BannerAd, ads.Network.VisibleBanner);
        Assert.Equal(1, ads.Lines("Banner view loaded an ad with response : "));
        ads.Facade.ADMOB_BannerVisibility(false, destroy: true);
        ads.World.RunFrames(1);
        Assert.Null(ads.Network.VisibleBanner);
        Assert.Null(ads.Driver.BannerAd);
    }

    [Fact]
    public void On_a_stepped_clock_the_frame_waits_for_a_slow_ad_event_so_a_seeded_run_sees_it_in_the_same_frame()
    {
        // Puts real pool threads in place of the held events. This works because the configure
        // action runs after the usual dispatcher has been set.
        using var ads = new AdsWorld(configure: a => a.Network.Dispatcher = new ThreadPoolAdEventDispatcher(a.World.Log));
        var handled = false;
        // Longer than a real-time frame would wait for the pool.
        ads.Network.Initialize(() =>
        {
            Thread.Sleep(400);
            Volatile.Write(ref handled, true);
        });

        ads.World.RunFrames(1);

        // One frame was enough although the handler took 400 ms, so the frame did wait for it. The
        // check below makes sure the wait did not end with the "took longer" line.
        Assert.True(Volatile.Read(ref handled));
        Assert.Equal(0, ads.Lines("Ad events took longer"));
    }
}
