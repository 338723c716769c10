using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Services.Ads;

/// <summary>
/// The ads driver: keeps one ad of each kind loaded from the ad network, shows them, reloads them after use,
/// runs the app-open rules, and turns the network's reward events, which arrive on other threads, into one
/// call to the game in the after-frame pass on the main thread.
/// </summary>
public sealed class AdmobAdManagar : Component
{
    public const string LaunchCounterKey = "app_launch_counter";
    public const float StartupPollSeconds = 0.2f;

    private static readonly LoopStatic<AdmobAdManagar> s_inst = new();

    /// <summary>The driver; a later instance takes over.</summary>
    public static AdmobAdManagar? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    // Configured: the live units of each platform.
    public string AN_openAppid = "";
    public string AN_bannerid = "";
    public string AN_interstialid = "";
    public string AN_rewadid = "";
    public string IOS_openAppid = "";
    public string IOS_bannerid = "";
    public string IOS_interstialid = "";
    public string IOS_rewadid = "";

    /// <summary>Configured: least seconds between two app-open ads when the app comes back to the foreground.</summary>
    public double foregroundOpenAddSecondFactor = 150;

    /// <summary>Configured: the keyword a test request carries to mark it as a sample app's.</summary>
    public string testKeyword = "";

    /// <summary>Configured: the ad network the driver loads from.</summary>
    public HouseAdNetwork? network;

    public string openAppUnitId = "";
    public string bannerUnitId = "";
    public string interstialUnitId = "";
    public string rewardUnitId = "";

    public int app_launch_counter;
    public DateTimeOffset _adLastShowTime = DateTimeOffset.MinValue;

    // Set from the network's threads, read by the after-frame pass.
    public volatile bool rewardClose;
    public volatile bool rewardFinish;

    private readonly Lock _gate = new();
    private readonly int[] _loadGeneration = new int[3];
    private HouseFullScreenAd? _appOpenAd;
    private HouseFullScreenAd? _interstitialAd;
    private HouseFullScreenAd? _rewardedAd;
    private HouseBannerView? _bannerAd;
    private volatile OnRewardedVideoCOMPLETE? _onRewardCompletCallback;
    private bool _testMode;
    private bool _polling;

    public HouseFullScreenAd? AppOpenAd => _appOpenAd;
    public HouseFullScreenAd? InterstitialAd => _interstitialAd;
    public HouseFullScreenAd? RewardedAd => _rewardedAd;
    public HouseBannerView? BannerAd => _bannerAd;

    /// <summary>The callback given with the rewarded video now showing.</summary>
    public OnRewardedVideoCOMPLETE? onRewardCompletCallback
    {
        get => _onRewardCompletCallback;
        set => _onRewardCompletCallback = value;
    }

    /// <summary>True while the start-up poll for the app-open ad runs.</summary>
    public bool IsStartupPollRunning => _polling;

    private HouseAdNetwork Network => network ?? throw new InvalidOperationException("The ads driver has no ad network.");

    private static bool IsAdsVisible => AdsManager.Inst is { IsAlive: true } ads && ads.isAdsVisible;

    public bool IsOpenAdAvailable => IsAdsVisible && _appOpenAd is { } ad && ad.CanShowAd();

    public bool isAdmob_RewardAdLoaded => _rewardedAd is { } ad && ad.CanShowAd();

    protected override void Awake()
    {
        Inst = this;
        Network.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        if (network is not null)
        {
            network.AppStateChanged -= OnAppStateChanged;
        }

        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Start()
    {
        var ads = AdsManager.Inst ?? throw new InvalidOperationException("The ads facade must exist before the driver first runs.");
        _testMode = ads.adsTestMode;

        var prefs = Loop.Services.Get<IPreferences>();
        app_launch_counter = prefs.GetInt(LaunchCounterKey, app_launch_counter) + 1;
        prefs.SetInt(LaunchCounterKey, app_launch_counter);
        StoreWriter.Of(Loop).MarkDirty();

        ChooseUnits();
        Network.Initialize(onComplete: static () => { });

        if (ads.isAdsVisible)
        {
            LoadOpenAdAd();
            LoadInterstitialAd();
            if (app_launch_counter > 1)
            {
                StartRoutine(StartupPoll());
            }
        }

        LoadRewardedAd();
    }

    protected override void LateUpdate()
    {
        // The game hears of a reward here only: on the main thread, once a close was seen while it was pending.
        if (rewardClose && rewardFinish)
        {
            rewardFinish = false;
            onRewardCompletCallback?.Invoke();
        }

        rewardClose = false;
    }

    private void ChooseUnits()
    {
        var units = OperatingSystem.IsIOS()
            ? _testMode ? AdUnits.IosTest : new AdUnits(IOS_openAppid, IOS_bannerid, IOS_interstialid, IOS_rewadid)
            : _testMode ? AdUnits.AndroidTest : new AdUnits(AN_openAppid, AN_bannerid, AN_interstialid, AN_rewadid);
        openAppUnitId = units.AppOpen;
        bannerUnitId = units.Banner;
        interstialUnitId = units.Interstitial;
        rewardUnitId = units.Rewarded;
    }

    private IEnumerator<Wait?> StartupPoll()
    {
        _polling = true;
        while (_polling)
        {
            yield return Wait.Seconds(StartupPollSeconds);
            onStartupAppOpen();
        }
    }

    /// <summary>The start-up poll: shows the app-open ad as soon as one is ready, then stops.</summary>
    public void onStartupAppOpen()
    {
        if (IsOpenAdAvailable)
        {
            _polling = false;
            ShowAppOpenAd();
        }
    }

    /// <summary>The foreground rule: back in front, an app-open ad if one is ready and the last was long enough ago.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State Changed To : " + state);
        if (state == AppState.Foreground && IsOpenAdAvailable && (Now() - _adLastShowTime).TotalSeconds > foregroundOpenAddSecondFactor)
        {
            ShowAppOpenAd();
        }
    }

    public void ShowAppOpenAd()
    {
        _appOpenAd?.Show();
        _adLastShowTime = Now();
        Log.Info("Showing app open ad.");
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        if (_testMode)
        {
            request.Keywords.Add(testKeyword);
            request.Extras["color_bg"] = "9B30FF";
        }

        return request;
    }

    public void LoadOpenAdAd()
    {
        Forget(ref _appOpenAd);
        Log.Info("Loading the app open ad.");
        LoadFullScreen(AdKind.AppOpen, openAppUnitId, Lines.AppOpen);
    }

    public void LoadInterstitialAd()
    {
        Forget(ref _interstitialAd);
        LoadFullScreen(AdKind.Interstitial, interstialUnitId, Lines.Interstitial);
    }

    public void LoadRewardedAd()
    {
        Forget(ref _rewardedAd);
        Log.Info("Loading the rewarded ad.");
        LoadFullScreen(AdKind.Rewarded, rewardUnitId, Lines.Rewarded);
    }

    /// <summary>Logged when an interstitial is asked for while a full-screen ad is on screen: it is not asked to
    /// show over it (the network would refuse it as a failure).</summary>
    public const string InterstitialOverAnotherLine = "Interstitial ad not shown: another full-screen ad is showing.";

    public bool ShowInterstial()
    {
        if (network?.TopOverlay is not null)
        {
            Log.Info(InterstitialOverAnotherLine);
            return false;
        }

        if (_interstitialAd is { } ad && ad.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            ad.Show();
            return true;
        }

        // Asked for while one is still loading: expected, not a fault.
        Log.Warning("Interstitial ad is not ready yet.");
        LoadInterstitialAd();
        return false;
    }

    public bool ShowRewardBasedVideo(OnRewardedVideoCOMPLETE? onRewardCompletCallback)
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd())
        {
            LoadRewardedAd();
            return false;
        }

        this.onRewardCompletCallback = onRewardCompletCallback;
        ad.Show(reward =>
        {
            rewardFinish = true;
            Log.Info(RewardText(reward));
        });
        return true;
    }

    public void ShowBanner(AdPosition _position)
    {
        Destroybanner();
        var banner = Network.CreateBanner(bannerUnitId, _position);
        banner.OnBannerAdLoaded += response => Log.Info("Banner view loaded an ad with response : " + response);
        banner.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        _bannerAd = banner;
        banner.LoadAd(CreateAdRequest());
    }

    public void BannerVisibility(bool isVisible)
    {
        if (isVisible)
        {
            _bannerAd?.Show();
        }
        else
        {
            _bannerAd?.Hide();
        }
    }

    public void Destroybanner()
    {
        _bannerAd?.Destroy();
        _bannerAd = null;
    }

    private void LoadFullScreen(AdKind kind, string unitId, KindLines lines)
    {
        int generation;
        lock (_gate)
        {
            generation = ++_loadGeneration[(int)kind];
        }

        Network.Load(kind, unitId, CreateAdRequest(), (ad, error) => OnLoaded(kind, generation, lines, ad, error));
    }

    /// <summary>Where the network reports a load's end: on one of its threads.</summary>
    private void OnLoaded(AdKind kind, int generation, KindLines lines, HouseFullScreenAd? ad, AdError? error)
    {
        lock (_gate)
        {
            // A newer load of this kind replaced this one while it was in flight: its result is not ours to hold.
            if (generation != _loadGeneration[(int)kind])
            {
                ad?.Destroy();
                return;
            }

            if (ad is null || error is not null)
            {
                Log.Error(lines.LoadFailed + (error?.ToString() ?? "no ad was returned"));
                return;
            }

            Log.Info(lines.Loaded + ad.GetResponseInfo());
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(lines.Closed);
                if (kind == AdKind.Rewarded)
                {
                    rewardClose = true;
                }

                Reload(kind);
            };
            ad.OnAdFullScreenContentFailed += openError => Log.Error(lines.FailedToOpen + openError);
            Held(kind) = ad;
        }
    }

    private void Reload(AdKind kind)
    {
        switch (kind)
        {
            case AdKind.AppOpen:
                LoadOpenAdAd();
                break;
            case AdKind.Interstitial:
                LoadInterstitialAd();
                break;
            default:
                LoadRewardedAd();
                break;
        }
    }

    private ref HouseFullScreenAd? Held(AdKind kind)
    {
        switch (kind)
        {
            case AdKind.AppOpen:
                return ref _appOpenAd;
            case AdKind.Interstitial:
                return ref _interstitialAd;
            default:
                return ref _rewardedAd;
        }
    }

    private void Forget(ref HouseFullScreenAd? slot)
    {
        lock (_gate)
        {
            slot?.Destroy();
            slot = null;
        }
    }

    private DateTimeOffset Now() => Loop.Services.Get<IWallClock>().Now;

    /// <summary>The reward's type text, with the amount in place of "{0}"; a text that is no format is written as it is.</summary>
    private static string RewardText(AdReward reward)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, reward.Type, reward.Amount);
        }
        catch (FormatException)
        {
            return reward.Type;
        }
    }

    private sealed record KindLines(string Loaded, string LoadFailed, string Closed, string FailedToOpen);

    private static class Lines
    {
        public static readonly KindLines AppOpen = new(
            "App open ad loaded with response : ",
            "app open ad failed to load an ad with error : ",
            "App open ad full screen content closed.",
            "App open ad failed to open full screen content with error : ");

        public static readonly KindLines Interstitial = new(
            "Interstitial ad loaded with response : ",
            "interstitial ad failed to load an ad with error : ",
            "Interstitial ad full screen content closed.",
            "Interstitial ad failed to open full screen content with error : ");

        public static readonly KindLines Rewarded = new(
            "Rewarded ad loaded with response : ",
            "Rewarded ad failed to load an ad with error : ",
            "Rewarded ad full screen content closed.",
            "Rewarded ad failed to open full screen content with error : ");
    }
}
