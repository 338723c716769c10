/*
 * Routes five HTTP endpoints to one handler object that lives as long as the app and shares its
 * rate windows and re-play semaphore between requests. A handler is a chain of checks: a helper
 * that fails writes the refusal itself and returns null, so the handler just returns. A posted
 * round goes through body, token, shape and name checks, then a lookup by key, then the loading of
 * its opponents' rounds, and last the costly re-play and the insert. Build neither starts the app
 * nor disposes the store; both stay with its caller.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cupfall.GameServer.Identity;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Store;

namespace Cupfall.GameServer;

/// <summary>
/// The game server: real players' verified course rounds and the board made from them.
/// POST /players (first contact: device id and name, answered with the player's token);
/// POST /rounds (a finished round, re-played before it is stored); GET /rounds?course=N&amp;near=STROKES (up to
/// five accepted rounds of other players); GET /leaderboard and GET /players/me (the caller's rank). Everything
/// but first contact and the board needs "Authorization: Bearer TOKEN". Nothing about a request is logged, so
/// neither tokens nor device ids reach a log.
/// </summary>
public static class GameServerApp
{
    /// <summary>
    /// Used twice: as the number of rounds GET /rounds asks the store for, and as the cap on real
    /// opponents a posted round may name. Lowering it to 4 would also refuse posted rounds that
    /// name five.
    /// </summary>
    public const int FetchCount = 5;
    public const int BoardCount = 50;

    /// <summary>
    /// The clock stamps registrations and stored rounds; the rate windows run on their own timers,
    /// so a test clock does not move them.
    /// </summary>
    public static WebApplication Build(GameServerOptions options, IGameStore store, IRoundVerifier verifier, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{options.Host}:{options.Port.ToString(CultureInfo.InvariantCulture)}");
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Catches a body sent without a Content-Length, which ReadBody's first check cannot
            // measure: reading past the cap throws, and ReadBody turns that into a 413.
            kestrel.Limits.MaxRequestBodySize = options.MaxRoundBytes;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        // One instance serves concurrent requests, so whatever is kept in its fields, and the
        // store and verifier it calls, must bear parallel use.
        var handlers = new Handlers(options, store, verifier, clock ?? TimeProvider.System);
        // Tied to stopped rather than stopping, because requests still draining during shutdown
        // use the limiter and the semaphore.
        app.Lifetime.ApplicationStopped.Register(handlers.Dispose);

        // The handlers have the RequestDelegate shape, so the framework binds no parameters and
        // writes no results: reading the request and writing the status and body is up to them.
        app.MapPost("/players", handlers.Register);
        app.MapGet("/players/me", handlers.Me);
        app.MapPost("/rounds", handlers.PostRound);
        app.MapGet("/rounds", handlers.FetchRounds);
        app.MapGet("/leaderboard", handlers.Leaderboard);
        return app;
    }

    private sealed class Handlers(GameServerOptions options, IGameStore store, IRoundVerifier verifier, TimeProvider clock) : IDisposable
    {
        private readonly RateLimits _limits = new(options);
        /// <summary>
        /// One slot per re-play that may run at once: a setting of 3 gives three slots, 0 gives as
        /// many as the machine has processors.
        /// </summary>
        private readonly SemaphoreSlim _replays = new(options.EffectiveVerifyParallelism);

        public void Dispose()
        {
            _limits.Dispose();
            _replays.Dispose();
        }

        public async Task Register(HttpContext context)
        {
            // A body that cannot be read returns before the address's window is charged, while a
            // bad device id or name further down has already used a permit.
            if (await ReadBody(context, RoundWireJson.Default.RegisterRequest) is not { } request)
            {
                return;
            }

            // Connections without a remote address share the one window kept under "unknown".
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            if (!_limits.TryRegister(address))
            {
                await TooMany(context);
                return;
            }

            if (!PlayerNames.IsDeviceId(request.deviceId))
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "The device id must be 8 to 64 letters, digits, '-' or '_'.");
                return;
            }

            if (PlayerNames.Clean(request.name) is not { } name)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "The name must be 1 to 16 Latin letters, digits, spaces or hyphens.");
                return;
            }

            // Issued before the store has decided; if the device turns out to be taken, the token
            // is dropped unsent. The store receives its hash, not the token.
            var token = PlayerTokens.Issue();
            var (outcome, player) = await store.RegisterAsync(request.deviceId!, name, PlayerTokens.Hash(token), clock.GetUtcNow(), context.RequestAborted);
            if (outcome == RegisterOutcome.DeviceTaken || player is null)
            {
                // A device id is not a secret, so it never earns a second token: the first one stays the only key.
                await Refuse(context, StatusCodes.Status409Conflict, "This device already has a player; use the token it was given.");
                return;
            }

            context.Response.StatusCode = StatusCodes.Status201Created;
            // The one answer that carries the plain token. With just the hash stored, it cannot be
            // sent again later.
            await context.Response.WriteAsJsonAsync(new RoundWire.RegisterAnswer(player.Id, player.Name, token), RoundWireJson.Default.RegisterAnswer);
        }

        public async Task Me(HttpContext context)
        {
            if (await Caller(context, post: false) is not { } player)
            {
                return;
            }

            // A player without a rank still gets a 200, with id and name filled in and the rank
            // null.
            var rank = await store.RankAsync(player.Id, context.RequestAborted);
            await context.Response.WriteAsJsonAsync(
                new RoundWire.PlayerAnswer(player.Id, player.Name, rank is null ? null : RoundWire.Entry(rank, player.Id)), RoundWireJson.Default.PlayerAnswer);
        }

        public async Task PostRound(HttpContext context)
        {
            // The body is read first, so every answer leaves the connection fit for the next request.
            if (await ReadBody(context, RoundWireJson.Default.RoundPost) is not { } post)
            {
                return;
            }

            // Charges the post window, not the read window. The permit is spent even if the round
            // is later refused or found to be stored already.
            if (await Caller(context, post: true) is not { } player)
            {
                return;
            }

            // A missing member leaves the element Undefined and a JSON null makes it Null; this
            // one test stops both, as well as arrays and plain strings, before the verifier sees
            // them.
            if (post.replay.ValueKind != JsonValueKind.Object)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "The round has no replay.");
                return;
            }

            if (post.name is not null)
            {
                if (PlayerNames.Clean(post.name) is not { } name)
                {
                    await Refuse(context, StatusCodes.Status400BadRequest, "The name must be 1 to 16 Latin letters, digits, spaces or hyphens.");
                    return;
                }

                // Saves a write when the name is unchanged. A rename stands even if the round is
                // refused below; player keeps the old name, but the rest of this method uses its
                // Id alone.
                if (name != player.Name)
                {
                    await store.RenameAsync(player.Id, name, context.RequestAborted);
                }
            }

            // A round held already is answered from the store: a retry or a copy costs no re-play.
            var known = verifier.KeyOf(post.replay) is { } key ? await store.FindRoundAsync(RoundHash(key), context.RequestAborted) : null;
            // An unreadable replay has no key, so known is null and the request goes on: GhostsOf
            // then gives an empty list, and Verify refuses it with the reason.
            if (known is not null)
            {
                await AnswerStored(context, known, player);
                return;
            }

            // The real players' rounds it was played against come from this server's own store, never the post.
            var ghosts = verifier.GhostsOf(post.replay);
            if (ghosts.Count > FetchCount)
            {
                // Checked before the store is asked: a small post must not cost a lookup per claimed opponent.
                await Refuse(context, StatusCodes.Status422UnprocessableEntity, $"The round names {ghosts.Count} real players; a match seats at most {FetchCount}.");
                return;
            }

            // Keyed by round id, so a round named in two seats becomes one entry; the indexer
            // below overwrites where Add would throw.
            var ghostReplays = new Dictionary<long, string>();
            foreach (var ghost in ghosts)
            {
                // Tests just that the round is held. Whether it is the very file the post names by
                // hash is checked in Verify.
                if (await store.RoundAsync(ghost.RoundId, context.RequestAborted) is not { } stored)
                {
                    await Refuse(context, StatusCodes.Status422UnprocessableEntity,
                        $"The round names real player's round {ghost.RoundId} in seat {ghost.Seat}, which this server does not hold.");
                    return;
                }

                ghostReplays[stored.Id] = stored.Replay;
            }

            RoundVerdict verdict;
            // Waits outside the try: if the client leaves while queued, no slot was taken, and a
            // Release in the finally would raise the limit by one.
            await _replays.WaitAsync(context.RequestAborted);
            try
            {
                // Runs synchronously on this thread while holding the slot. The opponents' replays
                // were loaded beforehand, so no slot is held during store calls.
                verdict = verifier.Verify(post.replay, ghostReplays, context.RequestAborted);
            }
            finally
            {
                // Must run even when Verify throws, for instance on cancellation; otherwise the
                // slot is lost and later rounds wait for it.
                _replays.Release();
            }

            // RoundVerdict has a private constructor and two nested cases, so whatever is not
            // Refused here is Accepted and the cast below holds. A third case would need its own
            // branch.
            if (verdict is RoundVerdict.Refused refused)
            {
                await Refuse(context, StatusCodes.Status422UnprocessableEntity, refused.Reason);
                return;
            }

            var accepted = (RoundVerdict.Accepted)verdict;
            // Strokes and holed come from the verdict, not from members of the post. The replay is
            // kept as its posted JSON text, which FetchRounds and the verifier parse again. The
            // key goes through RoundHash here as in the lookup above; changing one alone would
            // stop stored rounds from being found.
            var result = await store.AddRoundAsync(
                new AcceptedRound(player.Id, accepted.Course, accepted.Strokes, accepted.Holed, accepted.GameVersion, RoundHash(accepted.CanonicalKey), post.replay.GetRawText()),
                clock.GetUtcNow(), context.RequestAborted);
            if (result.AlreadyStored)
            {
                // Posted twice at once: the other post stored it while this one was re-played.
                await AnswerStored(context, result, player);
                return;
            }

            context.Response.StatusCode = StatusCodes.Status201Created;
            await context.Response.WriteAsJsonAsync(new RoundWire.RoundAnswer(result.RoundId, RoundWire.Accepted), RoundWireJson.Default.RoundAnswer);
        }

        /// <summary>
        /// Gives 64 lowercase hex characters whatever the length of the verifier's key, which
        /// ReplayVerifier already makes a hex digest itself.
        /// </summary>
        private static string RoundHash(string canonicalKey) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonicalKey)));

        private static Task AnswerStored(HttpContext context, AddRoundResult stored, PlayerRecord player)
        {
            // The same player's retry gets the id of the round first stored; another player gets a
            // 409.
            if (stored.OwnerId != player.Id)
            {
                // Someone else's round posted again is not this player's result.
                return Refuse(context, StatusCodes.Status409Conflict, "This round was already posted by another player.");
            }

            // The status is left at 200, so a client can tell a round stored earlier from a new
            // one, answered 201.
            return context.Response.WriteAsJsonAsync(new RoundWire.RoundAnswer(stored.RoundId, RoundWire.AlreadyStored), RoundWireJson.Default.RoundAnswer);
        }

        public async Task FetchRounds(HttpContext context)
        {
            if (await Caller(context, post: false) is not { } player)
            {
                return;
            }

            var query = context.Request.Query;
            // NumberStyles.None takes digits alone, so "+3", " 3" and "3.0" fail. A missing course
            // fails too, and a repeated one is joined as "1,2" and fails.
            if (!int.TryParse(query["course"], NumberStyles.None, CultureInfo.InvariantCulture, out var course) || course is < 1 or > 9999)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "course must be a course number from 1 to 9999.");
                return;
            }

            var near = 0;
            // Leaving near out means 0, but "near=" with nothing after it is refused. No lower
            // bound is tested because a minus sign does not parse.
            if (query.ContainsKey("near") && (!int.TryParse(query["near"], NumberStyles.None, CultureInfo.InvariantCulture, out near) || near > 1000))
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "near must be a stroke count from 0 to 1000.");
                return;
            }

            var rounds = await store.NearRoundsAsync(course, near, player.Id, FetchCount, context.RequestAborted);
            var answer = new RoundWire.RoundsAnswer([.. rounds.Select(r =>
            {
                // The document is disposed when the lambda returns, so the element must be cloned
                // to outlive it until the answer is written. Parsing puts the replay into the
                // answer as a JSON object instead of an escaped string.
                using var replay = JsonDocument.Parse(r.Replay);
                return new RoundWire.FetchedRound(r.Id, r.PlayerName, r.Course, r.Strokes, r.Holed, replay.RootElement.Clone());
            })]);
            await context.Response.WriteAsJsonAsync(answer, RoundWireJson.Default.RoundsAnswer);
        }

        public async Task Leaderboard(HttpContext context)
        {
            // The board is public; with a token the caller's own row comes along (and is marked in the list).
            PlayerRecord? player = null;
            // A header that is present must hold a good token: a bad one gets a 401, not the
            // public board. Without a header the read window is keyed by address, prefixed so that
            // it cannot coincide with a token's hash.
            if (context.Request.Headers.Authorization.Count > 0)
            {
                if (await Caller(context, post: false) is not { } known)
                {
                    return;
                }

                player = known;
            }
            else if (!_limits.TryRead("address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown")))
            {
                await TooMany(context);
                return;
            }

            var rows = await store.LeaderboardAsync(BoardCount, context.RequestAborted);
            // Asked for separately because the caller may rank below the rows the board lists.
            var me = player is null ? null : await store.RankAsync(player.Id, context.RequestAborted);
            await context.Response.WriteAsJsonAsync(
                new RoundWire.BoardAnswer([.. rows.Select(r => RoundWire.Entry(r, player?.Id))], me is null ? null : RoundWire.Entry(me, player!.Id)),
                RoundWireJson.Default.BoardAnswer);
        }

        /// <summary>The player the request's token belongs to, within the token's rate; otherwise the answer
        /// (401 or 429) is written and null returned.</summary>
        private async Task<PlayerRecord?> Caller(HttpContext context, bool post)
        {
            // FromHeader judges shape alone: the Bearer scheme and 1 to 64 base64url characters.
            // Whether the token belongs to a player is settled by the store below.
            if (PlayerTokens.FromHeader(context.Request.Headers.Authorization) is not { } token)
            {
                await Refuse(context, StatusCodes.Status401Unauthorized, "A player token is needed (POST /players gives one).");
                return null;
            }

            var hash = PlayerTokens.Hash(token);
            // Comes before the store lookup, so repeated requests with an unknown token are also
            // cut off at its rate. Posts and reads count apart: a client out of posts can still
            // read.
            if (!(post ? _limits.TryPost(hash) : _limits.TryRead(hash)))
            {
                await TooMany(context);
                return null;
            }

            var player = await store.FindByTokenHashAsync(hash, context.RequestAborted);
            if (player is null)
            {
                await Refuse(context, StatusCodes.Status401Unauthorized, "This token is not known here.");
            }

            return player;
        }

        /// <summary>The request's JSON body within the size cap, or null once a 400 or 413 is written.</summary>
        private async Task<T?> ReadBody<T>(HttpContext context, JsonTypeInfo<T> type)
            where T : class
        {
            // ContentLength is null for a chunked body, and the comparison is then false, so the
            // read below enforces the cap. With a cap of 65536, a declared 65536 passes and 65537
            // is refused.
            if (context.Request.ContentLength > options.MaxRoundBytes)
            {
                await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"The body is over {options.MaxRoundBytes} bytes.");
                return null;
            }

            // Read whole (Kestrel stops it at the cap), then parsed: a body the parser gives up on halfway is still
            // consumed, so the connection stays usable.
            var bytes = new MemoryStream();
            try
            {
                await context.Request.Body.CopyToAsync(bytes, context.RequestAborted);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // The rest of the body is still unread, so the connection cannot carry another
                // request.
                context.Response.Headers.Connection = "close";
                await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"The body is over {options.MaxRoundBytes} bytes.");
                return null;
            }

            try
            {
                // GetBuffer returns the whole backing array, which can be longer than what was
                // written; without the slice the parser would meet stray trailing bytes. The cast
                // fits because the cap is itself an int.
                var body = bytes.Length == 0 ? null : JsonSerializer.Deserialize(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), type);
                // Reached for a body of no bytes and for the JSON literal null, which deserializes
                // to null.
                if (body is null)
                {
                    await Refuse(context, StatusCodes.Status400BadRequest, "The body is empty.");
                }

                return body;
            }
            catch (JsonException)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "The body is not the JSON this address takes.");
                return null;
            }
        }

        private static Task TooMany(HttpContext context)
        {
            // The full window length, so an upper bound on the wait. Headers must be set before
            // Refuse starts the response.
            context.Response.Headers.RetryAfter = "60";
            return Refuse(context, StatusCodes.Status429TooManyRequests, "Too many requests; try again in a minute.");
        }

        /// <summary>
        /// Starts the response, so the status has to be set first and callers must return without
        /// writing more.
        /// </summary>
        private static Task Refuse(HttpContext context, int status, string reason)
        {
            context.Response.StatusCode = status;
            return context.Response.WriteAsJsonAsync(new RoundWire.Refusal(reason), RoundWireJson.Default.Refusal);
        }
    }
}
