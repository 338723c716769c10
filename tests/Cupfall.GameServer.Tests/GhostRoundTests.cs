using System.Net;
using System.Net.Http.Json;
using Cupfall.Engine.Core;
using Cupfall.Engine.Net;
using Cupfall.Game;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>A round played against five real players' rounds names them; the game posts it like any other and
/// the server, seating those very rounds from its own store, accepts it. A round naming a ghost the server does
/// not hold, or by another file, is refused. The match file keeps the ghosts, so the replay viewer seats them
/// again, with no server, and the course ends where it did.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class GhostRoundTests
{
    private const int Course = 1;

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_round_played_against_five_fetched_rounds_is_posted_and_accepted_and_a_changed_ghost_is_refused(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var server = await ServerHost.StartAsync(stores, new ReplayVerifier(RecordedRounds.ReplayOptions), o => o with { PostsPerMinute = 1000 });
        var owners = CourseOwnerRounds.Record(Course, MatchSeating.BotSeats);
        var ownerIds = new List<long>();
        for (var i = 0; i < owners.Count; i++)
        {
            var (owner, _) = await server.JoinAsync("Owner " + i);
            var posted = await owner.PostAsync("rounds", VerifiedRoundTests.Body(owners[i], "Owner " + i));
            Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
            ownerIds.Add((await posted.Content.ReadFromJsonAsync<RoundWire.RoundAnswer>())!.roundId);
        }

        CourseRoundRecording mine;
        using (var world = new GameWorld(seed: 91))
        {
            MatchRun.ProvideServedCourses(world);
            world.BeforeInstall = loop =>
            {
                loop.Services.Add(new HttpService());
                loop.Services.Add(new GameServerAddress(server.Address.ToString()));
            };
            world.BootToLobby();
            var client = RealPlayersClient.Inst!;
            client.FetchWaitSeconds = 600;
            world.RunUntilReal(() => client.IsRegistered, 60);
            var gs = world.Gs;
            gs.SetRealPlayers(true);
            MatchSeating.SeatMatch(gs);
            gs.LevelLoadWaitSeconds = 0;
            gs.LoadMatchCourse(Course);
            world.RunUntilReal(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true }, 120);
            Assert.Equal(5, gs.RealRounds.Count);

            new GameObject(world.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
            world.Loop.Time.TimeScale = 25;
            world.Loop.Time.MaxFixedStepsPerFrame = 60;
            var match = CanvasManager.Inst!;
            world.RunUntil(() => match.IsStageEnded, MapUI.Inst!.TimeOutDuration + 30);
            mine = MatchRecorder.RoundsOfMatchInPlay(world.Loop).Single();
            world.Loop.Time.TimeScale = 1;

            // The round names the five rounds it was played against, and the game posts it.
            Assert.Equal(gs.RealRounds.Keys.Order(), mine.Ghosts.Select(g => g.Seat));
            Assert.Equal(ownerIds.Order(), mine.Ghosts.Select(g => g.RoundId).Order());
            world.RunUntilReal(() => client.PostedRounds == 1 || Directory.Exists(Path.Combine(client.Outbox.Folder, RoundOutbox.RefusedFolderName)), 120);
            var refusal = Directory.Exists(Path.Combine(client.Outbox.Folder, RoundOutbox.RefusedFolderName))
                ? string.Join(" ", Directory.EnumerateFiles(Path.Combine(client.Outbox.Folder, RoundOutbox.RefusedFolderName), "*.txt").Select(File.ReadAllText))
                : "";
            Assert.True(client.PostedRounds == 1, "refused: " + refusal);
            Assert.Equal(0, client.PendingRounds);
        }

        // What the server took is a round of this player's: posted again by another, it is someone else's round.
        var (other, _) = await server.JoinAsync("Other");
        Assert.Equal(HttpStatusCode.Conflict, (await other.PostAsync("rounds", VerifiedRoundTests.Body(mine, "Other"))).StatusCode);

        var first = mine.Ghosts[0];
        SeatedGhost[] Changed(SeatedGhost ghost) => [ghost, .. mine.Ghosts.Skip(1)];
        var changed = new (string What, SeatedGhost[] Ghosts, string Reason)[]
        {
            ("a round the server does not hold", Changed(first with { RoundId = ownerIds.Max() + 1000 }), "which this server does not hold"),
            ("another hash", Changed(first with { FileHash = new string('0', 64) }), "by another file"),
            ("another stored round", Changed(first with { RoundId = ownerIds.First(id => id != first.RoundId) }), "by another file"),
            ("six real players", [.. mine.Ghosts, first with { Seat = 1 }], "a match seats at most 5"),
        };
        foreach (var (what, ghosts, reason) in changed)
        {
            var answer = await other.PostAsync("rounds", VerifiedRoundTests.Body(mine with { Ghosts = ghosts }, "Other"));
            Assert.True(answer.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {(int)answer.StatusCode}");
            var error = (await answer.Content.ReadFromJsonAsync<RoundWire.Refusal>())!.error;
            Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
        }

        // The match file on disk holds the ghosts' rounds, so the viewer seats them again with no server at all.
        var file = RecordingCodec.WriteMatch(new MatchRecording { GameVersion = GameVersion.Text, PlayedAt = DateTimeOffset.UnixEpoch, Rounds = [mine] });
        var kept = RecordingCodec.ReadMatch(file, GameVersion.Text);
        Assert.Equal(mine.Ghosts.Select(g => (g.Seat, g.RoundId, g.FileHash, g.Name)), kept.Rounds[0].Ghosts.Select(g => (g.Seat, g.RoundId, g.FileHash, g.Name)));
        Assert.Equal(mine.Ghosts.Select(g => g.Round!.Inputs.ToList()), kept.Rounds[0].Ghosts.Select(g => g.Round!.Inputs.ToList()));
        // Re-played with bots in the ghosts' seats, the course would end otherwise: the ghosts are what made it.
        Assert.False(HeadlessRoundReplayer.Replay(kept.Rounds[0] with { Ghosts = [] }, RecordedRounds.ReplayOptions).Faithful);
        using var viewing = new GameWorld(seed: 5);
        MatchRun.ProvideServedCourses(viewing);
        viewing.BootToLobby();
        viewing.Loop.Services.Get<IReplayWatcher>().Watch(kept);
        var viewer = ReplayViewer.Inst!;
        RunViewerToEnd(viewing, viewer);
        Assert.True(viewer.IsFinished, viewer.Status);
        Assert.StartsWith("The replay ended where the match did", viewer.Status, StringComparison.Ordinal);
    }

    private static void RunViewerToEnd(GameWorld world, ReplayViewer viewer)
    {
        world.RunUntil(() => viewer.IsPlayingCourse, 30);
        viewer.SetSpeed(4);
        world.RunUntil(() => viewer.IsFinished || viewer.Status.StartsWith("The replay went", StringComparison.Ordinal)
            || viewer.Status.StartsWith("The replay did not", StringComparison.Ordinal), 400);
    }
}
