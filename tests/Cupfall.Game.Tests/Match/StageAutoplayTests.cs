/*
 * Plays each course with the StageAutoplay component and checks that the player's ball is holed.
 * The world must be booted, seated and loaded in that order, because the ball and the time limit
 * come from the MapUI of the loaded course.
 */
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The stage autoplay, which the match benchmarks and the stored-state replay lean on, holes every
/// course within its time limit on the match's own physics.</summary>
public sealed class StageAutoplayTests
{
    public static TheoryData<int> Courses => new(MatchRun.AllCourses);

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autoplay_holes_the_course_within_its_time_limit(int course)
    {
        // Each course gets its own repeatable seed: course 1 runs on seed 6.
        using var world = new GameWorld(seed: 5 + course);
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();
        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        gs.Counter = CanvasManager.LastStage;
        gs.LevelLoadWaitSeconds = 0;
        var load = gs.Loadlevel(course);
        world.RunUntil(() => !load.IsRunning && CanvasManager.Inst is { IsPlaying: true }, 10);
        var player = new GameObject(world.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
        var ball = MapUI.Inst!.ball!;
        var limit = MapUI.Inst.TimeOutDuration;

        // The wait runs past the limit, so the verdict rests on WinCounter below and not on the
        // autoplay being done.
        world.RunUntil(() => player.IsDone, limit + 5);

        var me = gs.Players.Single(p => !p.ISBot).ScoreData!;
        Assert.True(me.WinCounter == 1, $"course {course}: not holed after {ball.HitCounter} strokes, the ball at {ball.Transform.Position}");
    }
}
