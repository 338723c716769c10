using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Session;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The table selection pop-up: the player's picture and balances and one row per table. Playing a row the
/// player can afford hands its fee to the dashboard; closing it sometimes shows an interstitial ad.
/// </summary>
public sealed class SelectionUI : Component
{
    /// <summary>Chance in ten that a close asks for an interstitial: draws 0 to 2 of 0 to 9.</summary>
    public const int InterstitialDrawBelow = 3;

    private static readonly LoopStatic<SelectionUI> s_inst = new();

    /// <summary>The newest table selection.</summary>
    public static SelectionUI? Inst => s_inst.Value;

    public Image? profilePic;
    public Label? userCoins;
    public Label? userDiamonds;
    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;
    public List<SelectionCell> selectionCells = [];
    public List<double> entryAmounts = [];

    /// <summary>The switch that seats real players' rounds, and its two pictures (on, off).</summary>
    public Image? realPlayersSwitch;
    public List<Sprite?> switchSprites = [];

    public const string RealPlayersCommand = "real-players";
    public const string RealPlayersCaption = "Real players";

    private PopupTransition? _transition;

    /// <summary>True when the last close drew an interstitial.</summary>
    public bool LastCloseAskedForAd { get; private set; }

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
        _transition.PanelInSeconds = 0.3f;
        _transition.RemoveAfterSeconds = 0.3f;
        _transition.OnEscape = () => OnUIClick("close");
    }

    protected override void OnEnable() => GS.onUpdateUserData += SetPlayerData;

    protected override void OnDisable() => GS.onUpdateUserData -= SetPlayerData;

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void Start()
    {
        _transition!.Open();
        SetPlayerData();
        ShowRealPlayers();
        for (var i = 0; i < selectionCells.Count; i++)
        {
            // A row without a configured fee would offer a free table; it is not shown.
            var hasFee = i < entryAmounts.Count;
            selectionCells[i].GameObject.SetActive(hasFee);
            if (hasFee)
            {
                selectionCells[i].Init(entryAmounts[i]);
            }
        }
    }

    public void SetPlayerData() => PlayerSummary.Show(profilePic, null, userCoins, userDiamonds);

    private void ShowRealPlayers()
    {
        var on = GS.Inst?.RealPlayers ?? false;
        if (realPlayersSwitch is null)
        {
            return;
        }

        if (switchSprites.Count == 2 && switchSprites[on ? 0 : 1] is { } sprite)
        {
            realPlayersSwitch.Sprite = sprite;
        }
        else
        {
            realPlayersSwitch.Color = on ? Theme.Confirm : Theme.Neutral;
        }
    }

    public void OnUIClick(string str)
    {
        if (str == RealPlayersCommand)
        {
            if (GS.Inst is { } gs)
            {
                gs.SetRealPlayers(!gs.RealPlayers);
            }

            ShowRealPlayers();
            return;
        }

        if (str != "close" || _transition!.IsClosing)
        {
            return;
        }

        Close();
        LastCloseAskedForAd = Random.Range(0, 10) < InterstitialDrawBelow;
        if (LastCloseAskedForAd)
        {
            EngineObject.Live(AdsManager.Inst)?.showInterstitialAd();
        }
    }

    public void Close() => _transition!.Close();
}
