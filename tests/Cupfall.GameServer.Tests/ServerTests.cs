/*
 * Drives the player, round and leaderboard endpoints through real requests and checks status codes
 * and JSON answers. Each test builds its own store and starts a server on it, so no players,
 * rounds or rate counts pass between tests. Players must join before they can post, because
 * joining yields the token their client sends. The store is declared before the server in each
 * test, and disposal runs in reverse, so the server stops while its store still exists. Expected
 * boards and lists depend on exactly which rounds were posted before, and in what order.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Store;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>The server over HTTP, on each store. Rounds here state their own result (<see cref="StatedResultVerifier"/>);
/// the re-play itself is tested with rounds the game recorded.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// Follows one token from issue to storage: handed out at registration, withheld on a second
    /// try, accepted as a login, then searched for in the stored bytes. The last step runs only for
    /// sqlite, where the database is files in the data folder.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task First_contact_issues_a_token_once_and_only_its_hash_is_kept(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var server = await ServerHost.StartAsync(stores, new StatedResultVerifier());

        // The name carries a space on each side, so the answer "Ada" shows that the server trims
        // it.
        var first = await server.Client.PostAsJsonAsync("players", new { deviceId = "0123456789abcdef", name = " Ada " });
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        var ada = (await first.Content.ReadFromJsonAsync<RoundWire.RegisterAnswer>())!;
        Assert.Equal("Ada", ada.name);
        Assert.Equal(43, ada.token.Length);

        // Same device id under another name: the id alone decides the conflict, and the refusal
        // must not leak the token already issued.
        var again = await server.Client.PostAsJsonAsync("players", new { deviceId = "0123456789abcdef", name = "Mallory" });
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.DoesNotContain(ada.token, await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // Each pair breaks one thing: an id that is too short, a name with angle brackets, an
        // empty name, and an id with dots and slashes. The last id has 17 characters like its
        // neighbours, so its length is not what sets it apart.
        foreach (var (device, name) in new[] { ("short", "Ok"), ("0123456789abcdef0", "Bad<name>"), ("0123456789abcdef1", ""), ("../../etc/passwd1", "Ok") })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.PostAsJsonAsync("players", new { deviceId = device, name })).StatusCode);
        }

        var me = await server.As(ada.token).GetFromJsonAsync<RoundWire.PlayerAnswer>("players/me");
        // The rank is null because Ada has posted no round yet.
        Assert.Equal((ada.playerId, "Ada", (RoundWire.BoardEntry?)null), (me!.playerId, me.name, me.rank));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.GetAsync("players/me")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.As("not-a-token-anyone-was-given").GetAsync("players/me")).StatusCode);

        if (kind == "sqlite")
        {
            await using var _ = server;
            // Pooled connections can keep the database files open after use, which may block
            // reading them on some platforms.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Latin-1 maps each byte to one character, so binary pages survive the conversion and
            // ASCII text inside them stays searchable. Every file in the folder is read, so side
            // files next to the database are covered too.
            var database = string.Concat(Directory.GetFiles(stores.DataFolder).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
            Assert.DoesNotContain(ada.token, database, StringComparison.Ordinal);
            // Finding the hash also proves the search looked at the right data; without it, the
            // check above would pass on an empty folder.
            Assert.Contains(Identity.PlayerTokens.Hash(ada.token), database, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Takes one round through acceptance and repeats, then sends bodies that must be refused, and
    /// ends on the board to show that only the first post counted. The 4096-byte cap is set low so
    /// that a 5000-character pad exceeds it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_posted_round_is_verified_stored_once_and_refused_with_a_reason(string kind)
    {
        await using var stores = new TestStores(kind);
        var verifier = new StatedResultVerifier();
        await using var server = await ServerHost.StartAsync(stores, verifier, o => o with { MaxRoundBytes = 4096 });
        var (ada, adaPlayer) = await server.JoinAsync("Ada");
        var (bob, _) = await server.JoinAsync("Bob");

        var posted = await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(course: 2, strokes: 3, seed: 7));
        Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        var answer = (await posted.Content.ReadFromJsonAsync<RoundWire.RoundAnswer>())!;
        Assert.Equal(RoundWire.Accepted, answer.status);

        // The same course, strokes and seed make the same round. Its owner gets 200 with the first
        // answer's values and only the status changed, so a client can repeat a post without harm;
        // another player gets a conflict.
        var repeated = await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(course: 2, strokes: 3, seed: 7));
        Assert.Equal(HttpStatusCode.OK, repeated.StatusCode);
        Assert.Equal(answer with { status = RoundWire.AlreadyStored }, await repeated.Content.ReadFromJsonAsync<RoundWire.RoundAnswer>());
        Assert.Equal(HttpStatusCode.Conflict, (await bob.PostAsJsonAsync("rounds", StatedResultVerifier.Round(course: 2, strokes: 3, seed: 7))).StatusCode);
        // The repeats were answered from the store, not re-played.
        Assert.Equal(1, verifier.Replays);

        // The text the verifier gives as its reason must reach the client unchanged.
        var refused = await ada.PostAsJsonAsync("rounds", new { replay = new { refuse = "The replay ends with 4 strokes, not 3." } });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
        Assert.Equal("The replay ends with 4 strokes, not 3.", (await refused.Content.ReadFromJsonAsync<RoundWire.Refusal>())!.error);

        // An oversized body ends its connection, so it goes on a client of its own.
        using var oversized = server.As(adaPlayer.token);
        var huge = await oversized.PostAsJsonAsync("rounds", new { replay = new { pad = new string('x', 5000) } });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"replay\":{\"pad\":\"" + new string('x', 5000) + "\"}}")));
        chunked.Headers.ContentType = new("application/json");
        try
        {
            // Without a length the cap is met while reading; the server may close before the client has sent it all.
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await oversized.PostAsync("rounds", chunked)).StatusCode);
        }
        catch (HttpRequestException)
        {
        }

        // Malformed JSON, a replay that is not an object, a missing replay and a JSON null all
        // give 400, unlike the 422 for a replay that was read and then refused.
        foreach (var body in new[] { "not json", "{\"replay\":5}", "{}", "null" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await ada.PostAsync("rounds", new StringContent(body, Encoding.UTF8, "application/json"))).StatusCode);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.PostAsJsonAsync("rounds", StatedResultVerifier.Round(2, 3, 8))).StatusCode);
        var board = await server.Client.GetFromJsonAsync<RoundWire.BoardAnswer>("leaderboard");
        // One row with one round: the repeats and refusals added nothing, and Bob, who has no
        // stored round, is not listed. The last value is false because the board was requested
        // without a token.
        Assert.Equal([new RoundWire.BoardEntry(1, "Ada", 8, 1, false)], board!.rows);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Fetched_rounds_are_five_other_players_near_the_strokes_with_their_replays(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var server = await ServerHost.StartAsync(stores, new StatedResultVerifier());
        var (me, _) = await server.JoinAsync("Me");
        // This round matches near=3 exactly, so it would be among the nearest if the asker's own
        // rounds were not left out.
        await me.PostAsJsonAsync("rounds", StatedResultVerifier.Round(4, 3, seed: 100));
        // Six rivals take 2 to 7 strokes, one more round than a fetch returns, so the farthest
        // must drop out.
        for (var i = 0; i < 6; i++)
        {
            var (other, _) = await server.JoinAsync("Rival " + i);
            Assert.Equal(HttpStatusCode.Created, (await other.PostAsJsonAsync("rounds", StatedResultVerifier.Round(4, 2 + i, seed: i))).StatusCode);
        }

        // Distances from 3 are 0 for 3 strokes, 1 for 4 and 2, 2 for 5, 3 for 6 and 4 for 7. The 4
        // was posted after the 2 and so precedes it, and the 7 is cut.
        var fetched = (await me.GetFromJsonAsync<RoundWire.RoundsAnswer>("rounds?course=4&near=3"))!.rounds;

        Assert.Equal(GameServerApp.FetchCount, fetched.Count);
        Assert.DoesNotContain(fetched, r => r.name == "Me");
        // Equally near: the newer round first.
        Assert.Equal([3, 4, 2, 5, 6], fetched.Select(r => r.strokes));
        // The replay states its own strokes, so this catches a replay paired with another round's
        // row.
        Assert.Equal(fetched[0].strokes, fetched[0].replay.GetProperty("strokes").GetInt32());
        // A course without rounds gives an empty list rather than an error, and near may be
        // omitted.
        Assert.Empty((await me.GetFromJsonAsync<RoundWire.RoundsAnswer>("rounds?course=5"))!.rounds);
        // In turn: no course, a course below 1, a course that is no number, a negative near, and a
        // near with an encoded semicolon after the digit.
        foreach (var query in new[] { "rounds", "rounds?course=0", "rounds?course=x", "rounds?course=4&near=-1", "rounds?course=4&near=1%3B" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await me.GetAsync(query)).StatusCode);
        }
    }

    /// <summary>
    /// Uses small limits, 2 posts and 3 registrations a minute, so each is reached in a few
    /// requests. The seeds differ throughout, so no post is answered as a repeat.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Each_token_has_its_own_rate_and_a_refused_request_says_when_to_come_back(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var server = await ServerHost.StartAsync(stores, new StatedResultVerifier(), o => o with { PostsPerMinute = 2, RegistrationsPerMinute = 3 });
        var (ada, _) = await server.JoinAsync("Ada");
        var (bob, _) = await server.JoinAsync("Bob");

        Assert.Equal(HttpStatusCode.Created, (await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 3, 1))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 3, 2))).StatusCode);
        var third = await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 3, 3));
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // A missing header, or one holding a date instead of a delay, leaves this null and fails
        // the check.
        Assert.Equal(TimeSpan.FromSeconds(60), third.Headers.RetryAfter?.Delta);
        // Bob posts from the same machine after Ada was refused, so the count must follow the
        // token and not the address.
        Assert.Equal(HttpStatusCode.Created, (await bob.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 3, 4))).StatusCode);
        // Reading is its own allowance.
        Assert.Equal(HttpStatusCode.OK, (await ada.GetAsync("rounds?course=1")).StatusCode);

        // First contacts are limited by address: the third this minute came from the two joins above and this one.
        Assert.Equal(HttpStatusCode.Created, (await server.Client.PostAsJsonAsync("players", new { deviceId = "device-third-one", name = "Cy" })).StatusCode);
        // Di's device id is new, so the refusal comes from the spent allowance of 3 and not from a
        // conflict.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client.PostAsJsonAsync("players", new { deviceId = "device-fourth-one", name = "Di" })).StatusCode);
    }

    /// <summary>
    /// Writes through both servers and reads back through both, so an answer kept only in one
    /// server's memory would show up as a difference.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Two_instances_on_one_database_serve_one_board(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var east = await ServerHost.StartAsync(stores, new StatedResultVerifier());
        await using var west = await ServerHost.StartAsync(stores, new StatedResultVerifier());
        var (ada, adaPlayer) = await east.JoinAsync("Ada");
        var (bob, _) = await west.JoinAsync("Bob");

        await ada.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 2, 1));
        await bob.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 4, 2));
        // Ada's token works on the other instance, and the same round posted there is the one already stored.
        var adaWest = west.As(adaPlayer.token);
        // The first post went to the other server, so 200 instead of 201 means the duplicate was
        // found through the shared database.
        Assert.Equal(HttpStatusCode.OK, (await adaWest.PostAsJsonAsync("rounds", StatedResultVerifier.Round(1, 2, 1))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await adaWest.PostAsJsonAsync("rounds", StatedResultVerifier.Round(2, 1, 3))).StatusCode);

        var fromEast = await east.As(adaPlayer.token).GetFromJsonAsync<RoundWire.BoardAnswer>("leaderboard");
        var fromWest = await west.Client.GetFromJsonAsync<RoundWire.BoardAnswer>("leaderboard");

        // The totals fit 11 minus the strokes of each round: Ada's 2 and 1 give 9 + 10 = 19, Bob's
        // 4 gives 7.
        Assert.Equal([new RoundWire.BoardEntry(1, "Ada", 19, 2, true), new RoundWire.BoardEntry(2, "Bob", 7, 1, false)], fromEast!.rows);
        // Without a token no row is the caller's own, so that flag is cleared before comparing;
        // everything else must match.
        Assert.Equal(fromEast.rows.Select(r => r with { you = false }), fromWest!.rows);
        Assert.Equal(fromEast.rows[0], fromEast.me);
        // Ada's own 2-stroke round is nearest but left out, which leaves Bob's alone.
        Assert.Equal("Bob", Assert.Single((await adaWest.GetFromJsonAsync<RoundWire.RoundsAnswer>("rounds?course=1&near=2"))!.rounds).name);
    }
}
