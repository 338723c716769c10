using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>
/// Signs the local player in to the games service, shows its leaderboard and posts the player's score.
/// The score is the player's total winnings: the prize coins of every paid place, added after each match's
/// payout and posted at once when signed in (and again after the next sign-in, so a total earned while signed
/// out reaches the board). It lives from start-up to quit.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const string PlayGamesKey = "playgames";
    public const string TotalWinningsKey = "leaderboard_total_winnings";
    public const string SaveGameName = "fairwin_save_game";
    public const string NotSignedInToast = "Authenticate Social Network";
    public const string SignInSuccessLog = "Social User Authenticate Success !!!";
    public const string SignInErrorLog = "Social User Authenticate Error !!";
    public const string ReportSuccessLog = "Reported score success";
    public const string ReportFailedLog = "Reported score failed";

    private static readonly LoopStatic<LeaderboardManager> s_inst = new();

    public static LeaderboardManager? Inst => s_inst.Value;

    /// <summary>Configured: the leaderboard's identifier at the games service.</summary>
    public string leaderBoardID = LeaderboardSettings.DefaultLeaderboardId;

    public string saveGame = SaveGameName;

    public PlayerDetail? savedPlayerDetail;

    /// <summary>Configured: the service's own leaderboard screen.</summary>
    public ObjectTemplate? LeaderboardScreen;

    private IGamesService? _service;

    /// <summary>The games service; the local one over the data folder unless the host registered another.</summary>
    public IGamesService? Service => _service;

    public bool socialAuthenitcated => _service?.IsAuthenticated ?? false;

    /// <summary>Sign-ins asked for and not answered yet.</summary>
    public int PendingSignIns { get; private set; }

    /// <summary>The score posts not answered yet.</summary>
    public int PendingReports { get; private set; }

    /// <summary>The total winnings kept for the board; stored as text, as it may pass the 32-bit range.</summary>
    public long TotalWinnings =>
        long.TryParse(Prefs.GetString(TotalWinningsKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var total) && total > 0 ? total : 0;

    private IPreferences Prefs => Loop.Services.Get<IPreferences>();

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        saveGame = SaveGameName;
    }

    protected override void Start()
    {
        _service = Loop.Services.TryGet<IGamesService>();
        if (_service is null && Loop.Services.TryGet<DataFolderInfo>() is { } folder)
        {
            _service = new LocalGamesService(folder.Path);
            Loop.Services.Add<IGamesService>(_service);
        }

        if (_service is LocalGamesService local)
        {
            _local = local;
            local.FileWritten += OnGamesFileWritten;
        }

        savedPlayerDetail = new PlayerDetail();
        if (GS.Inst is { IsAlive: true } gs)
        {
            _wallet = gs.Wallet;
            _wallet.Changed += OnWalletChanged;
        }
    }

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        _wallet?.Changed -= OnWalletChanged;
        _local?.FileWritten -= OnGamesFileWritten;
    }

    private Wallet? _wallet;
    private LocalGamesService? _local;

    /// <summary>The games service writes its files off the loop's thread; their outcome is posted to the
    /// store writer (told at once when on the loop's thread), so a failure is saved again, toasted and counted like the store's own.</summary>
    private void OnGamesFileWritten(string file, string? error)
    {
        var service = _local;
        if (service is null)
        {
            return;
        }

        var name = LocalGamesService.FolderName + "/" + file;
        var loop = Loop;
        void Report()
        {
            var writer = StoreWriter.Of(loop);
            if (error is null)
            {
                writer.ReportWrittenFile(name);
            }
            else
            {
                writer.ReportFailedFile(name, error, service.RetryUnwritten);
            }
        }

        // A retry the writer runs itself is told at once, so no stale outcome arrives after its own.
        if (loop.IsOwnerThread)
        {
            Report();
        }
        else
        {
            loop.Post(Report);
        }
    }

    /// <summary>The board ranks players by their total winnings, so each match prize is added to it (a doubled
    /// prize's bonus is not a winning).</summary>
    private void OnWalletChanged(WalletChange change)
    {
        if (change.Reason == WalletReason.MatchPrize)
        {
            RecordWinnings((long)change.Coins);
        }
    }

    public void AuthenticateGplusService()
    {
        if (_service is null)
        {
            Log.Error(SignInErrorLog);
            return;
        }

        var name = GS.Inst is { IsAlive: true } gs ? gs._Playerinfo.Username : "Player";
        PendingSignIns++;
        var operation = new TaskOperation<bool>(_service.AuthenticateAsync(name), Loop);
        operation.Completed += _ =>
        {
            PendingSignIns--;
            if (operation.Succeeded && operation.Result)
            {
                Prefs.SetInt(PlayGamesKey, 1);
                StoreWriter.Of(Loop).MarkDirty();
                Log.Info(SignInSuccessLog);
                if (TotalWinnings > 0)
                {
                    ReportScore(TotalWinnings);
                }
            }
            else
            {
                // A refusal is the service's answer; a failure says why after the usual line.
                Log.Warning(operation.Succeeded ? SignInErrorLog : $"{SignInErrorLog} ({operation.Error})");
            }
        };
    }

    public void AuthenticateANDShowLeaderboard()
    {
        if (socialAuthenitcated)
        {
            ShowLeaderboard();
        }
        else if (GS.Inst is { IsAlive: true } gs)
        {
            gs.ShowToastMsg(NotSignedInToast, 2);
        }
    }

    /// <summary>Opens the service's own leaderboard screen over everything.</summary>
    public void ShowLeaderboard()
    {
        if (LeaderboardScreen is null || EngineObject.Live(LeaderboardUI.Inst) is not null)
        {
            return;
        }

        var screen = Loop.Instantiate(LeaderboardScreen).GetComponent<LeaderboardUI>();
        screen?.Show(leaderBoardID);
    }

    public void AuthenticateANDReport(long score)
    {
        if (socialAuthenitcated)
        {
            ReportScore(score);
        }
    }

    public void ReportScore(long score)
    {
        if (_service is null)
        {
            Log.Info(ReportFailedLog);
            return;
        }

        PendingReports++;
        var operation = new TaskOperation<bool>(_service.ReportScoreAsync(leaderBoardID, score), Loop);
        operation.Completed += _ =>
        {
            PendingReports--;
            if (operation.Succeeded && operation.Result)
            {
                Log.Info(ReportSuccessLog);
            }
            else
            {
                Log.Warning(operation.Succeeded ? ReportFailedLog : $"{ReportFailedLog} ({operation.Error})");
            }
        };
    }

    /// <summary>Adds a match's prize to the total winnings, stores it and posts the new total when signed in.</summary>
    public void RecordWinnings(long prize)
    {
        if (prize <= 0)
        {
            return;
        }

        var total = TotalWinnings > long.MaxValue - prize ? long.MaxValue : TotalWinnings + prize;
        Prefs.SetString(TotalWinningsKey, total.ToString(CultureInfo.InvariantCulture));
        StoreWriter.Of(Loop).MarkDirty();
        AuthenticateANDReport(total);
    }
}
