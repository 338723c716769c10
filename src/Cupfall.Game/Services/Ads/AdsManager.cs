using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Services.Native;

namespace Cupfall.Game.Services.Ads;

/// <summary>
/// The ads facade every screen calls: whether ads may be shown at all, the network check for the kinds that
/// need it, and the hand-over of a watched rewarded video to the handler the calling screen registered.
/// </summary>
public sealed class AdsManager : Component
{
    private static readonly LoopStatic<AdsManager> s_inst = new();

    /// <summary>The facade; a later instance takes over.</summary>
    public static AdsManager? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    /// <summary>The handler a screen registers before asking for a rewarded video; kept until another is stored.</summary>
    public OnRewardedVideoCOMPLETE? onRewardCompletCallback;

    /// <summary>Configured: the driver.</summary>
    public AdmobAdManagar? _admob_manager;

    /// <summary>Configured: test units and test requests.</summary>
    public bool adsTestMode;

    /// <summary>Configured: no app-open, interstitial or banner ads at all.</summary>
    public bool adsHideMode;

    public bool isAdsVisible => !adsHideMode;

    public bool internetAvail => Loop.Services.TryGet<INetworkStatus>()?.IsReachable ?? true;

    public bool isRewardAdAvailable => Driver is { } driver && driver.isAdmob_RewardAdLoaded;

    private AdmobAdManagar? Driver => EngineObject.Live(_admob_manager);

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void ADMOB_ShowBanner(AdPosition _position)
    {
        if (isAdsVisible && internetAvail)
        {
            Driver?.ShowBanner(_position);
        }
    }

    public void ADMOB_BannerVisibility(bool isVisible, bool destroy)
    {
        if (Driver is not { } driver)
        {
            return;
        }

        driver.BannerVisibility(isVisible);
        if (destroy)
        {
            driver.Destroybanner();
        }
    }

    public void showInterstitialAd()
    {
        if (!isAdsVisible || !internetAvail)
        {
            return;
        }

        Log.Info("showInterstitialAd>>>>>");
        Driver?.ShowInterstial();
    }

    public void showRewardAd() => Driver?.ShowRewardBasedVideo(OnReward_CompleteCallback);

    /// <summary>
    /// A screen's ask for a rewarded video: with a video ready, registers <paramref name="onReward"/> and shows
    /// it; otherwise shows <paramref name="noVideoToast"/> for two seconds.
    /// </summary>
    public static void ShowRewardAdOrToast(OnRewardedVideoCOMPLETE onReward, string noVideoToast)
    {
        if (EngineObject.Live(Inst) is not { isRewardAdAvailable: true } ads)
        {
            ToastHelper.ShowToast(noVideoToast, 2);
            return;
        }

        ads.onRewardCompletCallback = onReward;
        ads.showRewardAd();
    }

    public void OnReward_CompleteCallback() => onRewardCompletCallback?.Invoke();
}
