/*
 * Checks how the score board ranks the seats and shows the ranking. A test opens a course, writes
 * win and hit counters into the seats' ScoreData and calls SetScore, which sorts the list of seats
 * it is given in place and refills the rows. From then on row i belongs to seat i, so most checks
 * compare the two by index. An index taken before a call to SetScore may therefore mean another
 * seat after it. The toggle tests press the score button instead and run time forward to watch the
 * rows' widths.
 */
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The score board: the ranking rule, its rows, the win marks, the rank label and the toggle.</summary>
public sealed class ScoreBoardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so counters and seat order never
    /// carry over from one test to the next.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives the seats new score data in their present order: the first pair goes to the seat now
    /// ranked first. Seats beyond the last pair keep what they had, and more pairs than seats would
    /// throw.
    /// </summary>
    private void SetCounters(params (int Wins, int Hits)[] counters)
    {
        var seats = _world.Seats();
        for (var i = 0; i < counters.Length; i++)
        {
            seats[i].ScoreData = new PlayerScoringData { WinCounter = counters[i].Wins, HitCounter = counters[i].Hits };
        }
    }

    /// <summary>
    /// Reads the counters back in list order as (wins, hits) pairs, so a whole ranking can be
    /// compared in one go. Each seat must have its ScoreData by then.
    /// </summary>
    private static (int, int)[] Order(List<PlayerDetail> seats) =>
        seats.Select(p => (p.ScoreData!.WinCounter, p.ScoreData.HitCounter)).ToArray();

    [Fact]
    public void Seats_rank_by_courses_holed_then_fewest_strokes_and_the_rows_follow()
    {
        var match = _world.OpenCourse(stage: 2);
        SetCounters((0, 4), (1, 3), (0, 2), (2, 7), (0, 9), (1, 5));

        match.SetScore(_world.Seats());

        // More wins come first and fewer hits break a tie: (2, 7) leads despite its seven strokes,
        // (1, 3) beats (1, 5), and the seats without a win follow with 2, 4 and 9.
        Assert.Equal([(2, 7), (1, 3), (1, 5), (0, 2), (0, 4), (0, 9)], Order(_world.Seats()));
        Assert.Equal(_world.Seats().Select(p => p.Username), match.scorecelllist.Select(r => r.playernametxt!.Text));
        Assert.Equal(["7", "3", "5", "2", "4", "9"], match.scorecelllist.Select(r => r.playerHit!.Text));
        // At stage 2 only the seat with two wins carries the mark; one win is not enough.
        Assert.Equal([true, false, false, false, false, false], match.scorecelllist.Select(r => r.Winicn!.ActiveSelf));
    }

    [Fact]
    public void A_seat_that_climbs_slides_up_the_board_and_every_row_ends_at_its_rank()
    {
        var match = _world.OpenCourse(stage: 1);
        _world.RunFrames(2);
        var rows = match.scorecelllist.Select(Engine.UI.Ui.RectOf).ToList();
        var rest = Enumerable.Range(0, rows.Count).Select(match.RowRestY).ToArray();
        // The resting places are already in ascending order, so a larger Y means a lower rank. The
        // range checks and the sort by Y below depend on this.
        Assert.Equal(rest.OrderBy(y => y), rest);
        var climber = _world.Seats()[3];

        // The fourth seat holes out first: it goes to the top and the three above it move down one.
        climber.ScoreData = new PlayerScoringData { WinCounter = 1, HitCounter = 2 };
        match.SetScore(_world.Seats());
        // Row objects keep their index and take over another seat's content. Row 0 now shows the
        // climber, so it starts from the climber's old place, rest[3], and slides to rest[0]; row
        // 1 shows the former leader and starts from rest[0].
        Assert.Equal(rest[3], rows[0].AnchoredPosition.Y, 1);
        Assert.Equal(rest[0], rows[1].AnchoredPosition.Y, 1);
        _world.RunSeconds(CanvasManager.RankSlideSeconds / 2);
        // Halfway through the slide both rows must be at least one unit away from either end,
        // which rules out a jump.
        Assert.InRange(rows[0].AnchoredPosition.Y, rest[0] + 1, rest[3] - 1);
        Assert.InRange(rows[1].AnchoredPosition.Y, rest[0] + 1, rest[1] - 1);
        // Rows whose seat kept its rank never moved.
        Assert.Equal([rest[4], rest[5]], rows.Skip(4).Select(r => r.AnchoredPosition.Y));

        _world.RunSeconds(CanvasManager.RankSlideSeconds / 2 + 0.1);
        Assert.Equal(rest, rows.Select(r => r.AnchoredPosition.Y));
        // Sorting the rows by their place on screen tests what a player reads from top to bottom,
        // whatever the order of the list.
        var topToBottom = match.scorecelllist.OrderBy(r => Engine.UI.Ui.RectOf(r).AnchoredPosition.Y).Select(r => r.playernametxt!.Text);
        Assert.Equal(_world.Seats().Select(p => p.Username), topToBottom);
        Assert.Equal(climber.Username, match.scorecelllist[0].playernametxt!.Text);

        // A second re-ranking mid-slide still ends with every row in place.
        _world.Seats()[5].ScoreData = new PlayerScoringData { WinCounter = 1, HitCounter = 1 };
        // One win with one stroke beats the climber's one win with two, so the last seat goes to
        // the top.
        match.SetScore(_world.Seats());
        _world.RunSeconds(0.1);
        // Index 2 is looked up after the re-ranking above, when the two seats with a win hold
        // places 0 and 1. It means the first seat without a win, and (1, 0) now lifts that seat
        // above both.
        _world.Seats()[2].ScoreData = new PlayerScoringData { WinCounter = 1, HitCounter = 0 };
        match.SetScore(_world.Seats());
        _world.RunSeconds(CanvasManager.RankSlideSeconds + 0.1);
        Assert.Equal(rest, rows.Select(r => r.AnchoredPosition.Y));
        Assert.Equal(_world.Seats().Select(p => p.Username), match.scorecelllist.Select(r => r.playernametxt!.Text));
    }

    [Fact]
    public void Seats_equal_in_both_counters_keep_their_order()
    {
        var match = _world.OpenCourse();
        var before = _world.Seats().Select(p => p.ID).ToArray();
        // Two groups of equals are interleaved: places 0, 2 and 4 hold (1, 3), places 1, 3 and 5
        // hold (0, 0). Each group must come out in its old order, which an unstable sort such as
        // List.Sort would not guarantee.
        SetCounters((1, 3), (0, 0), (1, 3), (0, 0), (1, 3), (0, 0));

        match.SetScore(_world.Seats());

        Assert.Equal([before[0], before[2], before[4], before[1], before[3], before[5]], _world.Seats().Select(p => p.ID));
    }

    [Fact]
    public void Before_any_ball_drops_the_board_lists_the_seating_order_without_win_marks()
    {
        var match = _world.OpenCourse(stage: 1);

        Assert.Equal([1, 2, 3, 4, 5, 6], _world.Seats().Select(p => p.ID));
        Assert.All(match.scorecelllist, r => Assert.False(r.Winicn!.ActiveSelf));
        // The player has the first seat, so the label starts at 1 and the first row has the
        // player's colour while the second has a bot's.
        Assert.Equal("1", match.MyRanktxt!.Text);
        Assert.Equal(match.scorecelllist[0].PlayerColor, match.scorecelllist[0].Cellimg!.Color);
        Assert.Equal(match.scorecelllist[1].BotColor, match.scorecelllist[1].Cellimg!.Color);
    }

    [Fact]
    public void Seats_of_real_players_rounds_are_marked_real_in_their_green_and_the_mark_follows_the_seat()
    {
        var match = _world.OpenCourse(stage: 1);
        var seats = _world.Seats();
        var gs = _world.Gs;
        var round = new Recording.CourseRoundRecording
        {
            GameVersion = GameVersion.Text, Stage = 1, Course = 1, BundleHash = "", Seed = 1, PlayerSeat = 1,
            StartSeats = [], Inputs = [], Outcome = new Recording.RoundOutcome(0, [], []),
        };
        // Rounds are stored under the seat's ID, not its rank, which is why the mark can move with
        // the seat. One recording serves both seats here.
        gs.RealRounds[seats[2].ID] = round;
        gs.RealRounds[seats[4].ID] = round;
        // The seats themselves are kept, because SetScore changes which index they are found at.
        var real = new[] { seats[2], seats[4] };

        match.SetScore(seats);
        AssertMarks();
        // The real player in the fifth seat holes out first and goes to the top: its mark goes with it.
        seats[4].ScoreData = new PlayerScoringData { WinCounter = 1, HitCounter = 2 };
        match.SetScore(seats);
        Assert.Equal(real[1].Username, match.scorecelllist[0].playernametxt!.Text);
        AssertMarks();

        // Compares each row with the seat now at the same index, so it has to run after SetScore.
        // It reads the list afresh on each call and so serves for both orders.
        void AssertMarks()
        {
            for (var i = 0; i < seats.Count; i++)
            {
                var row = match.scorecelllist[i];
                var isReal = real.Contains(seats[i]);
                Assert.Equal(isReal, row.RealTag!.ActiveSelf);
                // A real round takes precedence over the bot flag, and only a seat with neither
                // gets the player's colour.
                Assert.Equal(isReal ? row.RealColor : seats[i].ISBot ? row.BotColor : row.PlayerColor, row.Cellimg!.Color);
                // The name makes room for the badge, so the two never overlap.
                var name = Engine.UI.Ui.RectOf(row.playernametxt!);
                Assert.Equal(isReal ? row.NameWidthBesideTag : row.NameWidth, name.SizeDelta.X);
                if (isReal)
                {
                    Assert.True(name.AnchoredPosition.X + name.SizeDelta.X <= Engine.UI.Ui.RectOf(row.RealTag.GetComponent<Engine.UI.Image>()!).AnchoredPosition.X);
                }
            }
        }
    }

    [Fact]
    public void The_win_mark_needs_every_course_of_the_match_so_far()
    {
        // Stage 2: the player holed stage 1 only; seat 2 holed both.
        var match = _world.OpenCourse(stage: 2);
        SetCounters((1, 4), (2, 9), (0, 0), (0, 0), (0, 0), (0, 0));

        match.SetScore(_world.Seats());

        // Both seats are looked up after the sort: seat 2 with its two wins has moved above the
        // player, so the old indexes would point at the wrong rows.
        var player = _world.Seats().FindIndex(p => !p.ISBot);
        var bot = _world.Seats().FindIndex(p => p.ID == 2);
        Assert.False(match.scorecelllist[player].Winicn!.ActiveSelf);
        Assert.True(match.scorecelllist[bot].Winicn!.ActiveSelf);
    }

    [Fact]
    public void The_rank_label_follows_the_players_row_after_every_re_ranking()
    {
        var match = _world.OpenCourse();
        var me = _world.Gs._Playerinfo;

        // A single win lifts this seat over the player, who has none, and the label goes from 1 to
        // 2.
        _world.Score(3).WinCounter = 1;
        match.SetScore(_world.Seats());
        Assert.Equal("2", match.MyRanktxt!.Text);

        // All three now have one win, so strokes decide: 2, then 4, then the player's 9, which
        // makes the player third.
        me.ScoreData!.WinCounter = 1;
        me.ScoreData.HitCounter = 9;
        _world.Score(3).HitCounter = 4;
        _world.Score(5).WinCounter = 1;
        _world.Score(5).HitCounter = 2;
        match.SetScore(_world.Seats());
        Assert.Equal("3", match.MyRanktxt.Text);
        Assert.Same(me, _world.Seats()[2]);
    }

    [Fact]
    public void A_second_press_of_the_score_toggle_is_ignored_until_the_arrow_has_turned()
    {
        var match = _world.StartPlay();
        Assert.All(match.scorecelllist, r => Assert.Equal(0, r.Transform.LocalScale.X));

        match.OnPlayUIClick("score");
        _world.RunSeconds(0.25);
        // This press comes 0.25 seconds into the turn. Had it counted, the board would be closing
        // and IsShowScore would be false.
        match.OnPlayUIClick("score");
        Assert.True(match.IsShowScore);

        _world.RunSeconds(0.6);
        Assert.False(match.IsToggleBusy);
        Assert.All(match.scorecelllist, r => Assert.Equal(1, r.Transform.LocalScale.X, 3));

        // By now 0.85 seconds have passed since the first press and the toggle is free, so this
        // press does close the board.
        match.OnPlayUIClick("score");
        Assert.False(match.IsShowScore);
        _world.RunSeconds(0.6);
        Assert.All(match.scorecelllist, r => Assert.Equal(0, r.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void The_rows_ripple_in_from_the_top()
    {
        var match = _world.StartPlay();
        match.OnPlayUIClick("score");
        _world.RunSeconds(0.2);

        // The widths are read 0.2 seconds in, while the rows are still opening; once all have
        // reached full width there would be no lead left to see.
        var widths = match.scorecelllist.Select(r => r.Transform.LocalScale.X).ToArray();
        Assert.True(widths[0] > widths[5], $"top row {widths[0]} should lead the bottom row {widths[5]}");
        // A name the handler doesn't know must leave the board as it was.
        match.OnPlayUIClick("nonsense");
        Assert.True(match.IsShowScore);
    }
}
