using System.Text;
using System.Text.RegularExpressions;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>
/// A seeded run that touches every kind of stored state (the profile and its balances, chests, the free-coin
/// offer, the settings switches, practice totals, the leaderboard's total, the launch counter) and quits,
/// launches and quits again. Its prefs.json must match the recorded file byte for byte, so a change to how or
/// when the game saves cannot change what it stores.
/// </summary>
public sealed partial class StoredFilesReplayTests
{
    private const int Seed = 31;

    /// <summary>Set to 1 to write the reference file from the current code instead of comparing with it.</summary>
    private const string RecordVariable = "CUPFALL_RECORD_REPLAY_PREFS";

    private static string ReferencePath =>
        Path.Combine(MatchRun.RepositoryRoot(), "tests", "Cupfall.Game.Tests", "Session", "Fixtures", "replay-prefs.json");

    [Fact]
    public void A_seeded_run_stores_exactly_the_recorded_prefs_json()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cupfall-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayTheRun(dataDir);
            var written = Comparable(File.ReadAllBytes(Path.Combine(dataDir, "prefs.json")));

            if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
            {
                File.WriteAllText(ReferencePath, written);
                return;
            }

            // The run really went through every owner of stored state, so the comparison covers them all.
            foreach (var key in new[] { "NewProfileData", "chest_data", "free_coin_data", "sound", "music", "HighScore", "Gems", "MaxLevel", "leaderboard_total_winnings", "playgames", "app_launch_counter" })
            {
                Assert.Contains($"\"{key}\"", written, StringComparison.Ordinal);
            }

            Assert.Equal(File.ReadAllText(ReferencePath), written);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The file as text with the picture's in-memory handle blanked: that number counts every engine
    /// object made in the process before, so it follows the tests that ran first, not the game.</summary>
    private static string Comparable(byte[] bytes) =>
        InstanceHandle().Replace(Encoding.UTF8.GetString(bytes), "\\\"instanceID\\\":0");

    [GeneratedRegex("""\\"instanceID\\":[0-9]+""")]
    private static partial Regex InstanceHandle();

    private static void PlayTheRun(string dataDir)
    {
        var adEvents = new HeldAdEvents();
        var world = new GameWorld(dataDir, Seed);
        try
        {
            world.BootToLobbyWithAdEvents(adEvents);
            // The sign-in ends off the loop's thread in real time; the run goes on once it has stored its flag.
            world.RunUntilReal(() => LeaderboardManager.Inst is { socialAuthenitcated: true });
            world.RunSeconds(1);

            // Free coins: the free reward, then the first video reward.
            world.Click("freecoin");
            world.RunSeconds(0.8);
            world.Click("free");
            world.RunFrames(1);
            CloseDialog(world);
            WatchVideo(world, adEvents, "ad1");
            CloseDialog(world);
            world.Click("close");
            world.RunSeconds(0.8);

            // The gift.
            world.Click("gift");
            world.RunSeconds(0.8);
            WatchVideo(world, adEvents, "watchad");
            CloseDialog(world);
            world.RunSeconds(0.8);

            // The granted chest: started, shortened by a video, opened with diamonds.
            world.Click("ChestSlots");
            world.RunSeconds(0.3);
            world.Click("ChestSlots");
            world.RunSeconds(0.8);
            WatchVideo(world, adEvents, "skip");
            world.RunSeconds(0.5);
            world.Click("opendirect");
            world.RunFrames(1);
            CloseDialog(world);
            world.RunSeconds(1.2);

            // Settings: sound and music off.
            world.Click("setting");
            world.RunSeconds(0.8);
            world.Click("sound");
            world.Click("music");
            world.Click("close");
            world.RunSeconds(1);
            CloseAnyAd(world, adEvents);

            PayAFeeAndAResult(world, adEvents);

            // The practice course's totals, reset from its main menu.
            world.Click("practice");
            world.RunFrames(2);
            world.Click("reset");
            world.RunFrames(3);
            world.Click("lobby");
            world.RunSeconds(1);

            // Quit, launch again, let the lobby open and quit again.
            world.Restart(() => AdmobAdManagar.Inst!.network!.Dispatcher = adEvents);
            world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 5);
            world.RunSeconds(2);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>The fee of the cheapest table paid and matchmaking left, then a match's end in second place with
    /// its prize, chest and doubled prize: the result screen over the lobby, so no course is played and the
    /// run does not follow the physics or the courses.</summary>
    private static void PayAFeeAndAResult(GameWorld world, HeldAdEvents adEvents)
    {
        world.Click("play");
        world.RunSeconds(0.7);
        world.Click("table-0");
        world.RunSeconds(0.5);
        world.Click("back");
        world.RunSeconds(0.5);
        world.Click("close");
        world.RunSeconds(0.8);

        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        gs.Counter = CanvasManager.LastStage;
        gs.CurrentTableTotalprize = 600;
        gs._Playerinfo.ScoreData = new PlayerScoringData { HitCounter = 7, WinCounter = 3 };
        (gs.Players[0], gs.Players[1]) = (gs.Players[1], gs.Players[0]);
        world.Loop.Instantiate(gs.ResultUI!);
        world.RunFrames(1);

        var result = ResultUI.Inst!;
        Assert.Equal(180, result.PlayerPrize);
        world.RunSeconds(1.5);
        adEvents.ReleaseAll();
        var network = AdmobAdManagar.Inst!.network!;
        world.RunUntil(() => network.TopOverlay is { CanClose: true }, 40);
        network.TopOverlay!.Close();
        world.RunFrames(1);
        adEvents.ReleaseAll();
        world.RunSeconds(0.6);
        Assert.True(result.RewardPaid);
        result.BackToLoby();
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex && world.FindButton("play") is not null, 10);
        world.RunSeconds(1);
    }

    /// <summary>Lets the rewarded ad load, presses <paramref name="command"/>, and watches the video to its end.</summary>
    private static void WatchVideo(GameWorld world, HeldAdEvents adEvents, string command)
    {
        world.RunSeconds(2);
        adEvents.ReleaseAll();
        world.RunFrames(1);
        world.Click(command);
        var network = AdmobAdManagar.Inst!.network!;
        world.RunUntil(() => network.TopOverlay is { CanClose: true }, 30);
        network.TopOverlay!.Close();
        world.RunFrames(1);
        adEvents.ReleaseAll();
        world.RunFrames(2);
    }

    /// <summary>A closed pop-up may have asked for an interstitial ad; it is watched and closed.</summary>
    private static void CloseAnyAd(GameWorld world, HeldAdEvents adEvents)
    {
        var network = AdmobAdManagar.Inst!.network!;
        world.RunSeconds(2);
        adEvents.ReleaseAll();
        world.RunFrames(1);
        if (network.TopOverlay is null)
        {
            return;
        }

        world.RunUntil(() => network.TopOverlay is { CanClose: true }, 30);
        network.TopOverlay!.Close();
        world.RunFrames(1);
        adEvents.ReleaseAll();
        world.RunFrames(2);
    }

    private static void CloseDialog(GameWorld world)
    {
        var dialog = NativeDialogs.Open[^1];
        dialog.Choose(dialog.Choices[0]);
        world.RunFrames(1);
    }
}
