using Cupfall.Game.Match;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>Starting matches in a <see cref="GameWorld"/>: seats as matchmaking makes them, on the code-built course.</summary>
internal static class MatchPlay
{
    /// <summary>Boots to the lobby, seats a match at <paramref name="stage"/> and opens the test course; the
    /// start sequence has not run yet.</summary>
    public static CanvasManager OpenCourse(this GameWorld world, int stage = 1, int timeLimit = 90, Action<List<PlayerDetail>>? seated = null)
    {
        if (GS.Inst is null)
        {
            world.BootToLobby();
        }

        MatchSeating.SeatMatch(world.Gs);
        world.Gs.Counter = stage;
        seated?.Invoke(world.Gs.Players);
        world.Loop.Scenes.LoadScene(MatchCourse.Register(world.Loop, timeLimit));
        world.RunUntil(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true }, 2);
        return CanvasManager.Inst!;
    }

    /// <summary>Opens the test course and runs its start sequence until play starts.</summary>
    public static CanvasManager StartPlay(this GameWorld world, int stage = 1, int timeLimit = 90, Action<List<PlayerDetail>>? seated = null)
    {
        var match = world.OpenCourse(stage, timeLimit, seated);
        world.RunUntil(() => match.IsPlaying, 6);
        // The bots' first run comes with the next frame.
        world.RunFrames(1);
        return match;
    }

    public static List<PlayerDetail> Seats(this GameWorld world) => world.Gs.Players;

    public static PlayerScoringData Score(this GameWorld world, int id) => world.Gs.Players.Single(p => p.ID == id).ScoreData!;
}
