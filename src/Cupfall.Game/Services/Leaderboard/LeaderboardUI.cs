using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>
/// The games service's own leaderboard screen: the best totals with their places, the signed-in player's
/// row marked (and pinned at the foot when outside the top rows), loaded from the service while it shows
/// "Loading...".
/// </summary>
public sealed class LeaderboardUI : Component
{
    public const string LoadingText = "Loading...";
    public const string FailedText = "The leaderboard could not be loaded.";
    public const string NotOnBoardText = "Win a prize in a match to join the board!";
    public const string NotOnRealBoardText = "Hole a course to join the real players' board!";
    public const string LocalSubtitle = "Total winnings   ·   " + LeaderboardRow.HouseTagText + ": the game's own players";
    public const string RealSubtitle = LeaderboardRow.RealTagText + ": real players, points from verified rounds   ·   " + LeaderboardRow.HouseTagText + ": the game's own";

    /// <summary>The player's own row on the real players' board.</summary>
    public const string RealPlayerSelf = "real-you";

    /// <summary>The line under the title: what the scores are.</summary>
    public Label? SubtitleTxt;

    private static readonly LoopStatic<LeaderboardUI> s_inst = new();

    public static LeaderboardUI? Inst => s_inst.Value;

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;
    public Label? StatusTxt;

    /// <summary>The line under the rows: what a player not yet on the board can do about it.</summary>
    public Label? HintTxt;

    /// <summary>The rows in place order; the last one is kept for the player when outside the others.</summary>
    public List<LeaderboardRow> Rows = [];

    private PopupTransition? _transition;

    /// <summary>The rows read last, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries { get; private set; } = [];

    public bool IsLoaded { get; private set; }

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
    }

    protected override void Start() => _transition!.Open();

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>Loads and shows the board <paramref name="leaderboardId"/>.</summary>
    public void Show(string leaderboardId)
    {
        SetRowsVisible(0);
        StatusTxt?.Text = LoadingText;
        if (LeaderboardManager.Inst?.Service is not { } service)
        {
            StatusTxt?.Text = FailedText;
            return;
        }

        var operation = new TaskOperation<IReadOnlyList<LeaderboardEntry>>(service.LoadScoresAsync(leaderboardId), Loop);
        StartRoutine(Load(operation, RealPlayers.RealPlayersClient.Inst?.LoadBoard(), service.LocalPlayer?.Id));
    }

    /// <summary>Both boards load at once; the real players' one, when the game server answers with anyone on
    /// it, comes first and the house's players fill the rows it leaves.</summary>
    private IEnumerator<Wait?> Load(TaskOperation<IReadOnlyList<LeaderboardEntry>> local, RealPlayers.BoardFetch? real, string? playerId)
    {
        yield return Wait.For(local);
        if (real is not null)
        {
            yield return Wait.For(real);
        }

        var localRows = local.Succeeded ? local.Result : null;
        if (real?.Board is { rows.Count: > 0 } board)
        {
            SubtitleTxt?.Text = RealSubtitle;
            Fill(RealPlayersBoard.Merge(board, localRows ?? [], Rows.Count), RealPlayerSelf, NotOnRealBoardText);
            yield break;
        }

        if (localRows is null)
        {
            StatusTxt?.Text = FailedText;
            yield break;
        }

        SubtitleTxt?.Text = LocalSubtitle;
        Fill(localRows, playerId, NotOnBoardText);
    }

    public void OnUIClick(string str)
    {
        if (str == "close")
        {
            _transition!.Close();
        }
    }

    private void Fill(IReadOnlyList<LeaderboardEntry> entries, string? playerId, string notOnBoard)
    {
        Entries = entries;
        IsLoaded = true;
        StatusTxt?.Text = entries.Count == 0 ? "No scores yet." : "";
        var shown = Math.Min(entries.Count, Rows.Count);
        var mine = entries.FirstOrDefault(e => e.PlayerId == playerId);
        var pin = mine is not null && mine.Rank > Rows.Count;
        for (var i = 0; i < shown; i++)
        {
            var entry = pin && i == Rows.Count - 1 ? mine! : entries[i];
            Rows[i].Show(entry, entry.PlayerId == playerId);
        }

        SetRowsVisible(shown);
        HintTxt?.Text = mine is null ? notOnBoard : "";
    }

    private void SetRowsVisible(int count)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            Rows[i].GameObject.SetActive(i < count);
        }
    }
}

/// <summary>One place of the leaderboard: rank, name and total, and a tag on the house's own players.</summary>
public sealed class LeaderboardRow : Component
{
    public const string HouseTagText = "HOUSE";
    public const string RealTagText = "REAL";

    public Image? Background;
    public Label? RankTxt;
    public Label? NameTxt;
    public Label? ScoreTxt;

    /// <summary>Shown on a player the service put on the board to fill it, so nobody takes it for a person.</summary>
    public GameObject? HouseTag;

    /// <summary>Shown on a real player of the game server's board.</summary>
    public GameObject? RealTag;

    /// <summary>The coin beside a total of winnings; real players' points have none.</summary>
    public GameObject? CoinIcon;

    public LeaderboardEntry? Entry { get; private set; }

    public void Show(LeaderboardEntry entry, bool isPlayer)
    {
        Entry = entry;
        RankTxt?.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
        NameTxt?.Text = isPlayer ? entry.DisplayName + " (you)" : entry.DisplayName;
        ScoreTxt?.Text = entry.IsRealPlayer ? GS.FormatNumber(entry.Score) + " pts" : GS.FormatNumber(entry.Score);
        HouseTag?.SetActive(entry.IsHouse);
        RealTag?.SetActive(entry.IsRealPlayer);
        CoinIcon?.SetActive(!entry.IsRealPlayer);
        NameTxt?.Color = entry.IsHouse ? Theme.InkSoft : Theme.Ink;
        if (Background is not null)
        {
            Background.Color = isPlayer ? Color.FromBytes(255, 236, 170) : Theme.PanelInset;
            Background.OutlineColor = isPlayer ? Theme.Gold : null;
            Background.OutlineThickness = 3;
        }

        if (RankTxt is not null)
        {
            RankTxt.Color = entry.Rank switch
            {
                1 => Color.FromBytes(214, 150, 0),
                2 => Color.FromBytes(120, 130, 150),
                3 => Color.FromBytes(180, 100, 50),
                _ => Theme.Ink,
            };
        }
    }
}
