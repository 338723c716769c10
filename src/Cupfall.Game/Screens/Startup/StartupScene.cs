/*
 * Sets up the objects the game runs on, then draws the title screen that covers the wait for the
 * lobby. Build fetches the loop and the asset library once and hands them down; the settings and
 * chest loaders read from that library and write to the loop's log. BuildSession fills the session
 * object and ends by passing its ball chest list to BuildAds, so the chests must be loaded before
 * the ads. BuildSplash attaches SplashUI, which times the move to the lobby, and SplashProgress,
 * which fills the bar over the same pause.
 */
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Match;
using Cupfall.Game.Economy;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Menu;
using Cupfall.Game.Screens.Settings;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Startup;

/// <summary>Scene 0: makes the session object once, then shows the title screen until the lobby opens.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Scene scene)
    {
        var loop = GameLoop.Current;
        var assets = loop.Services.Get<AssetLibrary>();
        // The session comes first because SplashUI, added by the second call, starts preparing the
        // lobby while the splash is still showing.
        BuildSession(loop, assets);
        BuildSplash(loop, assets);
    }

    private static void BuildSession(GameLoop loop, AssetLibrary assets)
    {
        loop.Services.Add<IPlayerNotices>(new NativeNotices());
        var session = new GameObject("GameSession");
        var gs = session.AddComponent<GS>();
        SessionSettings.Load(assets, loop.Log).ApplyTo(gs, assets, loop.Log);
        gs.CourseBundleLimits = CourseLimitsSettings.Load(assets, loop.Log).ToLimits(loop.Log);
        // The server address is optional. When one is registered, its three values replace
        // whatever ApplyTo left in these fields, so this block has to stay after the settings are
        // applied.
        if (loop.Services.TryGet<ContentServerAddress>() is { } server)
        {
            gs.UrlBundleCount = server.CountUrl;
            gs.UrlBundleDownload = server.DownloadPrefix;
            gs.UrlBundleManifest = server.ManifestUrl;
        }
        gs.preloader = PreloaderTemplate.Create();
        gs.Ball = MatchBallTemplates.Player();
        gs.Botball = MatchBallTemplates.Bot();
        gs.MenuUI = MenuTemplate.Create();
        gs.SettingUI = SettingTemplate.Create();
        gs.PlayerSerchingUI = PlayerSerchingTemplate.Create();
        gs.ResultUI = ResultTemplate.Create();
        // The list of scenes that bring none of their own (the practice menus, the gallery); the lobby and
        // every course carry theirs, which take over while they are on.
        session.AddComponent<AudioManager>().Sounds = SoundList.Lobby(assets);
        session.AddComponent<PayoutSound>();
        session.AddComponent<UnshownPayouts>();
        session.AddComponent<PaymentEvents>();
        session.AddComponent<Services.RealPlayers.RealPlayersClient>();
        new GameObject("FirebaseManager").AddComponent<FirebaseManager>();

        // The inventory rides on the session object, so the lobby and the end of a match reach the same one.
        var chests = session.AddComponent<ChestManager>();
        // This list is used twice: by the chest manager here and by BuildAds at the end of the
        // method, which makes the house ads from it.
        chests.golfBallChestData = ChestCatalogue.LoadBalls(assets, loop.Log);
        chests.golfClubsChestData = ChestCatalogue.LoadClubs(assets, loop.Log);
        chests.ChestSlots = ChestSlotTemplate.Create();

        BuildLeaderboard(loop, assets);

        // The free-coin offer rides there too: it must outlive the lobby to keep its period.
        FreeCoinsSettings.Load(assets, loop.Log).ApplyTo(session.AddComponent<FreeCoinsManager>());

        BuildAds(loop, assets, chests.golfBallChestData);
    }

    /// <summary>The leaderboard and sign-in, on an object of its own that lives until quit.</summary>
    private static void BuildLeaderboard(GameLoop loop, AssetLibrary assets)
    {
        var obj = new GameObject("LeaderboardManager");
        // SplashUI loads the lobby scene after its pause; this call keeps the object from going
        // away with the start-up scene.
        GameObject.DontDestroyOnLoad(obj);
        var leaderboard = obj.AddComponent<LeaderboardManager>();
        leaderboard.leaderBoardID = LeaderboardSettings.Load(assets, loop.Log).LeaderboardId;
        leaderboard.LeaderboardScreen = LeaderboardTemplate.Create();
    }

    /// <summary>The ads facade, its driver and the house-ad network, on one object that lives until quit.</summary>
    private static void BuildAds(GameLoop loop, AssetLibrary assets, List<ChestSlotData> balls)
    {
        var obj = new GameObject("Ads");
        GameObject.DontDestroyOnLoad(obj);
        var ads = obj.AddComponent<AdsManager>();
        var network = obj.AddComponent<HouseAdNetwork>();
        var driver = obj.AddComponent<AdmobAdManagar>();
        // The driver's Start throws when there is no facade, and it reads the facade's test mode
        // and its own unit ids to begin loading. The three components and their settings must
        // therefore be in place before the driver first runs.
        AdsSettings.Load(assets, loop.Log).ApplyTo(ads, driver, network);
        network.Creatives = HouseAdCreatives.FromBalls([.. balls.Select(b => (b.chestID, b.chestName))], assets.LoadAllSprites("balls/"));
    }

    private static void BuildSplash(GameLoop loop, AssetLibrary assets)
    {
        var canvas = Ui.CreateCanvas("SplashCanvas");
        var display = Theme.Display(loop);
        var body = Theme.Body(loop);

        var background = Backdrop.Create(canvas, assets);

        // This component is what ends the title screen: its Start begins the two-second pause and
        // then loads the lobby. Without it the splash would stay up.
        background.AddComponent<SplashUI>();

        // Anchor heights run downwards: 0 is the top edge and 1 the bottom. The logo and title
        // hang from the top with positive offsets, while the loading bar and version text use
        // negative ones to rise from the bottom.
        var ball = Ui.CreateImage("LogoBall", background, Color.White, assets.LoadSprite("ui/logo_ball.png"))
            .At(new Vector2(0.5f, 0f), new Vector2(-300, 96), new Vector2(150, 150));
        ball.PreserveAspect = true;
        // An image without a sprite is drawn as a plain colour, as the loading track is, so a
        // missing logo would otherwise appear as a white square.
        ball.Enabled = ball.Sprite is not null;

        var title = Ui.CreateLabel("Title", background, "CUPFALL", 148, Theme.Gold, display)
            .At(new Vector2(0.5f, 0f), new Vector2(70, 86), new Vector2(640, 170));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 5;
        title.ShadowColor = Color.FromBytes(10, 30, 70, 160);
        title.ShadowOffset = new Vector2(0, 10);

        var tagline = Ui.CreateLabel("Tagline", background, "Mini-golf battles · 3 courses · 6 players", 34, Color.White, body)
            .At(new Vector2(0.5f, 0f), new Vector2(0, 262), new Vector2(900, 48));
        tagline.OutlineColor = Theme.TitleOutline;
        tagline.OutlineWidth = 2;

        BuildLoadingBar(background, body);

        var version = Ui.CreateLabel("Version", background, "v" + GameVersion.Text, 20, Color.White.WithAlpha(0.85f), body)
            .At(new Vector2(1f, 1f), new Vector2(-20, -14), new Vector2(200, 28));
        version.Alignment = TextAnchor.LowerRight;
    }

    private static void BuildLoadingBar(Image background, Font? font)
    {
        // One width serves both the track and the progress component, whose own default is 400. If
        // the two differed, the full bar would stop short of the track's end or run past it.
        const float width = 420;
        var track = Ui.CreateImage("LoadingTrack", background, Color.FromBytes(0, 0, 0, 80))
            .At(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(width, 22));
        track.CornerRadius = 11;
        var fill = Ui.CreateImage("LoadingFill", track, Theme.Gold);
        fill.CornerRadius = 11;
        var fillRect = Ui.RectOf(fill);
        // Both anchors lie on the track's left edge, from top to bottom. The fill therefore takes
        // the track's height with a size of 0 in Y, and its X size is its real width. The pivot at
        // X 0 makes it grow rightwards only.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeDelta = new Vector2(0, 0);
        var progress = track.AddComponent<SplashProgress>();
        progress.Fill = fillRect;
        // The bar slows towards the end: width is FullWidth * (1 - (1 - t)²). One second into the
        // two-second pause t is 0.5, so the fill is already 420 * 0.75 = 315 wide.
        progress.FullWidth = width;

        var caption = Ui.CreateLabel("LoadingText", background, "Warming up the greens…", 24, Color.White, font)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 34));
        caption.ShadowColor = Theme.Shadow;
        caption.ShadowOffset = new Vector2(0, 2);
    }
}
