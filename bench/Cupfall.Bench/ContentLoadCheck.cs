/*
 * Starts the content server inside this process and measures it with many clients downloading at
 * once. Run owns the server's lifetime and passes its address and the manifest to Measure, which
 * starts one task per client and lets each download and check bundles until time is up. Each
 * client keeps its latencies and first error in its own slot, so only the byte and failure totals
 * need atomic updates. The slots are merged after all tasks have ended, and the verdict gives the
 * exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Cupfall.ContentServer;
using Cupfall.Engine.Content.Bundles;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// The content server under load on 127.0.0.1: many concurrent clients download every bundle of the repository's
/// content folder, again and again, for a fixed time. Every body is checked against the manifest's size and
/// SHA-256. Reports requests per second, throughput and latency percentiles; exits 1 on any error.
/// </summary>
internal static class ContentLoadCheck
{
    public const int DefaultClients = 200;
    public const int DefaultSeconds = 30;

    public static int Run(int clients, int seconds)
    {
        var content = Path.Combine(CourseLoad.RepositoryRoot, "tools", "ContentServer", "content");
        var manifest = BundleManifest.Parse(File.ReadAllText(Path.Combine(content, BundleManifest.FileName)));
        var app = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = content });
        app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start. The bundle's number is appended later, as in /courses/g7.
        var baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/courses/g";
        try
        {
            return Measure(baseUrl, manifest, clients, TimeSpan.FromSeconds(seconds));
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
        }
    }

    private static int Measure(string baseUrl, BundleManifest manifest, int clients, TimeSpan duration)
    {
        // A client waits for one download before asking for the next, so one connection per client
        // means none queues for another's. Decompression stays off so that the bytes checked and
        // counted are those the server sent.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients,
            AutomaticDecompression = DecompressionMethods.None,
        })
        { Timeout = TimeSpan.FromSeconds(30) };
        var bundles = manifest.Entries.ToArray();
        var latencies = new List<double>[clients];
        var errors = new string?[clients];
        long bytes = 0;
        long failures = 0;
        var clock = Stopwatch.StartNew();

        // Each client walks the bundles in its own order, so all of them are asked for at once.
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(4096);
            // With 12 bundles, client 14 starts at 14 % 12 = 2, then takes 3, 4 and so on,
            // wrapping round. Time is checked only between downloads, so the last one may run past
            // the limit.
            for (var i = c; clock.Elapsed < duration; i++)
            {
                var bundle = bundles[i % bundles.Length];
                var started = Stopwatch.GetTimestamp();
                try
                {
                    var body = await http.GetByteArrayAsync(baseUrl + bundle.Number.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
                    // Taken before the hash is computed, so checking does not count as latency.
                    mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    Interlocked.Add(ref bytes, body.Length);
                    // The hash is computed only when the size already matches.
                    if (body.Length != bundle.Size || BundleManifest.Sha256Hex(body) != bundle.Sha256)
                    {
                        errors[c] ??= $"g{bundle.Number}: {body.Length} bytes that do not match the manifest";
                        Interlocked.Increment(ref failures);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // HttpClient reports its timeout as TaskCanceledException. Other exceptions
                    // fault the task and surface in WaitAll.
                    errors[c] ??= $"g{bundle.Number}: {e.Message}";
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToArray();
        Task.WaitAll(tasks);
        // Read after the last download has ended, so the rates divide by the time really spent
        // rather than the time asked for.
        var elapsed = clock.Elapsed.TotalSeconds;

        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Nearest rank in the sorted list: for 200 latencies p99 is Ceiling(198) - 1 = 197, the
        // 198th smallest. An empty list gives 0.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
        Console.WriteLine($"Content server load: {clients} clients for {elapsed:0.0} s over {bundles.Length} bundles");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {all.Length} downloads verified, {failures} errors; {all.Length / elapsed:0} requests/s, {bytes / elapsed / (1024 * 1024):0.0} MB/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  latency ms: p50 {Percentile(0.50):0.0}, p99 {Percentile(0.99):0.0}, max {(all.Length == 0 ? 0 : all[^1]):0.0}"));
        foreach (var error in errors.Where(e => e is not null).Distinct().Take(5))
        {
            Console.WriteLine("  error: " + error);
        }

        var verdict = new Verdict("content server load");
        // At least one download is required, so a run in which nothing arrived cannot pass.
        verdict.Holds($"{clients} clients for {elapsed:0} s", failures == 0 && all.Length > 0, $"{all.Length} downloads verified, {failures} errors");
        return verdict.Finish();
    }
}
