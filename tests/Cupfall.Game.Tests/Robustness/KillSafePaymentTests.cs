using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Game.Economy;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>
/// Every payment against every state a kill could leave on disk while it is written: the data folder is copied
/// as it stands after each file the store writer replaces (on its own thread, frames going on meanwhile), and
/// each copy is loaded into a fresh session. Each
/// must hold the payment whole (the balances and the record that marks it paid) or not at all; the last one
/// must hold it whole, and a session started on it must not pay it again.
/// </summary>
public sealed class KillSafePaymentTests
{
    public static TheoryData<string> Payments => new()
    {
        "free coins", "free coins by video", "free diamonds by video", "gift", "result prize and its chest",
        "finished chest opened", "running chest skipped with diamonds", "shop ball chosen", "doubled prize",
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void Every_state_a_kill_leaves_on_disk_holds_the_payment_whole_or_not_at_all(string payment)
    {
        using var scratch = new Cupfall.Tests.Support.TempFolder();
        List<string> states;
        (double Coins, double Diamonds) paid;
        using (var lobby = new LobbyWorld())
        {
            var world = lobby.World;
            var pay = Arrange(payment, lobby);
            lobby.Chests.Store();
            world.RunUntilSaved();
            var before = (world.Gs._Playerinfo.Coins, world.Gs._Playerinfo.Diamonds);
            var disk = new DiskStates(world.DataDir, scratch.File("states"));
            disk.Take();
            // Frames go on while the disk is written, as in play; the hook runs on the writing thread
            // before the next file is replaced, so it still sees every state the disk passes through.
            StoreWriter.Of(world.Loop).WaitsForEachWrite = false;
            StoreWriter.Of(world.Loop).FileReplaced = _ => disk.Take();

            pay();
            // The payment's pop-ups and the writes that follow it, for longer than the writer's interval.
            world.RunSeconds(StoreWriter.WriteInterval * 2);
            world.RunUntilSaved();
            StoreWriter.Of(world.Loop).FileReplaced = null;
            paid = (world.Gs._Playerinfo.Coins - before.Coins, world.Gs._Playerinfo.Diamonds - before.Diamonds);
            states = disk.Folders;
        }

        Assert.True(states.Count >= 2, $"the payment reached the disk ({states.Count - 1} writes)");
        // Each session on a folder of its own: the games service may still be writing into the last one.
        var audits = states.Select((folder, i) => Audit.OfFolder(folder, scratch.File("run" + i.ToString(CultureInfo.InvariantCulture)))).ToList();
        var unpaid = audits[0];
        var whole = audits[^1];
        Assert.NotEqual(unpaid, whole);
        Assert.Equal(paid, (whole.Coins - unpaid.Coins, whole.Diamonds - unpaid.Diamonds));
        for (var i = 1; i < audits.Count; i++)
        {
            Assert.True(audits[i] == unpaid || audits[i] == whole,
                $"after write {i} of {audits.Count - 1} the disk holds part of the payment:\n  {audits[i]}\nnot\n  {unpaid}\nor\n  {whole}");
        }

        // A session started on the paid state offers nothing it has paid.
        if (PayAgain(payment) is { } again)
        {
            using var restarted = new GameWorld(CopyOf(states[^1], scratch.File("again"))).BootToLobby();
            var coins = restarted.Gs._Playerinfo.Coins;
            var diamonds = restarted.Gs._Playerinfo.Diamonds;
            again(restarted);
            restarted.RunFrames(2);
            Assert.Equal((coins, diamonds), (restarted.Gs._Playerinfo.Coins, restarted.Gs._Playerinfo.Diamonds));
        }
    }

    /// <summary>Puts the lobby in the state the payment starts from and returns the step that pays.</summary>
    private static Action Arrange(string payment, LobbyWorld lobby)
    {
        var world = lobby.World;
        switch (payment)
        {
            case "free coins":
            case "free coins by video":
            case "free diamonds by video":
                lobby.ReloadLobbyWith();
                return () =>
                {
                    OpenFreeCoins(world);
                    var offer = FreeCoinsUI.Inst!;
                    offer._index = payment switch { "free coins" => 0, "free coins by video" => 1, _ => 3 };
                    offer.getCollectCoins();
                };
            case "gift":
                lobby.ReloadLobbyWith();
                return () =>
                {
                    world.Click("gift");
                    world.RunSeconds(0.6);
                    GiftUI.Inst!.getFreeCoins();
                };
            case "result prize and its chest":
                // One chest left in the catalogue, so the prize's chest is granted and the lobby grants no other.
                lobby.ReloadLobbyWith();
                world.Prefs.SetInt(ChestManager.BallCounterKey, world.Prefs.GetInt(ChestManager.BallCounterKey) - 1);
                world.Prefs.SetInt(ChestManager.ClubCounterKey, world.Prefs.GetInt(ChestManager.ClubCounterKey) - 1);
                StoreWriter.Of(world.Loop).MarkDirty();
                return () => ShowResult(world, place: 2);
            case "doubled prize":
                lobby.ReloadLobbyWith();
                var screen = ShowResult(world, place: 1);
                world.RunUntil(() => screen.GetComponent<ResultReveal>()!.IsDone, 15);
                world.RunSeconds(ResultUI.AskAfterRevealSeconds + 0.2);
                return () => AdsManager.Inst!.OnReward_CompleteCallback();
            case "finished chest opened":
            case "running chest skipped with diamonds":
                var chest = lobby.Chest(ball: true, 2);
                chest.isRunning = true;
                chest.isCompleted = payment == "finished chest opened";
                chest.remainingSecond = chest.isCompleted ? 0 : 3000;
                lobby.ReloadLobbyWith(chest);
                world.Gs._Playerinfo.Diamonds = 500;
                GS.OnUpdateUserData();
                return () => lobby.Home.Slots.Single(s => s.Place == 0).OpenDirect();
            case "shop ball chosen":
                lobby.ReloadLobbyWith();
                lobby.Chests._data.myBalls.Add(lobby.Chest(ball: true, 2));
                return () =>
                {
                    world.Click("footer-shop");
                    world.RunSeconds(0.6);
                    world.Click("Ocean Wave");
                };
            default:
                throw new ArgumentOutOfRangeException(nameof(payment), payment, "no such payment");
        }
    }

    /// <summary>The same payment asked for again in a session started on the paid state; null where a second
    /// one is a new payment by design (a gift for a second video, a new match's prize).</summary>
    private static Action<GameWorld>? PayAgain(string payment) => payment switch
    {
        "free coins" or "free coins by video" or "free diamonds by video" => world =>
        {
            OpenFreeCoins(world);
            var offer = FreeCoinsUI.Inst!;
            offer._index = payment switch { "free coins" => 0, "free coins by video" => 1, _ => 3 };
            offer.getCollectCoins();
        },
        "finished chest opened" or "running chest skipped with diamonds" => world =>
        {
            foreach (var slot in EngineObject.Live(Cupfall.Game.Screens.Lobby.HomeUI.Inst)!.Slots)
            {
                slot.OpenDirect();
            }
        },
        _ => null,
    };

    /// <summary>What the home page's free-coin button does.</summary>
    private static void OpenFreeCoins(GameWorld world)
    {
        EngineObject.Live(Cupfall.Game.Screens.Lobby.HomeUI.Inst)!.onUiClick("freecoin");
        world.RunSeconds(0.6);
    }

    private static ResultUI ShowResult(GameWorld world, int place)
    {
        var gs = world.Gs;
        gs.CurrentTableTotalprize = 600;
        gs.Players.Clear();
        for (var k = 1; k <= 6; k++)
        {
            gs.Players.Add(k == place ? gs._Playerinfo : new PlayerDetail { Username = "Guest" + (100 + k), ISBot = true, ID = k + 1, profilePic = gs.Avtars[k] });
        }

        var screen = world.Loop.Instantiate(gs.ResultUI!).GetComponent<ResultUI>()!;
        world.RunFrames(1);
        return screen;
    }

    private static string CopyOf(string folder, string target)
    {
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        DiskStates.Copy(folder, target);
        return target;
    }

    /// <summary>What a payment changes, as a fresh session reads it from a data folder: the balances and every
    /// record that marks something paid or owned. Chest timers are left out: they run with the clock.</summary>
    private sealed record Audit(double Coins, double Diamonds, string Chests, string Owned, string FreeOffer, long Winnings, int Played, int Won)
    {
        public static Audit OfFolder(string folder, string run)
        {
            using var world = new GameWorld(CopyOf(folder, run)).BootToLobby();
            var gs = world.Gs;
            var inventory = EngineObject.Live(ChestManager.Inst)!._data;
            var offer = FreeCoinsManager.Inst!._data;
            return new Audit(
                gs._Playerinfo.Coins,
                gs._Playerinfo.Diamonds,
                string.Join(",", inventory._slots.Select(s => s.chestID + (s.isCompleted ? "+" : ""))) +
                    $" next {world.Prefs.GetInt(ChestManager.BallCounterKey)}/{world.Prefs.GetInt(ChestManager.ClubCounterKey)}",
                string.Join(",", inventory.myBalls.Select(b => b.chestID)) + "|" + string.Join(",", inventory.myClubs.Select(c => c.chestID)) +
                    $" using {inventory.currentBallId}/{inventory.currentClubId}",
                string.Create(CultureInfo.InvariantCulture, $"{offer.isFreeCoinsCollected} {offer.isFirstCoinCollected} {offer.isSecondCoinCollected} {offer.isFirstDiamondCollected} {offer.isSecondDiamondCollected}"),
                EngineObject.Live(LeaderboardManager.Inst)!.TotalWinnings,
                world.Prefs.GetInt(MatchStatistics.PlayedKey),
                world.Prefs.GetInt(MatchStatistics.WonKey));
        }
    }

    /// <summary>The games service writes its files off the loop's thread, so a file may be held open for writing
    /// at the moment of the copy; it is copied as soon as the writer lets go (a generous hang-stop, not a budget).</summary>
    private static void CopyWhenReadable(string file, string target)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                File.Copy(file, target, overwrite: true);
                return;
            }
            catch (FileNotFoundException)
            {
                return; // a temporary file renamed into place meanwhile: the next copy sees the result
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
            }
        }
    }

    /// <summary>Copies of a data folder, one each time <see cref="Take"/> is called.</summary>
    private sealed class DiskStates(string dataDir, string root)
    {
        public List<string> Folders { get; } = [];

        public void Take()
        {
            var target = Path.Combine(root, Folders.Count.ToString(CultureInfo.InvariantCulture));
            Copy(dataDir, target);
            Folders.Add(target);
        }

        public static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                CopyWhenReadable(file, target);
            }
        }
    }
}
