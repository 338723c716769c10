/*
 * Starts the content server inside the test process on a free loopback port and checks its answers
 * over real connections. Ordinary requests go through HttpClient, while odd spellings of an
 * address and idle connections use bare sockets, because a client library would tidy the request
 * or manage the connection itself. Each test fills its own temporary folder before building the
 * server and reads the address only after StartAsync, since the port is not known earlier.
 * RawStatus and ReadToEnd do the socket work and depend on the server closing the connection.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Cupfall.App.Tests.Support;
using Cupfall.ContentServer;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>What the content server sends: bundles as static files with their caching headers, the count and
/// the manifest revalidated every time, and nothing else of its folder.</summary>
public sealed class ContentServerHttpTests
{
    [Fact]
    public async Task Bundles_come_with_tags_dates_ranges_and_HEAD_and_nothing_else_of_the_folder_is_served()
    {
        using var folder = new TempFolder();
        var bundle = File.ReadAllBytes(Path.Combine(AppProcess.RepoRoot(), "tools", "ContentServer", "content", "g6"));
        // The folder gets one real bundle, a manifest and two files that must stay hidden. As
        // g7.download and notes.txt do exist, a 404 for them means they were refused, not missing.
        File.WriteAllBytes(folder.File("g6"), bundle);
        File.WriteAllText(folder.File("manifest.json"), "{\"bundles\":[]}");
        File.WriteAllText(folder.File("g7.download"), "half a download");
        File.WriteAllText(folder.File("notes.txt"), "private");
        // Port 0 lets the system choose a free port, so tests running side by side do not collide.
        await using var app = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = folder.Path });
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()) };

        using var full = await http.GetAsync("/courses/g6");
        Assert.Equal(bundle, await full.Content.ReadAsByteArrayAsync());
        Assert.Equal(ContentServerApp.BundleCacheControl, full.Headers.CacheControl?.ToString());
        Assert.NotNull(full.Content.Headers.LastModified);
        var tag = full.Headers.ETag ?? throw new InvalidOperationException("no entity tag");

        // Sending the tag back asks for the bundle only if it has changed; it has not, so the
        // answer is 304 Not Modified.
        using var conditional = new HttpRequestMessage(HttpMethod.Get, "/courses/g6") { Headers = { IfNoneMatch = { tag } } };
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(conditional)).StatusCode);

        // Both ends of an HTTP range are included, so 10 to 19 is ten bytes, the same as the slice
        // 10..20, whose end is left out.
        using var ranged = new HttpRequestMessage(HttpMethod.Get, "/courses/g6") { Headers = { Range = new RangeHeaderValue(10, 19) } };
        using var part = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bundle[10..20], await part.Content.ReadAsByteArrayAsync());

        // HEAD must announce the full length of the bundle while sending no body.
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/courses/g6"));
        Assert.Equal(bundle.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        // The bare number is the same file, for clients configured with it.
        Assert.Equal(bundle, await http.GetByteArrayAsync("/courses/6"));

        foreach (var list in new[] { "/courses/count", "/courses/manifest.json" })
        {
            using var answer = await http.GetAsync(list);
            Assert.Equal(ContentServerApp.ListCacheControl, answer.Headers.CacheControl?.ToString());
            Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        }

        // The folder holds a single bundle, g6, and the count is 6, so it follows the bundle's
        // number and not how many bundles there are.
        Assert.Equal("{\"count\":6}", await http.GetStringAsync("/courses/count"));
        foreach (var other in new[] { "/courses/g7.download", "/courses/notes.txt", "/courses/g9", "/notes.txt" })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(other)).StatusCode);
        }
    }

    /// <summary>Each request target exactly as sent on the wire, and the status the server gives it.</summary>
    public static TheoryData<string, int> Targets => new()
    {
        { "/courses/g1", 200 },
        { "/courses/1", 200 },
        { "/courses/g12?cache=1", 200 },
        { "/courses/count", 200 },
        { "/courses/manifest.json", 200 },
        { "/courses/+1", 404 },
        { "/courses/01", 404 },
        { "/courses/g01", 404 },
        { "/courses/%0a1", 404 },
        { "/courses/g%31", 404 },
        { "/courses/1/", 404 },
        { "/courses/g1/", 404 },
        { "/courses//g1", 404 },
        { "/courses/./g1", 404 },
        { "/courses/x/../g1", 404 },
        { "/COURSES/1", 404 },
        { "/courses/G1", 404 },
        { "/courses/COUNT", 404 },
        { "/courses/Manifest.json", 404 },
        { "/courses/g13", 404 },
        { "/courses/10000", 404 },
        { "/g1", 404 },
    };

    [Fact]
    public async Task Every_file_has_one_address_and_every_other_spelling_is_not_found()
    {
        using var folder = new TempFolder();
        // Only g1 and g12 exist. Targets such as g13 and 10000 are therefore missing files, while
        // spellings such as "01", "G1" or "g%31" would reach g1 if the server were lenient.
        foreach (var n in new[] { 1, 12 })
        {
            File.WriteAllBytes(folder.File($"g{n}"), [1, 2, 3]);
        }

        File.WriteAllText(folder.File("manifest.json"), "{\"bundles\":[]}");
        await using var app = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = folder.Path });
        await app.StartAsync();
        var port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;

        // Mismatches are gathered instead of asserted one by one, so a single run names every
        // target that got the wrong status.
        var wrong = new List<string>();
        foreach (var (target, status) in Targets.Select(row => ((string)row[0], (int)row[1])))
        {
            foreach (var method in new[] { "GET", "HEAD" })
            {
                // Written by hand because Uri would shorten "/courses/./g1" to "/courses/g1"
                // before sending. "Connection: close" makes the server end the stream, which
                // RawStatus waits for.
                var got = await RawStatus(port, $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
                if (got != status)
                {
                    wrong.Add($"{method} {target}: {got}, not {status}");
                }
            }
        }

        Assert.Empty(wrong);
        // An existing address with a method other than GET or HEAD gives 405, not 404.
        Assert.Equal(405, await RawStatus(port, "POST /courses/g1 HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
    }

    [Fact]
    public async Task A_connection_that_sends_nothing_and_one_idle_after_a_request_are_both_closed()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("g1"), [1, 2, 3]);
        // One second for both timeouts keeps the wait short.
        var timeout = TimeSpan.FromSeconds(1);
        await using var app = ContentServerApp.Build(new ContentServerOptions
        {
            Port = 0, ContentDirectory = folder.Path, KeepAliveTimeout = timeout, RequestHeadersTimeout = timeout,
        });
        await app.StartAsync();
        var port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;

        using var silent = new TcpClient();
        await silent.ConnectAsync("127.0.0.1", port);
        using var kept = new TcpClient();
        await kept.ConnectAsync("127.0.0.1", port);
        // No "Connection: close" is sent, so HTTP/1.1 keeps this connection open after the answer
        // and only the server's idle timeout can end it.
        await kept.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /courses/g1 HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));

        // The server's timer runs about once a second, so a closed connection reads its end within a few.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        // Returning at all is the proof that the server closed the connection. If it stayed open,
        // the read would be cancelled after 15 seconds and the test would fail.
        var silentEnd = await ReadToEnd(silent.GetStream(), limit.Token);
        var keptAnswer = await ReadToEnd(kept.GetStream(), limit.Token);
        Assert.Equal("", silentEnd);
        Assert.StartsWith("HTTP/1.1 200", keptAnswer, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows fit 512 descriptors kept back from connections: 10,000 - 512 = 9,488 and 1,024 -
    /// 512 = 512. A limit of 100 would go below zero and gives 1, and a very large limit stops at
    /// the default maximum.
    /// </summary>
    [Theory]
    [InlineData(10_000L, 9_488)]
    [InlineData(1_024L, 512)]
    [InlineData(100L, 1)]
    [InlineData(1_000_000L, ContentServerOptions.DefaultMaxConnections)]
    public void The_connection_cap_stays_under_the_descriptor_limit(long descriptors, int cap) =>
        Assert.Equal(cap, new ContentServerOptions().EffectiveMaxConnections(descriptors));

    /// <summary>
    /// Sends the request text unchanged and takes the second word of the answer, the 404 of
    /// "HTTP/1.1 404 Not Found". The request must ask for the connection to be closed, or reading
    /// goes on until the server drops it or the 10 seconds run out.
    /// </summary>
    private static async Task<int> RawStatus(int port, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var answer = await ReadToEnd(client.GetStream(), limit.Token);
        return int.Parse(answer.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Everything the server sends until it closes the connection.</summary>
    private static async Task<string> ReadToEnd(NetworkStream stream, CancellationToken cancel)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        int read;
        // A read of 0 bytes means the other side has closed. Only the first "read" bytes of the
        // buffer are new, and ASCII is one byte per character, so a chunk's end cannot split one.
        while ((read = await stream.ReadAsync(buffer, cancel)) > 0)
        {
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return text.ToString();
    }
}
