/*
 * Runs the game server and its simulated players inside one process and turns the outcome into a
 * pass or fail. Run records the rounds first, starts the server on an empty store, hands the bound
 * address to Measure and takes everything down again afterwards. Measure registers the players,
 * then starts one task per player, each sending one request at a time until the clock runs out.
 * The tasks share only thread-safe collections and an interlocked counter, which are read once
 * they have all finished.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Cupfall.Bench.Goals;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.Bench;

/// <summary>
/// The game server under 200 players on 127.0.0.1 (SQLite in a scratch folder): rounds the game recorded (seeded
/// matches played headless first) are posted, each by its own player, at a player's pace (the posts spread over
/// the first half of the run), while every player fetches rounds near its strokes and the board without pause.
/// Every post is re-played before it is stored. Reports rounds verified a second and per core, post and fetch
/// latency percentiles and errors; the goals: no error, every honest round accepted, fetches p99 under 250 ms.
/// </summary>
internal static class RoundsLoadCheck
{
    public const int DefaultClients = 200;
    public const int DefaultSeconds = 30;
    public const double FetchP99GoalMs = 250;

    public static int Run(int clients, int seconds)
    {
        // Recording comes before the server exists, so its work stays out of the measured time. At
        // the default 30 seconds at least 90 rounds are asked for, so with 200 players some may
        // have none to post.
        var rounds = Record(seconds * 3);
        using var scratch = new Cupfall.Tests.Support.TempFolder();
        // Port 0 lets the system pick a free port. The limits are set high because the players all
        // call from one machine as fast as answers return, and a refused fetch or post counts as
        // an error.
        var options = new GameServerOptions
        {
            Port = 0,
            DataDirectory = scratch.Path,
            PostsPerMinute = 10_000,
            ReadsPerMinute = 100_000,
            RegistrationsPerMinute = 10_000,
        };
        var store = new SqlGameStore(new SqliteDialect(Path.Combine(scratch.Path, SqliteDialect.FileName)));
        store.MigrateAsync().GetAwaiter().GetResult();
        var app = GameServerApp.Build(options, store, new ReplayVerifier(new HeadlessReplayOptions(GameWorld.AssetsRoot, MatchRun.ServedCourseFolder)));
        app.StartAsync().GetAwaiter().GetResult();
        // The real port is known only after the start, so the address is read from the running
        // server rather than from the options.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
        try
        {
            return Measure(new Uri(address), rounds, clients, TimeSpan.FromSeconds(seconds));
        }
        finally
        {
            // The server stops before its store is disposed, and the scratch folder, which holds
            // the database file, goes last, when the method is left.
            app.StopAsync().GetAwaiter().GetResult();
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>At least <paramref name="wanted"/> rounds, from seeded matches played headless. Course 5's rounds
    /// are left out: some of them do not yet re-play bit for bit at another frame rate (a known fault of the
    /// recording, not of the server), and the goal here is honest rounds all accepted.</summary>
    private static List<CourseRoundRecording> Record(int wanted)
    {
        var clock = Stopwatch.StartNew();
        var rounds = new List<CourseRoundRecording>();
        // Seeds run 9001, 9002 and so on, each in a world of its own. Whole matches are added, so
        // the list can end up longer than wanted.
        for (var seed = 1; rounds.Count < wanted; seed++)
        {
            using var world = new GameWorld(seed: 9000 + seed);
            world.BootToLobby();
            MatchRun.PlayMatch(world);
            rounds.AddRange(MatchRecorder.LastMatch(world.Loop)!.Rounds.Where(r => r.Course != 5));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Recorded {rounds.Count} rounds in {clock.Elapsed.TotalSeconds:0.0} s"));
        return rounds;
    }

    private static int Measure(Uri address, List<CourseRoundRecording> rounds, int clients, TimeSpan duration)
    {
        // A player waits for each answer before its next request, so no more than one request per
        // player is in flight and the connection cap, twice that, does not make them queue.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = address, Timeout = TimeSpan.FromMinutes(5) };
        // Players register one after another, before the clock and the processor time are read.
        // The token at index c belongs to player c.
        var tokens = Enumerable.Range(0, clients).Select(c =>
        {
            var answer = http.PostAsJsonAsync("players", new { deviceId = "bench-device-" + c.ToString("D4", CultureInfo.InvariantCulture), name = "Bench " + c }).GetAwaiter().GetResult();
            return answer.Content.ReadFromJsonAsync<RoundWire.RegisterAnswer>().GetAwaiter().GetResult()!.token;
        }).ToArray();

        var posts = new ConcurrentBag<double>();
        var fetches = new ConcurrentBag<double>();
        var errors = new ConcurrentQueue<string>();
        long accepted = 0;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Player c posts its round (if the pool has one for it) at its moment in the first half of the run.
            var round = c < rounds.Count ? rounds[c] : null;
            // With 200 players and 30 s, player 100 posts from 7.5 s on and player 199 from 14.925
            // s. The moment is checked only between requests, so a slow fetch delays the post.
            var postAt = TimeSpan.FromTicks(duration.Ticks / 2 * c / clients);
            // A player without a round asks for course 1 to 4 by its number, so the fetches avoid
            // course 5 as the recordings do.
            var course = (round?.Course ?? 1 + (c % 4)).ToString(CultureInfo.InvariantCulture);
            for (var i = 0; clock.Elapsed < duration; i++)
            {
                // Three fetches of rounds are followed by one of the leaderboard. A request
                // message cannot be sent twice, so each turn builds a new one, and a due post
                // overwrites its method and address.
                using var request = new HttpRequestMessage(HttpMethod.Get, i % 4 == 3 ? "leaderboard" : $"rounds?course={course}&near=3");
                if (round is not null && clock.Elapsed >= postAt)
                {
                    request.Method = HttpMethod.Post;
                    request.RequestUri = new Uri("rounds", UriKind.Relative);
                    request.Content = new ByteArrayContent(RealPlayersWire.RoundPost("Bench " + c, round));
                    request.Content.Headers.ContentType = new("application/json");
                }

                request.Headers.Authorization = new("Bearer", tokens[c]);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var answer = await http.SendAsync(request).ConfigureAwait(false);
                    // SendAsync by default completes once the body has been read too, so this time
                    // covers the whole answer.
                    var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    var body = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
                    if (request.Method == HttpMethod.Post)
                    {
                        posts.Add(ms);
                        if (answer.StatusCode == HttpStatusCode.Created)
                        {
                            Interlocked.Increment(ref accepted);
                        }
                        else
                        {
                            errors.Enqueue($"post of course {round!.Course}: {(int)answer.StatusCode} {body}");
                        }

                        // Any answer, even a refusal, ends this player's posting. An exception
                        // skips this line, so the post is tried again on the next turn.
                        round = null;
                    }
                    else
                    {
                        fetches.Add(ms);
                        if (answer.StatusCode != HttpStatusCode.OK)
                        {
                            errors.Enqueue($"{request.RequestUri}: {(int)answer.StatusCode} {body}");
                        }
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A request that got no answer counts as an error but adds no latency sample.
                    errors.Enqueue($"{request.RequestUri}: {e.Message}");
                }
            }
        })).ToArray();
        Task.WaitAll(tasks);
        // Requests begun just before the end still finish, so the rates divide by the real time,
        // not the asked duration.
        var elapsed = clock.Elapsed.TotalSeconds;
        // Process caches its figures, so they are refreshed before the second reading. The
        // difference includes the players' own work, as they share the process with the server.
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;

        var postsSorted = posts.Order().ToArray();
        var fetchSorted = fetches.Order().ToArray();
        var wanted = Math.Min(clients, rounds.Count);
        Console.WriteLine($"Game server load: {clients} players for {elapsed:0.0} s, {wanted} of them posting one recorded round each");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {accepted} rounds verified and stored: {accepted / elapsed:0.00} rounds/s on one re-playing core (re-plays run one at a time a process); process CPU {cpu / Math.Max(1, accepted):0.00} s a round, all work"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  posts ms: p50 {P(postsSorted, 0.5):0}, p99 {P(postsSorted, 0.99):0}, max {(postsSorted.Length > 0 ? postsSorted[^1] : 0):0} (waiting their turn for the re-player)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  fetches: {fetchSorted.Length} ({fetchSorted.Length / elapsed:0}/s) ms: p50 {P(fetchSorted, 0.5):0.0}, p99 {P(fetchSorted, 0.99):0.0}, max {(fetchSorted.Length > 0 ? fetchSorted[^1] : 0):0.0}"));
        foreach (var error in errors.Distinct().Take(5))
        {
            Console.WriteLine("  error: " + error);
        }

        var verdict = new Verdict("game server load");
        verdict.Holds("no errors", errors.IsEmpty, $"{errors.Count} errors");
        verdict.Holds("every honest round accepted", accepted == wanted, $"{accepted} of {wanted}");
        verdict.Below("fetch p99", P(fetchSorted, 0.99), FetchP99GoalMs, "ms", "0.0");
        return verdict.Finish();
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 10 samples, p 0.5 gives index 4 and p 0.99 gives
    /// index 9. An empty array gives 0, so a run without posts can still be reported.
    /// </summary>
    private static double P(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
