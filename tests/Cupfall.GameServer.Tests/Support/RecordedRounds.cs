using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Tests.Support;

namespace Cupfall.GameServer.Tests.Support;

/// <summary>Course rounds recorded by the game itself: seeded matches played headless by the game's autoplay,
/// each match's three rounds as its recorder kept them. Made once for the tests that need real rounds.</summary>
public sealed class RecordedRounds
{
    /// <summary>A few more than the hundred the server must accept (see <see cref="VerifiedRoundTests"/>).</summary>
    public const int Wanted = 105;

    public RecordedRounds()
    {
        var rounds = new List<CourseRoundRecording>();
        for (var seed = 1; rounds.Count < Wanted; seed++)
        {
            using var world = new GameWorld(seed: 4000 + seed);
            world.BootToLobby();
            MatchRun.PlayMatch(world);
            rounds.AddRange(MatchRecorder.LastMatch(world.Loop)?.Rounds ?? throw new InvalidOperationException($"Match {seed} was not recorded."));
        }

        Rounds = rounds;
    }

    public IReadOnlyList<CourseRoundRecording> Rounds { get; }

    /// <summary>Where the re-player finds the game and the served courses.</summary>
    public static HeadlessReplayOptions ReplayOptions => new(GameWorld.AssetsRoot, MatchRun.ServedCourseFolder);
}

/// <summary>Tests that step physics worlds: recording and re-playing need the process to themselves, since the
/// physics library numbers bodies from one counter for the whole process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection : ICollectionFixture<RecordedRounds>
{
    public const string Name = "physics alone";
}
