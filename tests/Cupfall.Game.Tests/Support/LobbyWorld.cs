using Cupfall.Engine.Core;
using Cupfall.Game.Economy;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>The game booted to the lobby, its ad events held until the test lets them go.</summary>
internal sealed class LobbyWorld : IDisposable
{
    public LobbyWorld(Action<GameLoop>? beforeInstall = null, int seed = 7)
    {
        World = new GameWorld(seed: seed);
        World.BeforeInstall = beforeInstall;
        World.Boot(() => AdmobAdManagar.Inst!.network!.Dispatcher = Events);
        WaitForLobby();
    }

    public GameWorld World { get; }
    public HeldAdEvents Events { get; } = new();
    public GS Gs => World.Gs;
    public DashBoardUI Dashboard => EngineObject.Live(DashBoardUI.Inst) ?? throw new InvalidOperationException("No dashboard.");
    public HomeUI Home => EngineObject.Live(HomeUI.Inst) ?? throw new InvalidOperationException("No home page.");
    public GolfShopUI Shop => EngineObject.Live(GolfShopUI.Inst) ?? throw new InvalidOperationException("No golf shop.");
    public ChestManager Chests => EngineObject.Live(ChestManager.Inst) ?? throw new InvalidOperationException("No chest inventory.");
    public LeaderboardManager Leaderboard => EngineObject.Live(LeaderboardManager.Inst) ?? throw new InvalidOperationException("No leaderboard manager.");
    public HouseAdNetwork Network => AdmobAdManagar.Inst!.network!;

    /// <summary>Catalogue entry <paramref name="index"/> of balls or clubs, as a fresh chest record.</summary>
    public ChestSlotData Chest(bool ball, int index) => (ball ? Chests.golfBallChestData : Chests.golfClubsChestData)[index].Clone();

    /// <summary>Puts exactly these chests in the inventory, stops further grants and opens the lobby again.</summary>
    public void ReloadLobbyWith(params ChestSlotData[] chests)
    {
        Chests._data._slots.Clear();
        Chests._data._slots.AddRange(chests);
        // Both counters at their catalogue's end: the home page has nothing left to grant.
        World.Prefs.SetInt(ChestManager.BallCounterKey, ChestManager.FirstBallCounter + Chests.golfBallChestData.Count - 1);
        World.Prefs.SetInt(ChestManager.ClubCounterKey, ChestManager.FirstClubCounter + Chests.golfClubsChestData.Count - 1);
        World.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        World.RunFrames(1);
        WaitForLobby();
    }

    /// <summary>Lets the ad loads asked for so far end, so a rewarded video is ready.</summary>
    public void FinishAdLoads()
    {
        World.RunSeconds(Network.Settings.LoadDelaySeconds + 0.1);
        Events.ReleaseAll();
        World.RunFrames(1);
    }

    /// <summary>Watches the full-screen ad on screen to its end and closes it; its events reach the game.</summary>
    public void WatchAdToTheEnd()
    {
        World.RunUntil(() => Network.TopOverlay is { CanClose: true }, 30);
        Events.ReleaseAll();
        Assert.True(Network.TopOverlay!.Close());
        World.RunFrames(1);
        Events.ReleaseAll();
        World.RunFrames(2);
    }

    public bool Shows(string text) => World.VisibleTexts().Any(t => t.Contains(text, StringComparison.Ordinal));

    public void Dispose() => World.Dispose();

    private void WaitForLobby()
    {
        World.RunUntil(() => World.ActiveSceneIndex == CupfallGame.LobbySceneIndex && EngineObject.Live(HomeUI.Inst) is { HasStarted: true }, 5);
        World.RunFrames(1);
    }
}
