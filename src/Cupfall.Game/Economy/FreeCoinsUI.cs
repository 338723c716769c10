using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// The free-coin pop-up: shows the manager's offer every frame and pays it, the free reward at once and the
/// four video rewards, one video each, only in their order.
/// </summary>
public sealed class FreeCoinsUI : Component
{
    public const string NoVideoToast = "Reward video not available!";
    public const string DialogTitle = "Reward Coins";

    private static readonly LoopStatic<FreeCoinsUI> s_inst = new();

    /// <summary>The pop-up last created.</summary>
    public static FreeCoinsUI? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;

    /// <summary>The free reward's amount.</summary>
    public Label? freeCoinTxt;

    /// <summary>The free reward's state: "Collect Now!" or "Available in 29:59".</summary>
    public Label? freeCoinColelctTxt;

    /// <summary>The amounts of video rewards 1 to 4.</summary>
    public Label?[] optionsTxts = new Label?[4];

    /// <summary>Element 0: the free reward's button; 1 to 4: the buttons of the video rewards.</summary>
    public CanvasGroup?[] optionsBg = new CanvasGroup?[5];

    /// <summary>The video buttons and their own look; a locked one wears <see cref="LockedStyle"/> instead,
    /// so every locked video reads alike whatever its reward.</summary>
    public (Button Button, Theme.ButtonStyle Style)?[] optionButtons = new (Button, Theme.ButtonStyle)?[5];

    public static readonly Theme.ButtonStyle LockedStyle = Theme.NeutralButton;

    /// <summary>Under each video reward: "Collected", or "Locked" until the one before it is taken.</summary>
    public Label?[] optionStates = new Label?[4];

    /// <summary>The time left until the offer is drawn again.</summary>
    public Label? _restTimeTxt;

    /// <summary>The manager's record, fetched again every frame; not owned.</summary>
    public FreeCoinData? _data;

    /// <summary>The option being collected, kept across the rewarded video.</summary>
    public int _index;

    private PopupTransition? _transition;

    protected override void Awake()
    {
        Inst = this;
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
    }

    protected override void Start()
    {
        _transition!.Open();
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>The buttons' handler: "free" and "ad1" to "ad4" collect, "close" closes.</summary>
    public void OnUIClick(string str)
    {
        switch (str)
        {
            case "close":
                Close();
                break;
            case "free":
                onCollect(0);
                break;
            case "ad1" or "ad2" or "ad3" or "ad4":
                onCollect(str[2] - '0');
                break;
        }
    }

    public void onCollect(int _index)
    {
        this._index = _index;
        if (_index == 0)
        {
            getCollectCoins();
            return;
        }

        AdsManager.ShowRewardAdOrToast(getCollectCoins, NoVideoToast);
    }

    /// <summary>Pays option <see cref="_index"/>; the reward handler of the rewarded video.</summary>
    public void getCollectCoins()
    {
        var data = FreeCoinsManager.Inst?._data;
        if (data is null || GS.Inst is not { IsAlive: true } gs)
        {
            GS.OnUpdateUserData();
            return;
        }

        var wallet = gs.Wallet;
        void Coins(int amount) => wallet.CreditCoins(amount, WalletReason.FreeCoins);
        void Diamonds(int amount) => wallet.Apply(new WalletChange(WalletReason.FreeCoins, 0, amount));
        var (amount, ending) = _index switch
        {
            // A reward already taken is not paid again, should a video's reward arrive twice. The offer is
            // marked paid before the credit, so the profile notification shows it taken.
            0 when !data.isFreeCoinsCollected => Pay(() => { data.isFreeCoinsCollected = true; data.startFreeDateString = OfferDates.ToText(OfferDates.Now); Coins(data.freeCoins); }, data.freeCoins, " coins."),
            1 when !data.isFirstCoinCollected => Pay(() => { data.isFirstCoinCollected = true; Coins(data.firstCoins); }, data.firstCoins, " coins by View Ad."),
            2 when !data.isSecondCoinCollected => Pay(() => { data.isSecondCoinCollected = true; Coins(data.secondCoins); }, data.secondCoins, " coins by View Ad."),
            3 when !data.isFirstDiamondCollected => Pay(() => { data.isFirstDiamondCollected = true; Diamonds(data.firstDiamonds); }, data.firstDiamonds, " diamonds by View Ad."),
            4 when !data.isSecondDiamondCollected => Pay(() => { data.isSecondDiamondCollected = true; Diamonds(data.secondDiamonds); }, data.secondDiamonds, " diamonds by View Ad."),
            _ => (0, null),
        };

        if (ending is not null)
        {
            FreeCoinsManager.Inst!.Store();
            if (_index > 0)
            {
                GameEvents.RewardedVideoWatched(RewardPlacement.FreeCoins);
            }

            gs.OnDialogInfo(DialogTitle, "You successfully get " + GS.FormatNumber(amount) + ending, "Ok", null);
        }
    }

    public void Close() => _transition!.Close(() => IPopupReturn.Current?.Scaleup());

    private static (int Amount, string? Ending) Pay(Action credit, int amount, string ending)
    {
        credit();
        return (amount, ending);
    }

    private void Refresh()
    {
        _data = FreeCoinsManager.Inst?._data;
        if (_data is not { } d)
        {
            return;
        }

        freeCoinTxt?.Text = "+" + GS.FormatNumber(d.freeCoins);
        // The cooldown is read first: when it has just ended the reward shows as available in the same frame.
        var cooldown = d.isFreeCoinsCollected ? d.resetFreeTime : "";
        freeCoinColelctTxt?.Text = d.isFreeCoinsCollected ? "Available in " + cooldown : "Collect Now!";
        int[] amounts = [d.firstCoins, d.secondCoins, d.firstDiamonds, d.secondDiamonds];
        for (var i = 0; i < 4; i++)
        {
            optionsTxts[i]?.Text = "+" + GS.FormatNumber(amounts[i]);
        }

        bool[] taken = [d.isFirstCoinCollected, d.isSecondCoinCollected, d.isFirstDiamondCollected, d.isSecondDiamondCollected];
        SetInteractable(0, !d.isFreeCoinsCollected);
        for (var i = 0; i < 4; i++)
        {
            var open = !taken[i] && (i == 0 || taken[i - 1]);
            SetInteractable(i + 1, open);
            optionStates[i]?.Text = taken[i] ? "Collected" : open ? "" : "Locked";
        }

        _restTimeTxt?.Text = "Resets in " + d.resetTime;
    }

    private void SetInteractable(int option, bool interactable)
    {
        if (optionsBg[option] is { } group)
        {
            group.Interactable = interactable;
        }

        if (optionButtons[option] is var (button, style))
        {
            Widgets.Restyle(button, interactable ? style : LockedStyle);
        }
    }
}
