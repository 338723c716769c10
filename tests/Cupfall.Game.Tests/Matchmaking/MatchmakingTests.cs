/*
 * Runs the opponent search screen from opening to the start of a course: seats filling, the fee
 * and pool texts, the back button and the countdown. Each test sets up the session in Gs first and
 * then instantiates the screen, whose CourseLoader is replaced so that a start is only recorded or
 * ignored. Simulated time drives the seats and the countdown, and the outcome is read from the
 * session's players, coins and preferences.
 */
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Matchmaking;

public sealed class MatchmakingTests : IDisposable
{
    private readonly GameWorld _world = new GameWorld().BootToLobby();
    /// <summary>
    /// Course numbers the screen asked to start, in order. Empty means that no match began.
    /// </summary>
    private readonly List<int> _loads = [];

    public void Dispose() => _world.Dispose();

    private GS Gs => _world.Gs;

    /// <summary>
    /// The pool must be set before the screen exists, and the loader replaced before the first
    /// frame runs, so the screen starts with both in place.
    /// </summary>
    private PlayerSerchingUI Open(int pool = 600)
    {
        Gs.CurrentTableTotalprize = pool;
        var screen = _world.Loop.Instantiate(Gs.PlayerSerchingUI!).GetComponent<PlayerSerchingUI>()!;
        screen.CourseLoader = _loads.Add;
        _world.RunFrames(1);
        return screen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_player_is_seat_1_and_the_bots_are_seats_2_to_6_whatever_order_their_rows_fill(int seed)
    {
        using var world = new GameWorld(seed: seed).BootToLobby();
        world.Gs.CurrentTableTotalprize = 600;
        var screen = world.Loop.Instantiate(world.Gs.PlayerSerchingUI!).GetComponent<PlayerSerchingUI>()!;
        screen.CourseLoader = _ => { };
        var fillOrder = new List<int>();
        // The condition is polled as the loop runs and notes each row when first seen filled, so
        // it records the order as well as the end.
        world.RunUntil(() =>
        {
            for (var s = 0; s < screen.BotCells.Count; s++)
            {
                if (screen.BotCells[s].IsFilled && !fillOrder.Contains(s))
                {
                    fillOrder.Add(s);
                }
            }

            return fillOrder.Count == 5;
        }, 10);

        var players = world.Gs.Players;
        Assert.Same(world.Gs._Playerinfo, players[0]);
        Assert.Equal([1, 2, 3, 4, 5, 6], players.Select(p => p.ID));
        Assert.Equal([false, true, true, true, true, true], players.Select(p => p.ISBot));
        Assert.All(players, p => Assert.Equal((0, 0), (p.ScoreData!.HitCounter, p.ScoreData.WinCounter)));
        Assert.All(players.Skip(1), p => Assert.InRange(int.Parse(p.Username["Guest".Length..], System.Globalization.CultureInfo.InvariantCulture), 100, 1998));
        // Sorting drops the order, which depends on the seed, and leaves the claim that each of
        // the five rows filled once.
        Assert.Equal([0, 1, 2, 3, 4], fillOrder.Order());
        for (var k = 0; k < 6; k++)
        {
            // Seat, name, rank and picture must agree cell by cell, so a row that fills early
            // still shows its own seat's player.
            Assert.Equal(players[k].Username, screen.AllCells[k].PlayerNametxt!.Text);
            Assert.Equal((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.AllCells[k].RankingText!.Text);
            Assert.Same(players[k].profilePic, screen.AllCells[k].Profilepic!.Sprite);
        }
    }

    [Fact]
    public void With_one_avatar_every_bot_shows_that_picture()
    {
        var only = Gs.Avtars[3];
        // Replaced before the screen opens, as the bots get their pictures while it fills the
        // seats.
        Gs.Avtars = [only];

        Open();

        Assert.All(Gs.Players.Skip(1), p => Assert.Same(only, p.profilePic));
    }

    [Theory]
    [InlineData(15000000, "2.5M", "15M")]
    [InlineData(600, "100", "600")]
    [InlineData(605, "100", "605")]
    public void The_fee_is_the_pool_over_six_truncated_and_both_show_in_short_form(int pool, string fee, string shownPool)
    {
        var screen = Open(pool);

        // The division drops the remainder: 605 over 6 is 100.83 and shows as 100, while the pool
        // itself keeps its 605.
        Assert.Equal((fee, shownPool), (screen.Entryfeestxt!.Text, screen.TotalFeesText!.Text));
        Assert.Equal(PlayerSerchingUI.WaitingText, screen.LabelTxt!.Text);
    }

    [Fact]
    public void Back_before_the_seats_fill_closes_the_screen_without_a_course_load_or_a_refund()
    {
        Gs._Playerinfo.Coins = 9900;
        Open();
        _world.RunSeconds(0.5);

        _world.Click(PlayerSerchingTemplate.BackButtonName);
        _world.RunSeconds(0.15);
        Assert.Null(Engine.Core.EngineObject.Live(PlayerSerchingUI.Inst));
        // Ten seconds is longer than a full search and countdown takes, so a closed screen that
        // still ran would have loaded a course by now.
        _world.RunSeconds(10);

        Assert.Empty(_loads);
        Assert.Equal(9900, Gs._Playerinfo.Coins);
    }

    [Fact]
    public void The_count_down_runs_its_texts_and_a_first_match_starts_course_1_after_5_to_8_5_s()
    {
        // Zero marks a player who has not yet had a match, which is what fixes the course to
        // number 1.
        Gs.FirstTime = 0;
        var screen = Open();
        var opened = _world.Clock.CurrentTime;
        var texts = new List<string>();
        _world.RunUntil(() =>
        {
            // Adds a text only when it differs from the last one, so the list holds the sequence
            // and not one entry per poll. The empty check must come first, as there is no last
            // entry yet.
            if (texts.Count == 0 || texts[^1] != screen.LabelTxt!.Text)
            {
                texts.Add(screen.LabelTxt!.Text);
            }

            return _loads.Count > 0;
        }, 12);

        Assert.Equal([PlayerSerchingUI.WaitingText, "Game Will Starts in 3s", "Game Will Starts in 2s", "Game Will Starts in 1s", PlayerSerchingUI.StartText], texts);
        Assert.Equal([1], _loads);
        Assert.InRange(_world.Clock.CurrentTime - opened, 5.5, 9.1);
        Assert.False(screen.Back!.GameObject.ActiveSelf);
        // The start is noted both in the stored preferences and in the running session.
        Assert.Equal(1, _world.Prefs.GetInt(PlayerSerchingUI.FirstTimeKey));
        Assert.Equal(1, Gs.FirstTime);
    }
}
