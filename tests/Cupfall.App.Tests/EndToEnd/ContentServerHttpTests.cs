using System.Net;
using System.Net.Http.Headers;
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
        File.WriteAllBytes(folder.File("g6"), bundle);
        File.WriteAllText(folder.File("manifest.json"), "{\"bundles\":[]}");
        File.WriteAllText(folder.File("g7.download"), "half a download");
        File.WriteAllText(folder.File("notes.txt"), "private");
        await using var app = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = folder.Path });
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()) };

        using var full = await http.GetAsync("/courses/g6");
        Assert.Equal(bundle, await full.Content.ReadAsByteArrayAsync());
        Assert.Equal(ContentServerApp.BundleCacheControl, full.Headers.CacheControl?.ToString());
        Assert.NotNull(full.Content.Headers.LastModified);
        var tag = full.Headers.ETag ?? throw new InvalidOperationException("no entity tag");

        using var conditional = new HttpRequestMessage(HttpMethod.Get, "/courses/g6") { Headers = { IfNoneMatch = { tag } } };
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(conditional)).StatusCode);

        using var ranged = new HttpRequestMessage(HttpMethod.Get, "/courses/g6") { Headers = { Range = new RangeHeaderValue(10, 19) } };
        using var part = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bundle[10..20], await part.Content.ReadAsByteArrayAsync());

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

        Assert.Equal("{\"count\":6}", await http.GetStringAsync("/courses/count"));
        foreach (var other in new[] { "/courses/g7.download", "/courses/notes.txt", "/courses/g9", "/notes.txt" })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(other)).StatusCode);
        }
    }
}
