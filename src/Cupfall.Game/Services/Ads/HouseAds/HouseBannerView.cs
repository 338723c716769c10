namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>
/// A banner: made for a unit and a position, loaded with a request, then drawn by the network at the edge of
/// the screen until it is hidden or destroyed. Its events come from the network's event threads.
/// </summary>
public sealed class HouseBannerView
{
    /// <summary>The standard banner, in the 1280×720 reference of the screen: 320×50 phone points at 1.5.</summary>
    public static readonly System.Numerics.Vector2 StandardSize = new(480, 75);

    private readonly HouseAdNetwork _network;

    internal HouseBannerView(HouseAdNetwork network, string unitId, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }
    public AdPosition Position { get; }

    /// <summary>True once a creative has loaded into the banner.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the banner is meant to be seen (a loaded banner is drawn then).</summary>
    public bool IsVisible { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    internal HouseAdCreative? Creative { get; set; }

    public event Action<ResponseInfo>? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request) => _network.LoadBanner(this, request);

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    public void Destroy() => IsDestroyed = true;

    internal void Loaded(ResponseInfo response) => _network.Dispatcher.Dispatch("banner loaded", () => OnBannerAdLoaded?.Invoke(response));

    internal void LoadFailed(AdError error) => _network.Dispatcher.Dispatch("banner failed", () => OnBannerAdLoadFailed?.Invoke(error));
}
