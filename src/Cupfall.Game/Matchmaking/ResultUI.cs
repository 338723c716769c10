using System.Globalization;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

using Cupfall.Game.Match;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The result screen over the last course: the final order, the prize split of the pool among the first
/// three places, the local player's payout and reward chest, a rewarded video, and the way back to the lobby.
/// The prizes are paid the moment it opens; its <see cref="ResultReveal"/> then shows the places one by one
/// and counts the player's prize up, and only after that is the video asked for.
/// </summary>
/// <remarks>
/// The rewarded video doubles the local player's prize. The screen registers that handler itself before it
/// asks, so a handler an earlier screen left in the ads facade can never pay here; a player outside the paid
/// places is not asked to watch at all, since the video would earn nothing.
/// </remarks>
public sealed class ResultUI : Component
{
    public const int LobbySceneIndex = 1;

    /// <summary>How long the whole result stands before the video is offered over it.</summary>
    public const float AskAfterRevealSeconds = 1.5f;

    private static readonly LoopStatic<ResultUI> s_inst = new();

    /// <summary>The live screen; set when made and no live one is registered.</summary>
    public static ResultUI? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    public Image? BGAlpha;
    public Transform? Popup;
    public List<ResultCell> AllCells = [];
    public int[] Winprecentage = [50, 30, 20];
    public List<int> WinnerAmount = [];

    /// <summary>Optional: "WATCH REPLAY", shown when the match was recorded and the game can show replays.</summary>
    public GameObject? WatchReplayButton;

    /// <summary>Optional: the line that tells the player what the video pays.</summary>
    public Label? RewardOfferText;

    /// <summary>The local player's prize, 0 outside the paid places.</summary>
    public int PlayerPrize { get; private set; }

    /// <summary>True once the result has been revealed and the video offered (or not, outside the paid places).</summary>
    public bool VideoAsked { get; private set; }

    /// <summary>True once the video's reward has been paid.</summary>
    public bool RewardPaid { get; private set; }

    private GS Gs => GS.Inst ?? throw new InvalidOperationException("The result screen needs the session object.");

    protected override void Awake()
    {
        if (EngineObject.Live(Inst) is null)
        {
            Inst = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Start()
    {
        WatchReplayButton?.SetActive(MatchRecorder.LastMatch(Loop) is not null && Loop.Services.TryGet<IReplayWatcher>() is not null);
        SetData();
        StartRoutine(MatchScreenParts.Open(Time, BGAlpha, Popup));
        if (GetComponent<ResultReveal>() is { } reveal)
        {
            // The places and the prize are shown first; the video is offered once they have been seen.
            reveal.Revealed += () => Invoke(AskForRewardedVideo, AskAfterRevealSeconds);
            reveal.Begin(Gs.Players.Count, PlayerPrize);
        }
        else
        {
            SoundBoard.Play(Loop, SoundList.Podium);
            AskForRewardedVideo();
        }
    }

    /// <summary>Computes and pays the prizes and fills the rows; run once, when the screen first runs.</summary>
    public void SetData()
    {
        var gs = Gs;
        WinnerAmount = PrizeSplit.Compute(gs.CurrentTableTotalprize, Winprecentage);
        PlayerPrize = 0;
        var paid = false;
        for (var k = 0; k < gs.Players.Count; k++)
        {
            var seat = gs.Players[k];
            if (k < AllCells.Count)
            {
                var row = AllCells[k];
                row.PlayerNametxt?.Text = seat.Username;
                row.RankingText?.Text = (k + 1).ToString(CultureInfo.InvariantCulture);
                if (row.Profilepic is { } picture)
                {
                    picture.Sprite = seat.profilePic;
                }

                row.Playerwincointxt?.Text = k < WinnerAmount.Count ? WinnerAmount[k].ToString(CultureInfo.InvariantCulture) : "";
                if (!seat.ISBot && (row.Highlight ?? row.GetComponent<Image>()) is { } background)
                {
                    // The player finds their own row at a glance.
                    background.OutlineColor = Engine.Rendering.Color.FromBytes(255, 196, 38);
                    background.OutlineThickness = 3;
                    row.PlayerNametxt?.Color = Engine.Rendering.Color.FromBytes(255, 196, 38);
                }
            }

            if (k < WinnerAmount.Count && !seat.ISBot)
            {
                PlayerPrize = WinnerAmount[k];
                // The leaderboard's total and analytics' match end hear of the prize from the wallet.
                gs.Wallet.CreditCoins(WinnerAmount[k], WalletReason.MatchPrize);
                paid = true;
                EngineObject.Live(ChestManager.Inst)?.AddChestData();
            }
        }

        var place = gs.Players.FindIndex(p => !p.ISBot);
        if (!paid && place >= 0)
        {
            // Below the prizes the match still ends as a step of nothing, so its end is reported like a prize's.
            gs.Wallet.CreditCoins(0, WalletReason.MatchPrize);
        }
        else if (!paid)
        {
            // The screens hear of the match's end once, from the wallet when there is a seat.
            GS.OnUpdateUserData();
        }

        if (place >= 0)
        {
            MatchStatistics.RecordMatch(Loop, place + 1);
            MatchRecorder.PlaceShown(Loop, place + 1);
        }
    }

    /// <summary>Bound to "WATCH REPLAY": the match just played, again, in the replay viewer.</summary>
    public void WatchReplay()
    {
        if (MatchRecorder.LastMatch(Loop) is { } match && Loop.Services.TryGet<IReplayWatcher>() is { } watcher)
        {
            watcher.Watch(match);
        }
    }

    /// <summary>Bound to the lobby button: back to the lobby scene, where the paid coins are shown.</summary>
    public void BackToLoby() => Scenes.LoadScene(LobbySceneIndex);

    private void AskForRewardedVideo()
    {
        VideoAsked = true;
        if (EngineObject.Live(AdsManager.Inst) is not { } ads)
        {
            return;
        }

        if (PlayerPrize <= 0)
        {
            RewardOfferText?.Text = "";
            return;
        }

        RewardOfferText?.Text = "Watch the video to double your prize!";
        ads.onRewardCompletCallback = PayDoubledPrize;
        ads.showRewardAd();
    }

    private void PayDoubledPrize()
    {
        if (RewardPaid || GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        RewardPaid = true;
        gs.Wallet.CreditCoins(PlayerPrize, WalletReason.PrizeDoubled);
        GameEvents.RewardedVideoWatched(RewardPlacement.Result);
        RewardOfferText?.Text = "Prize doubled!";
        ToastHelper.ShowToast("Prize doubled! +" + PlayerPrize.ToString(CultureInfo.InvariantCulture) + " coins", 2);
    }

}
