using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Economy;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// The lobby's frame: a strip of full-width pages that the footer buttons switch between (page 0 the golf
/// shop, page 1 the home page, shown at start), the container every lobby pop-up is made in, and the one way
/// into a match, <see cref="PlayGame"/>, which takes the entry fee and opens matchmaking.
/// </summary>
public sealed class DashBoardUI : Component, IChestPopups, ITableStarter
{
    public const string InsufficientCoinsToast = "You have insufficient coins to play!";
    public const float MarkerSeconds = 0.1f;
    public const float PageSeconds = 0.2f;

    private static readonly LoopStatic<DashBoardUI> s_inst = new();

    /// <summary>The live dashboard; a new one registers only when none is live.</summary>
    public static DashBoardUI? Inst => s_inst.Value;

    // The pop-up templates, in this order.
    public ObjectTemplate? GiftUI;
    public ObjectTemplate? FreeCoinsUI;
    public ObjectTemplate? ProfileUI;
    public ObjectTemplate? ChestRunningUI;
    public ObjectTemplate? ChestFinishedUI;
    public ObjectTemplate? SelectionUI;

    /// <summary>The footer buttons, button i for page i; each one's first child is its selection marker.</summary>
    public List<Button> BottomBtnlist = [];

    /// <summary>The parent of every pop-up the lobby makes, above the strip and the footer.</summary>
    public RectTransform? PopupContainer;

    /// <summary>One layout element per page of the strip, in page order.</summary>
    public List<LayoutElement> TabElemntlist = [];

    /// <summary>Positions the strip: 0 shows the first page, 1 the last.</summary>
    public Scrollbar? sb;

    /// <summary>The strip that holds the pages side by side; it moves with <see cref="sb"/>.</summary>
    public RectTransform? Strip;

    public int Currentpage = -1;

    private float _pageWidth;

    protected override void Awake()
    {
        if (Inst is null)
        {
            s_inst.Set(Loop, this);
            IChestPopups.Register(Loop, this);
            ITableStarter.Register(Loop, this);
        }

        // The strip stands at the bar's page from the first frame drawn.
        PlaceStrip();
    }

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        IChestPopups.Unregister(Loop, this);
        ITableStarter.Unregister(Loop, this);
    }

    public GameObject? OpenChestFinished() => OpenPopup(ChestFinishedUI);

    public GameObject? OpenChestRunning() => OpenPopup(ChestRunningUI);

    protected override void Start()
    {
        FitPages();
        Currentpage = 1;
        EngineObject.Live(LeaderboardManager.Inst)?.AuthenticateGplusService();
        EngineObject.Live(AdsManager.Inst)?.ADMOB_BannerVisibility(false, true);
    }

    // The window may change size; the pages follow, and the strip follows the bar.
    protected override void LateUpdate() => PlaceStrip();

    // Escape backs out of the shop page to home once no pop-up is left to take it.
    protected override void Update()
    {
        var keyboard = Loop.Ui.Keyboard;
        if (Currentpage != LobbyScene.HomePageIndex && Screens.Common.PopupTransition.OpenPopups.Count == 0
            && keyboard.GetKeyDown(Cupfall.Engine.Input.Key.Escape))
        {
            keyboard.Consume(Cupfall.Engine.Input.Key.Escape);
            FooterBtnClick(LobbyScene.HomePageIndex);
        }
    }

    private void PlaceStrip()
    {
        FitPages();
        if (Strip is not null && sb is not null && TabElemntlist.Count > 1)
        {
            var x = -sb.Value * (TabElemntlist.Count - 1) * _pageWidth;
            if (Strip.AnchoredPosition.X != x)
            {
                Strip.AnchoredPosition = new Vector2(x, Strip.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>Shows page <paramref name="Index"/>: its marker grows in, the strip slides to it.</summary>
    public void FooterBtnClick(int Index)
    {
        if (Index == Currentpage || Index < 0 || Index >= BottomBtnlist.Count)
        {
            return;
        }

        var chosen = BottomBtnlist[Index];
        if (Marker(chosen) is { } marker)
        {
            marker.GameObject.SetActive(true);
            marker.TweenScale(Vector3.One, MarkerSeconds).SetEase(Ease.InCubic);
        }

        foreach (var button in BottomBtnlist)
        {
            if (button.GameObject.Name != chosen.GameObject.Name && Marker(button) is { } other)
            {
                Loop.Tweens.Kill(other.GameObject);
                other.LocalScale = Vector3.Zero;
                other.GameObject.SetActive(false);
            }
        }

        if (sb is not null && TabElemntlist.Count > 1)
        {
            var target = (float)Index / (TabElemntlist.Count - 1);
            Loop.Tweens.Kill(sb);
            Loop.Tweens.Float(sb, sb.Value, target, PageSeconds, moveRuleScreen).SetEase(Ease.OutExpo);
        }

        Currentpage = Index;
        if (Index == 0)
        {
            EngineObject.Live(GolfShopUI.Inst)?.Tabbtn(true);
        }
    }

    public void OnDashBoardUIClick(string str)
    {
        switch (str)
        {
            case "setting":
                OpenPopup(GS.Inst?.SettingUI);
                break;
            case "gift":
                OpenPopup(GiftUI);
                break;
        }
    }

    /// <summary>Starts a match at a table whose entry fee is <paramref name="bootAmount"/> coins.</summary>
    public void PlayGame(double bootAmount)
    {
        if (GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        foreach (var player in gs.Players)
        {
            if (player.ScoreData is { } score)
            {
                score.HitCounter = 0;
                score.WinCounter = 0;
            }
        }

        if (gs.Wallet.TrySpendCoins(bootAmount, WalletReason.EntryFee))
        {
            gs.Counter = 1;
            // The count-down ends in the session's course load unless the screen was given a loader of its own.
            if (OpenPopup(gs.PlayerSerchingUI)?.GetComponent<PlayerSerchingUI>() is { } matchmaking)
            {
                matchmaking.CourseLoader ??= course => gs.LoadMatchCourse(course);
            }
        }
        else
        {
            ToastHelper.ShowToast(InsufficientCoinsToast, 2);
        }
    }

    /// <summary>The per-step callback of the page-switch animation.</summary>
    public void moveRuleScreen(float newVal) => sb?.Value = newVal;

    /// <summary>Makes a pop-up from <paramref name="template"/> inside the pop-up container; null when there is no template.</summary>
    public GameObject? OpenPopup(ObjectTemplate? template) =>
        template is null ? null : Loop.Instantiate(template, PopupContainer is null ? Transform : PopupContainer.Transform);

    private static Transform? Marker(Button button) =>
        button.Transform.Children.Count > 0 ? button.Transform.Children[0] : null;

    private void FitPages()
    {
        var width = Ui.RectOf(this).LocalRect.Width;
        if (width <= 0)
        {
            width = Canvas.DefaultReferenceResolution.X;
        }

        if (width == _pageWidth)
        {
            return;
        }

        _pageWidth = width;
        foreach (var page in TabElemntlist)
        {
            page.PreferredWidth = width;
        }

        if (Strip is not null)
        {
            Strip.SizeDelta = new Vector2(width * TabElemntlist.Count, Strip.SizeDelta.Y);
        }
    }
}
