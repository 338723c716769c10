namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>
/// One loaded full-screen ad (app-open, interstitial or rewarded). It can be shown once; its events come from
/// the network's event threads. Safe to query and destroy from any thread.
/// </summary>
public sealed class HouseFullScreenAd
{
    private readonly HouseAdNetwork _network;
    private volatile bool _shown;
    private volatile bool _destroyed;
    private Action<AdReward>? _onReward;

    internal HouseFullScreenAd(HouseAdNetwork network, AdKind kind, string unitId, ResponseInfo response, HouseAdCreative creative, AdRequest request)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Response = response;
        Creative = creative;
        Request = request;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public ResponseInfo Response { get; }
    public HouseAdCreative Creative { get; }
    internal AdRequest Request { get; }

    /// <summary>The full-screen content was closed by the player.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The ad could not be shown.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public ResponseInfo GetResponseInfo() => Response;

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>Shows an app-open or interstitial ad over everything.</summary>
    public void Show() => ShowWithReward(null);

    /// <summary>Shows a rewarded ad; <paramref name="onReward"/> hears when the player has earned the reward.</summary>
    public void Show(Action<AdReward> onReward) => ShowWithReward(onReward);

    public void Destroy() => _destroyed = true;

    private void ShowWithReward(Action<AdReward>? onReward)
    {
        if (_destroyed)
        {
            Failed(new AdError(3, "The ad was destroyed."));
            return;
        }

        if (_shown)
        {
            Failed(new AdError(1, "The ad has already been shown."));
            return;
        }

        _onReward = onReward;
        _network.Present(this);
    }

    internal void MarkShown() => _shown = true;

    internal void Failed(AdError error) =>
        _network.Dispatcher.Dispatch("failed to open", () => OnAdFullScreenContentFailed?.Invoke(error));

    internal void Closed() =>
        _network.Dispatcher.Dispatch("closed", () => OnAdFullScreenContentClosed?.Invoke());

    internal void Rewarded(AdReward reward)
    {
        var handler = _onReward;
        if (handler is not null)
        {
            _network.Dispatcher.Dispatch("reward", () => handler(reward));
        }
    }
}
