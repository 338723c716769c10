using System.Net;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Net;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>A match with "Real players" on seats five rounds of its course fetched from the server; each ghost
/// replays its owner's inputs among other seats than its owner had, and ends the course exactly as its owner's
/// round did. On every course.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class RealPlayerMatchTests(RecordedRounds recorded)
{
    /// <summary>The ghost match runs at another speed than the owners' rounds were recorded at, so its frames
    /// fall on other steps than theirs did.</summary>
    private const float MatchTimeScale = 25f;

    public static TheoryData<int> Courses => new(MatchRun.AllCourses);

    [Theory]
    [MemberData(nameof(Courses))]
    public async Task A_match_seated_with_five_fetched_rounds_ends_each_ghost_where_its_owner_ended(int course)
    {
        // The round of this course with the most strokes from the matches played at 60 frames a second, when
        // there is one, and the owners' rounds recorded at 40 times game speed.
        var rounds = recorded.Rounds.Where(r => r.Course == course).OrderByDescending(r => r.PlayerStrokes).Take(1).ToList();
        rounds.AddRange(CourseOwnerRounds.Record(course, MatchSeating.BotSeats - rounds.Count));
        Assert.Equal(MatchSeating.BotSeats, rounds.Count);
        Assert.Contains(rounds, r => !r.PlayerHoled);
        await using var stores = new TestStores("sqlite");
        // The server's own re-play of each round is pinned by the verified-round tests; here it only has to
        // hand the rounds out again.
        await using var server = await ServerHost.StartAsync(stores, new ClaimTrustingVerifier(), o => o with { PostsPerMinute = 1000 });
        for (var i = 0; i < rounds.Count; i++)
        {
            var (owner, _) = await server.JoinAsync("Owner " + i);
            Assert.Equal(HttpStatusCode.Created, (await owner.PostAsync("rounds", VerifiedRoundTests.Body(rounds[i], "Owner " + i))).StatusCode);
        }

        using var world = new GameWorld(seed: 77 + course);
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
        gs.LoadMatchCourse(course);
        world.RunUntilReal(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true }, 120);

        // Five seats hold real players, named as on the server, their balls marked as theirs.
        Assert.Equal(5, gs.RealRounds.Count);
        var ghosts = MapUI.Inst!.Bots.Select(b => b.GetComponent<Ball>()).OfType<Ball>().Where(b => b.IsGhost).ToList();
        Assert.Equal(5, ghosts.Count);
        Assert.All(ghosts, g => Assert.Equal(MatchBallTemplates.RealTagText(gs.Players.Single(p => p.ID == g.ID).Username), g.PlayerNameTxt!.Text));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Owner " + i).Order(), gs.Players.Where(p => gs.RealRounds.ContainsKey(p.ID)).Select(p => p.Username).Order());

        // Until its owner's first stroke a ghost waits inside the player's ball; it is drawn beside the spot
        // instead, clear of the player's ball, of the other ghosts and of the course's walls, its tag over it.
        world.RunFrames(2);
        var players = MapUI.Inst.ball!;
        var looks = ghosts.Select(g => g.GetComponent<WaitingGhostLook>()!).ToList();
        Assert.All(looks, l => Assert.True(l.IsWaiting && !l.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled));
        var drawnAt = looks.Select(l => l.Transform.Find("WaitingLook")!.Position).Append(players.Transform.Position).ToList();
        for (var a = 0; a < drawnAt.Count; a++)
        {
            for (var b = a + 1; b < drawnAt.Count; b++)
            {
                Assert.True(Vector3.Distance(drawnAt[a], drawnAt[b]) >= 2 * BallPhysics.Radius, $"course {course}: two balls drawn {Vector3.Distance(drawnAt[a], drawnAt[b])} apart");
            }
        }

        var solid = ~((1 << MatchLayers.BallLayer) | MatchLayers.TrajectoryMask | MatchLayers.CamRotateMask);
        Assert.All(looks, l => Assert.False(
            Engine.Physics.PhysicsWorld.For(world.Loop).Raycast(l.Transform.Position, l.Offset, out var wall, l.Offset.Length() + BallPhysics.Radius, solid, hitTriggers: false),
            $"course {course}: slot {l.Slot} is drawn in {wall.Collider?.Name}"));
        Assert.Equal(5, ghosts.Select(g => g.PlayerNameTxt!.GameObject.GetComponentInParent<FloatingText>()!.Offset.Y).Distinct().Count());

        // The local player stands still, so the stage ends when its time is up, as every owner's did that did
        // not hole. The match's own record of its end holds every seat's counters and every ball on the course.
        world.Loop.Time.TimeScale = MatchTimeScale;
        world.Loop.Time.MaxFixedStepsPerFrame = 60;
        var match = CanvasManager.Inst!;
        world.RunUntil(() => match.IsStageEnded, MapUI.Inst.TimeOutDuration + 30);
        var end = MatchRecorder.RoundsOfMatchInPlay(world.Loop).Single().Outcome;

        var faults = new List<string>();
        foreach (var ghost in ghosts)
        {
            var round = gs.RealRounds[ghost.ID];
            var started = round.StartSeats.Single(s => s.Id == round.PlayerSeat);
            var ownerEnd = round.Outcome.Seats.Single(s => s.Id == round.PlayerSeat);
            var mine = end.Seats.Single(s => s.Id == ghost.ID);
            var owner = $"{gs.Players.Single(p => p.ID == ghost.ID).Username} (seat {ghost.ID}, {round.PlayerStrokes} strokes, {(round.PlayerHoled ? "holed" : "not holed")})";
            if ((mine.Hits, mine.Wins) != (ownerEnd.Hits - started.Hits, ownerEnd.Wins - started.Wins))
            {
                faults.Add($"{owner}: the ghost took {mine.Hits} strokes and holed {mine.Wins} times");
            }

            // A holed ball is in the cup (the owner's settles there, a ghost leaves the course); one that did not
            // hole lies on the very spot its owner's did, to the bit.
            var spot = end.Balls.Where(b => b.Name == $"seat {ghost.ID}").Select(b => (Vector3?)b.Position).SingleOrDefault();
            if (!round.PlayerHoled)
            {
                var ownerSpot = round.Outcome.Balls.Single(b => b.Name == $"seat {round.PlayerSeat}").Position;
                if (end.EndStep != round.Outcome.EndStep)
                {
                    faults.Add($"{owner}: the stage ended at step {end.EndStep}, the owner's at {round.Outcome.EndStep}");
                }

                if (spot is not { } at || Bits(at) != Bits(ownerSpot))
                {
                    faults.Add($"{owner}: the ghost ended at {spot?.ToString() ?? "no spot"} instead of {ownerSpot}");
                }
            }
            else if (spot is not null)
            {
                faults.Add($"{owner}: the ghost is still on the course at {spot}");
            }
        }

        Assert.True(faults.Count == 0, $"Course {course}:\n" + string.Join("\n", faults));
        // The course's standings mark the five real players' seats, each with its badge, and no other.
        var standings = match.Standings!;
        Assert.Equal(gs.Players.Where(p => gs.RealRounds.ContainsKey(p.ID)).Select(p => p.Username).Order(),
            standings.Standings.Where(l => l.IsReal).Select(l => l.Name).Order());
        Assert.Equal(standings.Standings.Select(l => l.IsReal), standings.Rows.Select(r => r.Transform.Find("RealTag") is not null));

        // A ghost that struck is drawn as its ball again.
        Assert.All(looks.Where(l => l.IsAlive && l.GetComponent<Ball>()!.HitCounter > 0), l => Assert.False(l.IsWaiting));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
