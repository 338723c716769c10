using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy.Shop;

/// <summary>
/// The golf shop, page 0 of the lobby: every ball or every club of the game in a recycling list, which ones
/// the player owns and which one is in use. The ball list shows exactly when the ball tab is not
/// interactable (the selected tab cannot be pressed again). Rows leaving the view are kept and filled again
/// for the items that come into view, so scrolling makes no garbage.
/// </summary>
public sealed class GolfShopUI : Component, IListViewSource
{
    private static readonly LoopStatic<GolfShopUI> s_inst = new();

    public static GolfShopUI? Inst => s_inst.Value;

    public Button? ClubBtn;
    public Button? BallBtn;
    public Sprite? On;
    public Sprite? Off;
    public Label? userCoins;
    public Label? userDiamonds;
    public RecyclingListView? scroll_view;

    /// <summary>Element 0: the ball row; element 1: the club row.</summary>
    public ObjectTemplate?[] cellTemplates = new ObjectTemplate?[2];

    public Color Onblueoutline = Color.FromBytes(40, 110, 230);

    private readonly Stack<RectTransform> _keptBalls = new();
    private readonly Stack<RectTransform> _keptClubs = new();
    private readonly List<string?> _ballNames = [];

    /// <summary>True while the ball list is shown.</summary>
    public bool ShowsBalls => BallBtn is not { Interactable: true };

    public int ItemCount { get; private set; }

    protected override void Awake() => s_inst.Set(Loop, this);

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void OnEnable()
    {
        GS.onUpdateUserData += SetPlayerData;
        SetPlayerData();
    }

    protected override void OnDisable() => GS.onUpdateUserData -= SetPlayerData;

    protected override void Start() => Tabbtn(ShowsBalls);

    /// <summary>Shows the ball list (true) or the club list (false), from the top.</summary>
    public void Tabbtn(bool IsBallStore)
    {
        if (scroll_view is { LiveRowCount: > 0 })
        {
            scroll_view.Refresh();
        }

        foreach (var tab in (ReadOnlySpan<Button?>)[BallBtn, ClubBtn])
        {
            if (tab is null)
            {
                continue;
            }

            tab.Interactable = false;
            SetTabLook(tab, Off, Color.Black);
        }

        var selected = IsBallStore ? BallBtn : ClubBtn;
        (IsBallStore ? ClubBtn : BallBtn)?.Interactable = true;
        if (selected is not null)
        {
            SetTabLook(selected, On, Onblueoutline);
        }

        RefreshData();
    }

    public void SetPlayerData() => PlayerSummary.Show(null, null, userCoins, userDiamonds);

    /// <summary>The name of ball row <paramref name="idx"/>: its catalogue entry's name, else "Ball-" and its number from 1.</summary>
    public string BallName(int idx)
    {
        while (_ballNames.Count <= idx)
        {
            _ballNames.Add(null);
        }

        return _ballNames[idx] ??= MakeBallName(idx);
    }

    public static string MakeBallName(int idx)
    {
        var catalogue = EngineObject.Live(ChestManager.Inst)?.golfBallChestData;
        return catalogue is not null && idx < catalogue.Count
            ? catalogue[idx].chestName
            : "Ball-" + (idx + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshData()
    {
        _ballNames.Clear();
        var gs = GS.Inst;
        ItemCount = ShowsBalls ? gs?.ballsSprites.Count ?? 0 : gs?.clubsSprites.Count ?? 0;
        if (scroll_view is null)
        {
            return;
        }

        scroll_view.Source = this;
        scroll_view.Refresh();
        scroll_view.Area.ScrollTo(0);
    }

    public RectTransform GetObject(int index, RectTransform content)
    {
        var balls = ShowsBalls;
        var kept = balls ? _keptBalls : _keptClubs;
        if (kept.TryPop(out var row) && row.IsAlive)
        {
            return row;
        }

        var template = cellTemplates[balls ? 0 : 1] ?? throw new InvalidOperationException("The golf shop has no row template for this list.");
        return Loop.Instantiate(template, content.Transform).GetComponent<RectTransform>() ?? throw new InvalidOperationException("A golf shop row has no rectangle.");
    }

    public void ProvideData(RectTransform row, int index)
    {
        if (row.GetComponent<GolfBall>() is { } ball)
        {
            ball.ScrollCellIndex(index);
        }
        else
        {
            row.GetComponent<GolfClubs>()?.ScrollCellIndex(index);
        }
    }

    public void ReturnObject(RectTransform row) => (row.GetComponent<GolfBall>() is not null ? _keptBalls : _keptClubs).Push(row);

    private static void SetTabLook(Button tab, Sprite? picture, Color outline)
    {
        if (tab.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
        }

        if (tab.Transform.Children.Count > 0 && tab.Transform.Children[0].GameObject.GetComponent<Label>() is { } label)
        {
            label.OutlineColor = outline;
        }
    }
}
