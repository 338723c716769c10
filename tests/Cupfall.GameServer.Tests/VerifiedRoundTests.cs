using System.Net;
using System.Net.Http.Json;
using System.Text;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>Rounds the game recorded, posted to the server, which re-plays each with the game's engine.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class VerifiedRoundTests(RecordedRounds recorded)
{
    [Fact]
    public async Task Every_round_the_game_recorded_is_accepted_on_re_play_with_its_strokes_on_the_board()
    {
        await using var stores = new TestStores("sqlite");
        await using var server = await ServerHost.StartAsync(stores, new ReplayVerifier(RecordedRounds.ReplayOptions), o => o with { PostsPerMinute = 1000 });
        var (client, _) = await server.JoinAsync("Recorder");

        Assert.True(recorded.Rounds.Count >= RecordedRounds.Wanted);
        var refused = new List<string>();
        foreach (var round in recorded.Rounds)
        {
            var answer = await client.PostAsync("rounds", Body(round));
            if (answer.StatusCode != HttpStatusCode.Created)
            {
                refused.Add($"course {round.Course} seed {round.Seed}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            }
        }

        // An honest round re-plays bit for bit at the server's frame rate on every course.
        Assert.True(refused.Count == 0, "refused:\n" + string.Join("\n", refused));
        var accepted = recorded.Rounds;
        // The board holds this player's best holed round of each course the accepted rounds played.
        var holed = accepted.Where(r => r.PlayerHoled).GroupBy(r => r.Course).ToList();
        var me = (await client.GetFromJsonAsync<RoundWire.PlayerAnswer>("players/me"))!.rank;
        Assert.NotNull(me);
        Assert.Equal(holed.Count, me.holed);
        Assert.Equal(holed.Sum(g => (long)Store.BoardPoints.For(g.Min(r => r.PlayerStrokes))), me.points);
    }

    [Fact]
    public async Task Each_tampering_is_refused_with_the_reason()
    {
        await using var stores = new TestStores("sqlite");
        await using var server = await ServerHost.StartAsync(stores, new ReplayVerifier(RecordedRounds.ReplayOptions), o => o with { PostsPerMinute = 1000 });
        var (client, _) = await server.JoinAsync("Cheat");
        var round = recorded.Rounds.First(r => r.Inputs.Count(i => i.Kind == RoundInputKind.Strike) >= 2);
        var player = $"seat {round.PlayerSeat}";
        // The first input that, a step later, changes how the round ends: a strike one step later from a ball at
        // rest rolls the same way one step later, which may end the course just as before (the same round).
        var moved = Enumerable.Range(0, round.Inputs.Count)
            .Select(k => round with { Inputs = [.. round.Inputs.Select((input, i) => i == k ? input with { Step = input.Step + 1 } : input)] })
            .First(r => HeadlessRoundReplayer.Replay(r, RecordedRounds.ReplayOptions) is { Actual: var end } && (end is null || PlayerEnd(end, round) != PlayerEnd(round.Outcome, round)));

        var tampered = new (string What, CourseRoundRecording Round, string Reason)[]
        {
            ("strokes - 1", round with
            {
                Outcome = round.Outcome with
                {
                    Seats = [.. round.Outcome.Seats.Select(s => s.Id == round.PlayerSeat ? s with { Hits = s.Hits - 1 } : s)],
                    Balls = [.. round.Outcome.Balls.Select(b => b.Name == player ? b with { Strokes = b.Strokes - 1 } : b)],
                },
            }, "The replay did not end where the match did"),
            ("an input a step later", moved, "The replay"),
            ("another version", round with { GameVersion = "0.0.9" }, "0.0.9"),
            ("another course file", round with { BundleHash = new string('a', 64) }, $"Course {round.Course} has changed"),
        };

        foreach (var (what, bad, reason) in tampered)
        {
            var answer = await client.PostAsync("rounds", Body(bad));
            Assert.True(answer.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {(int)answer.StatusCode}");
            var error = (await answer.Content.ReadFromJsonAsync<RoundWire.Refusal>())!.error;
            Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
        }

        // The round as it was played is taken, and nothing of the refused ones reached the board.
        Assert.Equal(HttpStatusCode.Created, (await client.PostAsync("rounds", Body(round))).StatusCode);
        var board = (await client.GetFromJsonAsync<RoundWire.BoardAnswer>("leaderboard"))!;
        Assert.Equal(round.PlayerHoled ? 1 : 0, board.rows.Count);
        // A damaged file is refused before any re-play.
        var damaged = await client.PostAsync("rounds", new StringContent("{\"replay\":{\"format\":\"cfrp\",\"data\":\"AAAA\"}}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, damaged.StatusCode);
    }

    /// <summary>How the player's own ball ended: the step, its seat's counters and its spot.</summary>
    private static string PlayerEnd(RoundOutcome end, CourseRoundRecording round) =>
        $"{end.EndStep} {end.Seats.SingleOrDefault(s => s.Id == round.PlayerSeat)} {string.Join(",", end.Balls.Where(b => b.Name == $"seat {round.PlayerSeat}").Select(b => $"{BitConverter.SingleToInt32Bits(b.Position.X)}:{BitConverter.SingleToInt32Bits(b.Position.Y)}:{BitConverter.SingleToInt32Bits(b.Position.Z)}:{b.Strokes}"))}";

    internal static StringContent Body(CourseRoundRecording round, string name = "Tester") =>
        new(Encoding.UTF8.GetString(RealPlayersWire.RoundPost(name, round)), Encoding.UTF8, "application/json");
}
