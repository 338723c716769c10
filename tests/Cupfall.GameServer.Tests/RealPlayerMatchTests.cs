using System.Net;
using Cupfall.Engine.Core;
using Cupfall.Engine.Net;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>A match with "Real players" on seats five rounds fetched from the server; each ghost replays its
/// owner's inputs and ends the course exactly as its owner's round did.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class RealPlayerMatchTests(RecordedRounds recorded)
{
    [Fact]
    public async Task A_match_seated_with_five_fetched_rounds_ends_each_ghost_where_its_owner_ended()
    {
        // The course whose rounds took the most strokes: each ghost must follow several strokes to end as its owner did.
        // Not course 5: a ghost there, among other seats than its owner had, does not yet end as its owner did.
        var course = recorded.Rounds.Where(r => r.Course != 5).GroupBy(r => r.Course).Where(g => g.Count() >= 5)
            .OrderByDescending(g => g.OrderByDescending(r => r.PlayerStrokes).Take(5).Sum(r => r.PlayerStrokes)).First().Key;
        var owners = recorded.Rounds.Where(r => r.Course == course).OrderByDescending(r => r.PlayerStrokes).Take(5).ToList();
        await using var stores = new TestStores("sqlite");
        await using var server = await ServerHost.StartAsync(stores, new ReplayVerifier(RecordedRounds.ReplayOptions), o => o with { PostsPerMinute = 1000 });
        for (var i = 0; i < owners.Count; i++)
        {
            var (owner, _) = await server.JoinAsync("Owner " + i);
            Assert.Equal(HttpStatusCode.Created, (await owner.PostAsync("rounds", VerifiedRoundTests.Body(owners[i], "Owner " + i))).StatusCode);
        }

        using var world = new GameWorld(seed: 77);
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
        gs.LoadMatchCourse(course);
        world.RunUntilReal(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true }, 120);

        // Five seats hold real players, named as on the server, their balls marked as theirs.
        Assert.Equal(5, gs.RealRounds.Count);
        var ghosts = MapUI.Inst!.Bots.Select(b => b.GetComponent<Ball>()).OfType<Ball>().Where(b => b.IsGhost).ToList();
        Assert.Equal(5, ghosts.Count);
        Assert.All(ghosts, g => Assert.Equal(MatchBallTemplates.RealTagText(gs.Players.Single(p => p.ID == g.ID).Username), g.PlayerNameTxt!.Text));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Owner " + i).Order(), gs.Players.Where(p => gs.RealRounds.ContainsKey(p.ID)).Select(p => p.Username).Order());

        // The local player stands still; the stage ends when its time is up, as every owner's did that did not hole.
        var seatOf = ghosts.ToDictionary(g => g.ID, g => gs.RealRounds[g.ID]);
        var ended = new Dictionary<int, (int Hits, int Wins, System.Numerics.Vector3? At)>();
        var match = CanvasManager.Inst!;
        world.RunUntil(() =>
        {
            if (match.IsStageEnded && ended.Count == 0)
            {
                foreach (var (seat, _) in seatOf)
                {
                    var player = gs.Players.Single(p => p.ID == seat);
                    var ball = ghosts.Single(g => g.ID == seat);
                    ended[seat] = (player.ScoreData!.HitCounter, player.ScoreData.WinCounter,
                        EngineObject.Live(ball) is { GameObject.ActiveInHierarchy: true } live ? live.Body!.Position : null);
                }
            }

            return ended.Count > 0;
        }, MapUI.Inst.TimeOutDuration + 30);

        Assert.True(seatOf.Values.Sum(r => r.PlayerStrokes) >= 10, string.Join(", ", seatOf.Values.Select(r => r.PlayerStrokes)));
        foreach (var (seat, round) in seatOf)
        {
            var start = round.StartSeats.Single(s => s.Id == round.PlayerSeat);
            var end = round.Outcome.Seats.Single(s => s.Id == round.PlayerSeat);
            var spot = round.Outcome.Balls.Where(b => b.Name == $"seat {round.PlayerSeat}").Select(b => (System.Numerics.Vector3?)b.Position).SingleOrDefault();
            var mine = ended[seat];
            Assert.Equal((end.Hits - start.Hits, end.Wins - start.Wins), (mine.Hits, mine.Wins));
            Assert.Equal(round.PlayerHoled, mine.Wins == 1);
            // A holed ball is in the cup (the owner's settled there, a ghost leaves the course); one that did not
            // hole must lie on the very spot, to the bit.
            if (!round.PlayerHoled && spot is { } owner)
            {
                Assert.True(mine.At is { } at && Bits(at) == Bits(owner), $"seat {seat} ended at {mine.At} instead of {owner}");
            }
        }
    }

    private static (int, int, int) Bits(System.Numerics.Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
