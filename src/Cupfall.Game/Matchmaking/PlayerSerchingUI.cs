using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The matchmaking screen: seats the local player and five bots, shows the bot seats filling one by one as
/// if online players joined, counts down and starts the first course of the match.
/// </summary>
public sealed class PlayerSerchingUI : Component
{
    public const string WaitingText = "Waiting For Other Players...";
    public const string StartText = "Game Start";
    public const string FirstTimeKey = "FirstTime";
    public const int SeatCount = 6;

    private static readonly LoopStatic<PlayerSerchingUI> s_inst = new();

    /// <summary>The live screen; set when made and no live one is registered.</summary>
    public static PlayerSerchingUI? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    public Image? BGAlpha;
    public Transform? Popup;
    public List<PlayerSerchingCell> AllCells = [];
    public List<PlayerSerchingCell> BotCells = [];
    public Button? Back;
    public Label? Entryfeestxt;
    public Label? TotalFeesText;
    public Label? LabelTxt;

    /// <summary>Starts the course load of the first stage; the session's course load unless set otherwise.</summary>
    public Action<int>? CourseLoader;

    /// <summary>The course the count-down started, once it has.</summary>
    public int? StartedCourse { get; private set; }

    private GS Gs => GS.Inst ?? throw new InvalidOperationException("The matchmaking screen needs the session object.");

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
        var pool = Gs.CurrentTableTotalprize;
        Entryfeestxt?.Text = GS.FormatNumber(pool / SeatCount);
        TotalFeesText?.Text = GS.FormatNumber(pool);
        LabelTxt?.Text = WaitingText;
        CreateBots();
        SetData();
        StartRoutine(Open());
    }

    /// <summary>Fills the seats: the local player's own record first, then five bots with guest names and pictures.</summary>
    public void CreateBots()
    {
        var gs = Gs;
        gs.Players.Clear();
        gs._Playerinfo.ID = 1;
        gs._Playerinfo.ScoreData = new PlayerScoringData();
        gs.Players.Add(gs._Playerinfo);
        for (var seat = 2; seat <= SeatCount; seat++)
        {
            gs.Players.Add(new PlayerDetail
            {
                Username = "Guest" + Random.Range(100, 1999).ToString(CultureInfo.InvariantCulture),
                profilePic = gs.BotAvatar(n => Random.Range(0, n)),
                ISBot = true,
                ID = seat,
                ScoreData = new PlayerScoringData(),
            });
        }
    }

    /// <summary>Writes every seat into its row.</summary>
    public void SetData()
    {
        var players = Gs.Players;
        for (var k = 0; k < players.Count && k < AllCells.Count; k++)
        {
            var cell = AllCells[k];
            cell.PlayerNametxt?.Text = players[k].Username;
            cell.RankingText?.Text = (k + 1).ToString(CultureInfo.InvariantCulture);
            if (cell.Profilepic is { } picture)
            {
                picture.Sprite = players[k].profilePic;
            }
        }
    }

    /// <summary>Bound to <see cref="Back"/>: the screen goes 0.1 s later; the entry fee is not given back.</summary>
    public void Backbtnclick() => Destroy(GameObject, 0.1f);

    private IEnumerator<Wait?> Open()
    {
        yield return Wait.For(MatchScreenParts.Open(Time, BGAlpha, Popup));
        StartRoutine(FillSeats());
    }

    private IEnumerator<Wait?> FillSeats()
    {
        yield return Wait.Seconds(1);
        int[] order = [0, 1, 2, 3, 4];
        GS.ShuffleArray(order);
        Back?.GameObject.SetActive(false);
        foreach (var s in order)
        {
            if (s < BotCells.Count)
            {
                BotCells[s].ShowFilled();
            }

            yield return Wait.Seconds(Random.Range(0.1f, 0.8f));
        }

        yield return Wait.Seconds(0.5);
        StartRoutine(CountDown());
    }

    private IEnumerator<Wait?> CountDown()
    {
        var gs = Gs;
        var course = gs.DrawNextCourse();
        if (gs.FirstTime == 0)
        {
            // A player's very first match is always on the first course.
            gs.FirstTime = 1;
            var prefs = Loop.Services.Get<IPreferences>();
            prefs.SetInt(FirstTimeKey, 1);
            StoreWriter.Of(Loop).MarkDirty();
            course = 1;
        }

        GS.OnUpdateUserData();
        LabelTxt?.Text = "Game Will Starts in 3s";
        yield return Wait.Seconds(1);
        LabelTxt?.Text = "Game Will Starts in 2s";
        yield return Wait.Seconds(1);
        LabelTxt?.Text = "Game Will Starts in 1s";
        yield return Wait.Seconds(0.5);
        LabelTxt?.Text = StartText;
        StartedCourse = course;
        if (CourseLoader is { } load)
        {
            load(course);
        }
        else
        {
            Log.Error($"No course loader is configured; course {course} cannot be started.");
        }
    }
}
