using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Screens.Common;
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

    public static readonly Theme.ButtonStyle PlayStyle = Theme.WarningButton with { FontSize = 28 };
    public static readonly Theme.ButtonStyle ShortStyle = Theme.NeutralButton with { FontSize = 28 };

    /// <summary>How a table the player cannot afford shows: greyed, its online line replaced by what is missing.
    /// Its PLAY still answers with the toast, so the player hears why.</summary>
    public Label? shortTxt;
    public GameObject? onlineRow;
    public Button? playButton;
    public Image? face;
    public Color faceColor;

    /// <summary>True while the player's coins cover the fee, as the card last showed it.</summary>
    public bool ShowsAffordable { get; private set; } = true;

    private double _coinsShown = double.NaN;

    /// <summary>What a card that is out of reach says.</summary>
    public static string ShortText(double missing) => "Need " + GS.FormatNumber(Math.Ceiling(missing)) + " more coins";

    /// <summary>The online figure shown last.</summary>
    public int OnlineCount { get; private set; }

    public void Init(double entryAmount)
    {
        this.entryAmount = entryAmount;
        prizeTxt?.Text = GS.FormatNumber(entryAmount * PoolFactor);
        entryTxt?.Text = GS.FormatNumber(entryAmount);
        OnlineCount = OnlineFigure(Random.Range(5, 25), Random.Range(50, 500));
        onlinePlayerTxt?.Text = GS.FormatNumber(OnlineCount) + " online";
        _coinsShown = double.NaN;
        ShowAffordability();
    }

    protected override void Update() => ShowAffordability();

    /// <summary>Greys the card and says what is missing while the fee is more than the player's coins; the
    /// texts are made again only when the coins change.</summary>
    private void ShowAffordability()
    {
        if (GS.Inst is not { IsAlive: true } gs || gs._Playerinfo.Coins.Equals(_coinsShown))
        {
            return;
        }

        var coins = gs._Playerinfo.Coins;
        _coinsShown = coins;
        var affordable = coins >= entryAmount;
        ShowsAffordable = affordable;
        onlineRow?.SetActive(affordable);
        shortTxt?.GameObject.SetActive(!affordable);
        if (!affordable)
        {
            shortTxt?.Text = ShortText(entryAmount - coins);
        }

        face?.Color = affordable ? faceColor : Color.Lerp(faceColor, ShortGrey, 0.75f);
        GetComponent<Image>()?.Color = face is null ? Color.White : face.Color * LipShade;
        if (playButton is not null)
        {
            Widgets.Restyle(playButton, affordable ? PlayStyle : ShortStyle);
        }
    }

    /// <summary>The card's lip under its face, a shade darker.</summary>
    public static readonly Color LipShade = new(0.72f, 0.72f, 0.72f);

    private static readonly Color ShortGrey = Color.FromBytes(130, 138, 152);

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
        // The match's start reaches analytics from the wallet, as the fee is taken.
        gs.CurrentTableTotalprize = PoolOf(entryAmount);
    }
}
