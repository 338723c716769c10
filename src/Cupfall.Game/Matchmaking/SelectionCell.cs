using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Matchmaking;

/// <summary>One table of the table selection: its fee, its prize pool (six fees) and a made-up count of players online.</summary>
public sealed class SelectionCell : Component
{
    public const string InsufficientCoinsToast = "You have insufficient coins to play!";
    public const int PoolFactor = GS.PrizePoolFactor;

    public Label? prizeTxt;
    public Label? onlinePlayerTxt;
    public Label? entryTxt;
    public double entryAmount;

    /// <summary>The online figure shown last.</summary>
    public int OnlineCount { get; private set; }

    public void Init(double entryAmount)
    {
        this.entryAmount = entryAmount;
        prizeTxt?.Text = GS.FormatNumber(entryAmount * PoolFactor);
        entryTxt?.Text = GS.FormatNumber(entryAmount);
        OnlineCount = OnlineFigure(Random.Range(5, 25), Random.Range(50, 500));
        onlinePlayerTxt?.Text = GS.FormatNumber(OnlineCount) + " online";
    }

    /// <summary>The smallest multiple of <paramref name="a"/> that is not below <paramref name="b"/>.</summary>
    public static int OnlineFigure(int a, int b)
    {
        var r = b % a;
        return r == 0 ? b : b - r + a;
    }

    /// <summary>The pool a fee plays for, as the session records it: fee × 6 in double precision, truncated.</summary>
    public static int PoolOf(double entryAmount) => (int)(entryAmount * PoolFactor);

    public void onPlayClick()
    {
        if (GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        if (!(gs._Playerinfo.Coins >= entryAmount))
        {
            SoundBoard.Play(Loop, SoundList.Denied);
            ToastHelper.ShowToast(InsufficientCoinsToast, 2);
            return;
        }

        if (ITableStarter.Current is not { } dashboard)
        {
            Log.Warning("A table was chosen without a dashboard to start the match.");
            return;
        }

        dashboard.PlayGame(entryAmount);
        gs.CurrentTableTotalprize = PoolOf(entryAmount);
        GameEvents.MatchStarted((int)entryAmount, gs.CurrentTableTotalprize);
    }
}
