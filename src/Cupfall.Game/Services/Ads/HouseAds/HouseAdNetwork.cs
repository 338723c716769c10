using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>
/// The game's own ad network, standing in for the phone's ad service: it serves house ads for any well-formed
/// unit, loads each after a delay, can fail a load, shows full-screen ads as overlays with a countdown and a
/// close button, draws a banner, and reports every event on another thread, as a real network does.
/// It lives on a surviving object; its methods may be called from any thread.
/// </summary>
public sealed partial class HouseAdNetwork : Component
{
    public const int FullScreenSortOrder = 1020;
    public const int BannerSortOrder = 990;

    /// <summary>The publisher of the published sample units; ads for them are marked as test ads.</summary>
    public const string SamplePublisher = "ca-app-pub-3940256099942544/";

    private static readonly TimeSpan EventSettleTime = TimeSpan.FromMilliseconds(200);

    // On a stepped clock a late event would land in another frame and change a seeded run, so the frame waits
    // for it; this only stops a handler that never ends from holding the game for ever.
    private static readonly TimeSpan SteppedEventSettleTime = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<PendingLoad> _requests = new();
    private readonly List<PendingLoad> _inFlight = [];
    private readonly List<HouseBannerView> _banners = [];
    private Canvas? _fullScreenCanvas;
    private HouseBannerStrip? _bannerStrip;
    private HouseAdOverlay? _overlay;
    private int _responses;

    /// <summary>Configured: how loads and ads behave.</summary>
    public HouseNetworkSettings Settings = new();

    /// <summary>Configured: the house ads the network serves.</summary>
    public List<HouseAdCreative> Creatives = [];

    private IAdEventDispatcher? _dispatcher;

    /// <summary>How events reach the app; a pool thread each unless a test sets its own before the network wakes.</summary>
    public IAdEventDispatcher Dispatcher
    {
        get => _dispatcher ?? throw new InvalidOperationException("The ad network has not woken yet.");
        set => _dispatcher = value;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The app went to the background or came back.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public HouseAdOverlay? TopOverlay => EngineObject.Live(_overlay) is { IsClosed: false } live ? live : null;

    /// <summary>The kind of the full-screen ad on screen ("AppOpen", "Interstitial", "Rewarded"), or "None".</summary>
    public string ShowingKind => TopOverlay?.Kind.ToString() ?? "None";

    /// <summary>The banner drawn now, or null.</summary>
    public HouseBannerView? VisibleBanner => _bannerStrip is { } strip && strip.GameObject.ActiveSelf ? strip.Banner : null;

    /// <summary>Loads that have been asked for and have not ended.</summary>
    public int LoadsInFlight => _inFlight.Count + _requests.Count;

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex UnitIdForm();

    protected override void Awake()
    {
        _dispatcher ??= new ThreadPoolAdEventDispatcher(Log);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        if (onComplete is not null)
        {
            Dispatcher.Dispatch("initialized", onComplete);
        }
    }

    /// <summary>Asks for one full-screen ad; <paramref name="completion"/> hears the ad or the error, on another thread.</summary>
    public void Load(AdKind kind, string unitId, AdRequest request, Action<HouseFullScreenAd?, AdError?> completion)
    {
        if (kind == AdKind.Banner)
        {
            throw new ArgumentException("Banners load through a banner view.", nameof(kind));
        }

        _requests.Enqueue(new PendingLoad(kind, unitId, request, completion, null));
    }

    public HouseBannerView CreateBanner(string unitId, AdPosition position) => new(this, unitId, position);

    internal void LoadBanner(HouseBannerView banner, AdRequest request) =>
        _requests.Enqueue(new PendingLoad(AdKind.Banner, banner.UnitId, request, null, banner));

    protected override void OnApplicationPause(bool pauseStatus) =>
        AppStateChanged?.Invoke(pauseStatus ? AppState.Background : AppState.Foreground);

    protected override void Update()
    {
        // The events handed out so far are let finish, on their own threads, before the frame goes on: the game
        // then sees them at the same point of the same frame in every run, and a headless run with a seed
        // plays the same way however fast its frames go.
        var settle = Loop.StepsItsClock ? SteppedEventSettleTime : EventSettleTime;
        if (_dispatcher is ThreadPoolAdEventDispatcher pool && !pool.WaitForIdle(settle))
        {
            Log.Warning($"Ad events took longer than {settle.TotalMilliseconds} ms; the game goes on without waiting.");
        }

        var now = Time.RealtimeSinceStartup;
        while (_requests.TryDequeue(out var request))
        {
            // Decided on the game's thread, so the one seeded random source is never touched from elsewhere.
            request.DueAt = now + Settings.LoadDelaySeconds;
            request.Error = Judge(request);
            _inFlight.Add(request);
        }

        for (var i = 0; i < _inFlight.Count; i++)
        {
            var load = _inFlight[i];
            if (now >= load.DueAt)
            {
                _inFlight.RemoveAt(i--);
                Complete(load);
            }
        }

        UpdateBanner();
    }

    private AdError? Judge(PendingLoad request)
    {
        if (!UnitIdForm().IsMatch(request.UnitId))
        {
            return new AdError(1, $"Invalid request: '{request.UnitId}' is not an ad unit id.");
        }

        if (Loop.Services.TryGet<INetworkStatus>() is { IsReachable: false })
        {
            return new AdError(2, "Network error: the device has no connection.");
        }

        if (Creatives.Count == 0 || Random.Value < Settings.LoadFailChance)
        {
            return new AdError(3, "No fill: there is no ad to serve for this request.");
        }

        return null;
    }

    private void Complete(PendingLoad load)
    {
        if (load.Banner is { } banner)
        {
            if (banner.IsDestroyed)
            {
                return;
            }

            if (load.Error is { } bannerError)
            {
                banner.LoadFailed(bannerError);
                return;
            }

            banner.Creative = PickCreative();
            banner.IsLoaded = true;
            _banners.Add(banner);
            banner.Loaded(NewResponse(load.UnitId, banner.Creative));
            return;
        }

        var completion = load.Completion!;
        if (load.Error is { } error)
        {
            Dispatcher.Dispatch("load failed", () => completion(null, error));
            return;
        }

        var creative = PickCreative();
        var ad = new HouseFullScreenAd(this, load.Kind, load.UnitId, NewResponse(load.UnitId, creative), creative, load.Request);
        Dispatcher.Dispatch("loaded", () => completion(ad, null));
    }

    private HouseAdCreative PickCreative() => Creatives[Random.Range(0, Creatives.Count)];

    private ResponseInfo NewResponse(string unitId, HouseAdCreative creative) =>
        new("house-" + (++_responses).ToString("D6", CultureInfo.InvariantCulture), unitId, creative.Id);

    /// <summary>Puts a full-screen ad on screen; from another thread the showing waits for the next frame.</summary>
    internal void Present(HouseFullScreenAd ad)
    {
        if (!Loop.IsOwnerThread)
        {
            Loop.Post(() => Present(ad));
            return;
        }

        if (TopOverlay is not null)
        {
            ad.Failed(new AdError(4, "Another full-screen ad is already showing."));
            return;
        }

        ad.MarkShown();
        _overlay = HouseAdOverlay.Create(FullScreenCanvas(), ad, Settings, Loop);
    }

    private Canvas FullScreenCanvas()
    {
        if (EngineObject.Live(_fullScreenCanvas) is { } live)
        {
            return live;
        }

        _fullScreenCanvas = Ui.CreateCanvas("HouseAds", FullScreenSortOrder, Transform);
        return _fullScreenCanvas;
    }

    private void UpdateBanner()
    {
        _banners.RemoveAll(b => b.IsDestroyed);
        var shown = _banners.LastOrDefault(b => b.IsVisible);
        if (shown is null)
        {
            if (_bannerStrip is not null && _bannerStrip.GameObject.ActiveSelf)
            {
                _bannerStrip.GameObject.SetActive(false);
            }

            return;
        }

        _bannerStrip ??= HouseBannerStrip.Create(Ui.CreateCanvas("HouseBanner", BannerSortOrder, Transform), Loop);
        _bannerStrip.Bind(shown);
        if (!_bannerStrip.GameObject.ActiveSelf)
        {
            _bannerStrip.GameObject.SetActive(true);
        }
    }

    private sealed class PendingLoad(AdKind kind, string unitId, AdRequest request, Action<HouseFullScreenAd?, AdError?>? completion, HouseBannerView? banner)
    {
        public AdKind Kind { get; } = kind;
        public string UnitId { get; } = unitId;
        public AdRequest Request { get; } = request;
        public Action<HouseFullScreenAd?, AdError?>? Completion { get; } = completion;
        public HouseBannerView? Banner { get; } = banner;
        public double DueAt { get; set; }
        public AdError? Error { get; set; }
    }
}
