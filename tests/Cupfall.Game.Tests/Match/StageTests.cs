/*
 * Drives a whole stage through the real game loop: the ready and go sequence, the ticking timer,
 * balls falling into the cup, and the step to the next course or the result. Tests end a stage
 * either by holing balls, by letting time run out or by calling StageEnd, then watch the stage
 * counter in Gs, the Preloader and the result screens. Tests that move on to another course call
 * ProvideNextCourse before ending the stage, so that the load finds its bundle.
 */
using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The stage timer, the start sequence and the stage end: next course, result, and nothing twice.</summary>
public sealed class StageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no stage state carries over
    /// from one case to the next.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The next course the stage end loads: a small course bundle in the data folder, played in testing
    /// mode so every draw lands on it.</summary>
    private void ProvideNextCourse()
    {
        // The refs name ids in the same scene: start becomes the player's tee and cup the only
        // target. The HUD comes from a template, which gives the loaded course its own match
        // display.
        const string scene = """
            {"format":1,"objects":[
              {"id":"course","name":"NextCourse","components":[{"kind":"MapUI","fields":{"TimeOutDuration":60,"Myplayerref":{"ref":"start"},"TargetList":[{"ref":"cup"}]}}],
               "children":[{"id":"start","name":"Start","position":[0,0.25,0]},{"id":"cup","name":"Cup","tag":"target"}]},
              {"name":"HUD","template":"MatchHUD"}
            ]}
            """;
        File.WriteAllBytes(Path.Combine(_world.DataDir, "g6"), TestCourses.Zip(("Assets/Courses/g6.scene", scene)));
        _world.Gs.LevelTestingMode = true;
        _world.Gs.TestLevelNum = 6;
        _world.Gs.LevelLoadWaitSeconds = 0.1f;
    }

    /// <summary>
    /// The search runs anew on each use and a holed ball no longer matches it. That is why
    /// DropIntoCup(5) followed by DropIntoCup(1) holes all six balls.
    /// </summary>
    private IEnumerable<Engine.Core.GameObject> Balls() =>
        _world.Loop.AllObjects().Where(o => o.IsAlive && o.ActiveInHierarchy && (o.Tag == MatchTags.Ball || o.Tag == MatchTags.BotBall));

    /// <summary>Drops balls into the cup by putting them on it, as a roll after a stroke would carry them there.</summary>
    private void DropIntoCup(int count)
    {
        // The list fixes the choice of balls before any is moved. Player and bot balls keep their
        // strokes in different components, so each gets its single stroke through its own type.
        foreach (var ball in Balls().Take(count).ToList())
        {
            if (ball.GetComponent<Ball>() is { } own)
            {
                own.HitCounter = 1;
            }
            else
            {
                ball.GetComponent<Botball>()!.HitCounter = 1;
            }

            ball.GetComponent<Engine.Physics.Rigidbody>()!.Position = MatchCourse.CupPosition;
        }

        // The cup notices a ball only while the loop runs, so callers can check the outcome as
        // soon as this returns.
        _world.RunFrames(3);
    }

    /// <summary>
    /// Counts the screens instead of asking whether one exists, so a second result opened by
    /// mistake would show.
    /// </summary>
    private int ResultScreens() => _world.Loop.AllObjects().Count(o => o.IsAlive && o.GetComponent<Cupfall.Game.Matchmaking.ResultUI>() is not null);

    [Fact]
    public void The_start_sequence_shows_ready_then_go_and_starts_play_with_the_camera_on_the_players_ball()
    {
        var match = _world.OpenCourse();
        var opened = _world.Loop.Time.Time;
        Assert.False(match.Cam!.ActiveSelf);

        _world.RunSeconds(1.0);
        Assert.Equal(1, match.Ready!.Alpha, 2);
        Assert.False(match.IsPlaying);

        _world.RunUntil(() => match.IsPlaying, 5);
        // Measured from the opened course, not from the check a second in, so the range covers the
        // whole sequence.
        Assert.InRange(_world.Loop.Time.Time - opened, 3.1, 3.4);
        Assert.True(match.Cam.ActiveSelf);
        Assert.Same(MapUI.Inst!.ball, match.Cam.GetComponent<CamController>()!.ball);
        // The camera hangs from a parent that sits on the ball, so it is the parent's position
        // that must match.
        Assert.True(Vector3.Distance(MapUI.Inst.ball!.Transform.Position, match.Cam.Transform.Parent!.Position) < 1e-4f);
        Assert.Equal(0, match.Ready.Alpha, 2);
        Assert.All(MapUI.Inst.Bots, b => Assert.True(b.GetComponent<Botball>()!.Enabled));
    }

    [Fact]
    public void The_countdown_shows_from_ten_seconds_left_and_the_stage_ends_when_it_shows_zero()
    {
        var match = _world.StartPlay(stage: 3, timeLimit: 60);
        var countdown = match.Timertxt!.Transform.Parent!.GameObject;

        // The timer shows seconds left rounded up: 60 less 49.5 leaves 10.5, which reads 11, one
        // short of showing the countdown.
        _world.RunSeconds(49.5);
        Assert.False(countdown.ActiveSelf);
        Assert.Equal(11, match.Timer);

        // At 50.1 s there are 9.9 s left, which reads 10. The later checks, at 59.1 s and 60.1 s,
        // read 1 and 0 the same way.
        _world.RunSeconds(0.6);
        Assert.True(countdown.ActiveSelf);
        Assert.Equal("10", match.Timertxt.Text);

        _world.RunSeconds(9.0);
        Assert.Equal("1", match.Timertxt.Text);
        Assert.False(match.IsGameFinished);

        _world.RunSeconds(1.0);
        Assert.Equal("0", match.Timertxt.Text);
        Assert.True(match.IsGameFinished);
        Assert.Equal(1, ResultScreens());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_sixth_ball_in_stages_1_and_2_loads_the_next_course_one_stage_on(int stage)
    {
        _world.StartPlay(stage);
        ProvideNextCourse();
        var first = CanvasManager.Inst;

        // Five holed balls leave the stage running, so the counter must not have moved yet.
        DropIntoCup(5);
        Assert.Equal(5, Hole.Inst!.Winner);
        Assert.Equal(stage, _world.Gs.Counter);
        Assert.False(first!.IsStageEnded);

        DropIntoCup(1);
        // The counter goes up as the stage ends, ahead of the standings and the load. It is
        // checked again after the load to show that the new course does not raise it a second
        // time.
        Assert.Equal(stage + 1, _world.Gs.Counter);
        // The loading overlay waits for the standings, so their hold time is part of this limit.
        _world.RunUntil(() => Preloader.Inst is not null, StageStandingsUI.HoldSeconds + 3);
        _world.RunUntil(() => _world.Loop.Scenes.ActiveScene.Name == "g6" && CanvasManager.Inst is { HasStarted: true }, 5);
        Assert.NotSame(first, CanvasManager.Inst);
        Assert.Equal(stage + 1, _world.Gs.Counter);
    }

    [Fact]
    public void The_sixth_ball_in_stage_3_opens_the_result_once_and_a_late_timer_opens_nothing()
    {
        var match = _world.StartPlay(stage: 3, timeLimit: 20);

        DropIntoCup(6);
        Assert.True(match.IsGameFinished);
        Assert.False(match.WorldSpaceCam!.ActiveSelf);
        Assert.Equal(1, ResultScreens());
        Assert.Equal(MatchCourse.SceneName, _world.Loop.Scenes.ActiveScene.Name);

        // Runs beyond the 20 s limit, so a timer still alive after the result would have fired by
        // now.
        _world.RunSeconds(25);
        Assert.Equal(1, ResultScreens());
        Assert.Equal(3, _world.Gs.Counter);
        Assert.Same(match, CanvasManager.Inst);
    }

    [Fact]
    public void A_stage_ends_once_even_when_the_timer_and_the_last_ball_both_end_it()
    {
        var match = _world.StartPlay(stage: 1);
        ProvideNextCourse();

        // The second call must change nothing: the counter goes from 1 to 2, not 3.
        match.StageEnd();
        match.StageEnd();
        // Enter closes the standings early, which brings up the loading overlay counted below.
        _world.TapKey(Engine.Input.Key.Enter);

        Assert.Equal(2, _world.Gs.Counter);
        Assert.Single(_world.Loop.AllObjects(), o => o.IsAlive && o.GetComponent<Preloader>() is not null && o.Scene == _world.Loop.Scenes.ActiveScene);
    }

    /// <summary>
    /// The ways to leave the standings: let them run out, press Enter or click the continue button.
    /// </summary>
    public enum MoveOn { Wait, Enter, Click }

    [Theory]
    [InlineData(MoveOn.Wait)]
    [InlineData(MoveOn.Enter)]
    [InlineData(MoveOn.Click)]
    public void A_stage_end_shows_the_courses_standings_before_the_loading_overlay(MoveOn moveOn)
    {
        var match = _world.StartPlay(stage: 1, timeLimit: 30);
        ProvideNextCourse();
        // Earlier counters of a seat must not count on this course: the standings are the course's own.
        var bots = MapUI.Inst!.Bots.Select(b => b.GetComponent<Botball>()!).ToList();
        var player = MapUI.Inst.ball!;
        // Three bots and the player are holed one at a time, in this order. The last two bots only
        // get strokes and stay out of the cup.
        Drop(player, 4);
        Drop(bots[0], 2);
        Drop(bots[1], 6);
        Drop(bots[2], 2);
        bots[3].HitCounter = 3;
        bots[4].HitCounter = 1;
        _world.RunFrames(3);

        match.StageEnd();
        _world.RunFrames(2);
        // A ball rolling in once the stage has ended changes nothing.
        Drop(bots[3], 3);
        _world.RunFrames(3);

        var standings = match.Standings!;
        Assert.Null(Preloader.Inst);
        // Holed balls come first, fewest strokes leading, and the tie at 2 keeps bots[0] ahead of
        // bots[2]. Unholed balls follow whatever their strokes, so bots[4] is last with only 1.
        // The late drop of bots[3] still counts as not holed.
        Assert.Equal(
            [(1, bots[0].ID, 2, true), (2, bots[2].ID, 2, true), (3, player.ID, 4, true), (4, bots[1].ID, 6, true), (5, bots[3].ID, 3, false), (6, bots[4].ID, 1, false)],
            standings.Standings.Select(l => (l.Place, IdOf(l.Name), l.Strokes, l.Holed)));
        Assert.Equal("Holed in 4", standings.Standings[2].Finish);
        _world.RunSeconds(1.5);
        Assert.Contains("Out of time", _world.VisibleTexts());
        Assert.Null(Preloader.Inst);
        Assert.Equal(2, _world.Gs.Counter);

        switch (moveOn)
        {
            case MoveOn.Wait:
                // With the 1.5 s already run, this stops about half a second before the standings
                // finish, so the overlay must still be absent. The wait below covers the rest.
                _world.RunSeconds(standings.TotalSeconds - 2.0);
                Assert.Null(Preloader.Inst);
                // Every place has slid into its row by now, top to bottom.
                Assert.All(standings.Rows, r => Assert.Equal(0, r.AnchoredPosition.X, 2));
                // Sorting the rows by screen height must give back the same sequence, so the
                // places read downwards.
                Assert.Equal(standings.Rows.OrderBy(r => r.ScreenRect.Y), standings.Rows);
                _world.RunUntil(() => standings.IsDone, 1.0);
                break;
            case MoveOn.Enter:
                _world.TapKey(Engine.Input.Key.Enter);
                break;
            case MoveOn.Click:
                _world.Click(StageStandingsUI.ContinueName);
                break;
        }

        // All three ways meet here: the standings are done and the overlay is already up, with no
        // further wait.
        Assert.True(standings.IsDone);
        Assert.NotNull(Preloader.Inst);
        _world.RunUntil(() => _world.Loop.Scenes.ActiveScene.Name == "g6" && CanvasManager.Inst is { HasStarted: true }, 5);
        Assert.Equal(2, _world.Gs.Counter);

        // Standings lines carry names only, so the seat's ID is looked up by name to compare with
        // the balls.
        int IdOf(string name) => _world.Seats().First(s => s.Username == name).ID;

        void Drop(Engine.Core.Component ball, int strokes)
        {
            if (ball is Ball own)
            {
                own.HitCounter = strokes;
            }
            else
            {
                ((Botball)ball).HitCounter = strokes;
            }

            ball.GetComponent<Engine.Physics.Rigidbody>()!.Position = MatchCourse.CupPosition;
            // Running frames after each drop lets the cup take one ball before the next arrives,
            // which gives the balls a definite order.
            _world.RunFrames(3);
        }
    }

    [Fact]
    public void The_pause_command_opens_the_menu_over_the_match_and_play_goes_on()
    {
        var match = _world.StartPlay(stage: 3, timeLimit: 30);
        var timer = match.Timer;

        match.OnPlayUIClick("pause");
        _world.RunSeconds(2.1);

        Assert.NotNull(Cupfall.Game.Screens.Menu.MenuUI.Inst);
        // Two whole ticks pass in 2.1 s, which shows that the open menu does not hold the timer.
        Assert.Equal(timer - 2, match.Timer);
    }

    [Fact]
    public void Every_ball_has_a_name_tag_that_floats_over_it_under_the_matchs_tag_parent()
    {
        var match = _world.StartPlay();
        var bot = MapUI.Inst!.Bots[1];
        bot.GetComponent<Engine.Physics.Rigidbody>()!.Position = new System.Numerics.Vector3(3, 0.25f, 12);
        // Until the ball has settled on the green: while it sinks its last millimetres the tag, placed before the
        // frame's blend of physics poses, is a frame behind.
        _world.RunSeconds(0.3);

        var tags = match.WorldSpaceCam!.GetComponentsInChildren<FloatingText>();
        Assert.Equal(6, tags.Count);
        var botTag = bot.GetComponent<Botball>()!.PlayerNameTxt!.GameObject.GetComponentInParent<FloatingText>()!;
        Assert.Equal(bot.Transform.Position + botTag.Offset, botTag.Transform.Position);
        Assert.Contains(_world.Gs._Playerinfo.Username, tags.Select(t => t.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text));
    }

    [Fact]
    public void The_course_gets_the_sky_material_named_2()
    {
        _world.OpenCourse();

        Assert.Equal("2", _world.Loop.Graphics.Skybox?.Name);
        Assert.Equal(Engine.Rendering.ShaderLibrary.Sky, _world.Loop.Graphics.Skybox!.Shader.Name);
    }
}
