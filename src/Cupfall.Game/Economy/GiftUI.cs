using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// The gift pop-up: one rewarded video pays a random gift of 1,000 to 5,000 coins in steps of 500 and closes
/// the pop-up. No cooldown and no limit: it can be opened again at once.
/// </summary>
public sealed class GiftUI : Component
{
    public const string NoVideoToast = "Reward video not available!";
    public const string DialogTitle = "Reward Coins";

    private static readonly LoopStatic<GiftUI> s_inst = new();

    /// <summary>The gift pop-up last created.</summary>
    public static GiftUI? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;

    /// <summary>The last gift this pop-up paid; 0 until then. One opening pays one gift.</summary>
    public int PaidGift { get; private set; }

    private PopupTransition? _transition;

    protected override void Awake()
    {
        Inst = this;
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
    }

    protected override void Start() => _transition!.Open();

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    public void OnUIClick(string str)
    {
        switch (str)
        {
            case "watchad":
                WatchAd();
                break;
            case "close":
                Close();
                break;
        }
    }

    /// <summary>The gift from a draw of 1000 to 4999, raised to the next multiple of 500.</summary>
    public static int GiftFor(int draw) => FreeCoinData.RoundUpTo(draw, 500);

    /// <summary>The reward handler: pays the gift and closes the pop-up.</summary>
    public void getFreeCoins()
    {
        // The facade keeps this handler after the pop-up is gone; a reward delivered twice pays once.
        if (PaidGift > 0 || GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        var gift = GiftFor(Loop.Random.Range(1000, 5000));
        PaidGift = gift;
        gs.Wallet.CreditCoins(gift, WalletReason.Gift);
        GameEvents.RewardedVideoWatched(RewardPlacement.Gift);
        gs.OnDialogInfo(DialogTitle, DialogMessage(gift), "Ok", null);
        Close();
    }

    public static string DialogMessage(int gift) => "You successfully get " + GS.FormatNumber(gift) + " coins by View Ad.";

    public void Close() => _transition!.Close();

    private void WatchAd() => AdsManager.ShowRewardAdOrToast(getFreeCoins, NoVideoToast);
}
