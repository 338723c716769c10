/*
 * Starts the content server as a child process on a free port, fills it with silent TCP
 * connections and measures whether one HTTP client still gets correct answers. Run owns the
 * process and hands it to Flood, which runs a background task that keeps the socket array full
 * while Download works through rounds of requests on the calling thread. The flood is stopped
 * before the counters are printed and the sockets disposed, and the server is killed last. Peak
 * memory comes from /proc, so that step needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// The content server, run as its own process, under a flood of idle connections: IDLE connections that send
/// nothing are held open (each one the server closes is opened again at once) while one client downloads the
/// count, the manifest and every bundle again and again, checking each body against the manifest. Reports what
/// the client saw, how many idle connections the server closed and its peak memory; exits 1 when a download
/// fails or the server process ends.
/// </summary>
internal static partial class FloodCheck
{
    public const int DefaultIdle = 5_000;
    public const int DefaultSeconds = 30;

    public static int Run(int idle, int seconds)
    {
        // The server is given this same folder, so the manifest read here is what its answers are
        // checked against.
        var content = Path.Combine(CourseLoad.RepositoryRoot, "tools", "ContentServer", "content");
        var manifest = BundleManifest.Parse(File.ReadAllText(Path.Combine(content, BundleManifest.FileName)));
        using var server = StartServer(content, out var port);
        try
        {
            return Flood(server, port, manifest, idle, TimeSpan.FromSeconds(seconds));
        }
        finally
        {
            // Runs when Flood throws as well: disposing a Process only lets go of the handle and
            // would leave the server running.
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5_000);
            }
        }
    }

    /// <summary>
    /// Returns only once the server has printed its first line, which must hold its address; no
    /// line within 30 seconds ends in a TimeoutException.
    /// </summary>
    private static Process StartServer(string content, out int port)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the real number has to be read back from the
        // server's output.
        foreach (var arg in new[] { dll, "--port", "0", "--content", content })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("the content server did not start");
        // A null line means the output was closed without a word. Only then is the error stream
        // read to its end, which would block on a server still running.
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("the content server said nothing: " + server.StandardError.ReadToEnd());
        var m = ListenPort().Match(line);
        port = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("no port in: " + line);
        Console.WriteLine("  " + line);
        return server;
    }

    private static int Flood(Process server, int port, BundleManifest manifest, int idle, TimeSpan duration)
    {
        // One slot per idle connection; null means not connected, either because a connect failed
        // or because the server's close was just noticed.
        var held = new Socket?[idle];
        // Changed on the flood task while this thread reads them, hence Interlocked. Reopened
        // connections count in opened too, so it can grow past idle.
        long opened = 0, closedByServer = 0, refused = 0;
        using var stop = new CancellationTokenSource();

        // The flood: open every idle connection, then keep them open, reopening each one the server ends.
        var flood = Task.Run(async () =>
        {
            var probe = new byte[1];
            while (!stop.IsCancellationRequested)
            {
                for (var i = 0; i < held.Length && !stop.IsCancellationRequested; i++)
                {
                    if (held[i] is { } s)
                    {
                        // A poll for reading succeeds when data waits or when the other end has
                        // closed. Readable with zero bytes available therefore means closed; every
                        // other state leaves the socket in its slot.
                        if (!s.Poll(0, SelectMode.SelectRead) || s.Available > 0)
                        {
                            continue;
                        }

                        s.Dispose();
                        held[i] = null;
                        Interlocked.Increment(ref closedByServer);
                    }

                    try
                    {
                        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                        // Limits one connect to five seconds so that a server that stops accepting
                        // can't hold up the sweep. The slot stays null after a failure and is
                        // tried again on the next sweep.
                        using var connectLimit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                        await socket.ConnectAsync("127.0.0.1", port, connectLimit.Token).ConfigureAwait(false);
                        held[i] = socket;
                        Interlocked.Increment(ref opened);
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        Interlocked.Increment(ref refused);
                    }
                }

                await Task.Delay(200).ConfigureAwait(false);
            }
        });

        // Let the flood fill up before the client starts.
        var fill = Stopwatch.StartNew();
        // Gives up after 60 seconds, so a server that refuses connections still gets its client
        // run, with fewer held.
        while (Interlocked.Read(ref opened) < idle && fill.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
        }

        Console.WriteLine($"  {Interlocked.Read(ref opened)} idle connections open after {fill.Elapsed.TotalSeconds:0.0} s");
        // Blocks for the whole duration. The count takes in filled slots, so a connection the
        // server has closed still counts until the sweep reaches it.
        var (downloads, failures, latencies, firstError) = Download(port, manifest, duration, () => held.Count(s => s is not null));
        stop.Cancel();
        // The token is not passed to the connect or the delay, so the task may need to finish one
        // of them first; afterwards the slots no longer change and can be disposed.
        flood.Wait(TimeSpan.FromSeconds(30));
        var alive = !server.HasExited;
        // Has to be read while the process lives, since its /proc entry goes with it.
        var peak = alive ? PeakMemoryMb(server.Id) : 0;
        foreach (var s in held)
        {
            s?.Dispose();
        }

        var sorted = latencies.Order().ToArray();
        // Nearest rank: with 5 samples p50 gives ceil(2.5) - 1 = index 2, the middle one, and p99
        // gives index 4, the last.
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        Console.WriteLine($"Content server flood: {idle} idle connections held for {duration.TotalSeconds:0} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  client: {downloads} answers verified (count, manifest and {manifest.Entries.Count()} bundles a round), {failures} errors; latency ms p50 {Percentile(0.5):0.0}, p99 {Percentile(0.99):0.0}, max {(sorted.Length == 0 ? 0 : sorted[^1]):0.0}"));
        Console.WriteLine($"  flood: {opened} connections opened, {closedByServer} closed by the server while idle, {refused} connects that failed");
        Console.WriteLine(alive ? $"  server up, peak memory {peak} MB" : $"  server ENDED with exit code {server.ExitCode}: {server.StandardError.ReadToEnd()}");
        if (firstError is not null)
        {
            Console.WriteLine("  error: " + firstError);
        }

        var verdict = new Verdict("content server flood");
        verdict.Holds("server", alive, alive ? $"up with {idle} idle connections held, peak {peak} MB" : "ended");
        // Needs at least one verified answer, so a run in which nothing was downloaded doesn't
        // pass for lack of errors.
        verdict.Holds("downloads", failures == 0 && downloads > 0, $"{downloads} verified, {failures} errors");
        return verdict.Finish();
    }

    private static (int Downloads, int Failures, List<double> Latencies, string? FirstError) Download(
        int port, BundleManifest manifest, TimeSpan duration, Func<int> heldNow)
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        var latencies = new List<double>();
        int downloads = 0, failures = 0, minHeld = int.MaxValue;
        string? firstError = null;
        var clock = Stopwatch.StartNew();
        // The clock is checked between rounds only; a round once begun is finished, so the run can
        // last longer than asked.
        while (clock.Elapsed < duration)
        {
            minHeld = Math.Min(minHeld, heldNow());
            foreach (var (address, check) in Round(manifest))
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    var body = http.GetByteArrayAsync(address).GetAwaiter().GetResult();
                    // Taken before the check, so a wrong body still counts in the latencies, while
                    // a request that throws does not.
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (check(body) is { } wrong)
                    {
                        failures++;
                        firstError ??= $"{address}: {wrong}";
                    }
                    else
                    {
                        downloads++;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    failures++;
                    firstError ??= $"{address}: {e.Message}";
                }
            }
        }

        Console.WriteLine($"  fewest idle connections held during a round: {minHeld}");
        return (downloads, failures, latencies, firstError);
    }

    /// <summary>
    /// Pairs each address with a check that returns null for a good body or a short reason for a
    /// bad one.
    /// </summary>
    private static IEnumerable<(string Address, Func<byte[], string?> Check)> Round(BundleManifest manifest)
    {
        yield return ("/courses/count", body => System.Text.Encoding.UTF8.GetString(body).Contains("\"count\"", StringComparison.Ordinal) ? null : "no count");
        yield return ("/courses/" + BundleManifest.FileName, body => BundleManifest.Parse(System.Text.Encoding.UTF8.GetString(body)).Entries.Any() ? null : "an empty manifest");
        foreach (var bundle in manifest.Entries)
        {
            // The length is compared first, so a cut-off body is rejected without hashing it.
            yield return ("/courses/g" + bundle.Number.ToString(CultureInfo.InvariantCulture), body =>
                body.Length == bundle.Size && BundleManifest.Sha256Hex(body) == bundle.Sha256 ? null : $"{body.Length} bytes that do not match the manifest");
        }
    }

    private static long PeakMemoryMb(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        // The second field is in kB: "VmHWM: 204800 kB" gives 204800 / 1024 = 200 MB. A missing
        // line gives 0.
        return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:(\d+)")]
    private static partial Regex ListenPort();
}
