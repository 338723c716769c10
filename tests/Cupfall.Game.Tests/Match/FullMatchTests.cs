using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>A whole match on the real courses, headless: three stages, the result, and the same match again
/// from the same seed.</summary>
public sealed class FullMatchTests
{
    private static (string Fingerprint, int Stage, bool Finished, int Strokes, int Results) Play(int seed)
    {
        using var world = new GameWorld(seed: seed);
        world.BootToLobby();
        MatchRun.PlayMatch(world);
        var results = world.Loop.AllObjects().Count(o => o.IsAlive && o.GetComponent<Cupfall.Game.Matchmaking.ResultUI>() is not null);
        return (MatchRun.Fingerprint(world), world.Gs.Counter, CanvasManager.Inst!.IsGameFinished,
            world.Gs.Players.Sum(p => p.ScoreData!.HitCounter), results);
    }

    [Fact]
    public void The_same_seed_and_shots_replay_the_same_match()
    {
        var first = Play(seed: 21);
        var second = Play(seed: 21);

        // The match was really played: three stages, one result screen, strokes on the board.
        Assert.Equal((3, true, 1), (first.Stage, first.Finished, first.Results));
        Assert.True(first.Strokes > 6, $"only {first.Strokes} strokes were counted");
        Assert.Equal(first, second);

        // And the fingerprint tells matches apart: another seed plays another match.
        Assert.NotEqual(first.Fingerprint, Play(seed: 22).Fingerprint);
    }
}
