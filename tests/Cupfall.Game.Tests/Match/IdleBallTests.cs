using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>A player who never strikes keeps the ball where it was made, on every course, while the bots play
/// through and round it (the benchmark's <c>--idle</c> mode plays 20 seeds of each, to the time limit).</summary>
public sealed class IdleBallTests
{
    public static TheoryData<int> Courses => new(MatchRun.AllCourses);

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_players_ball_left_alone_stays_put_while_the_bots_play(int course)
    {
        using var world = new GameWorld(seed: 31 + course);
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();

        var strayed = MatchRun.PlayIdle(world, course, seconds: 25);

        Assert.True(strayed < 0.05f, $"course {course}: the player's ball moved {strayed:F3} units without a stroke");
    }
}
