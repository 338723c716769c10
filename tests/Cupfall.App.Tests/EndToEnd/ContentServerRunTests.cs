/*
 * Runs the game and the content server together, and the server alone as a separate process. The
 * download tests serve the repository's course folder over loopback and let a headless game with
 * an empty data folder fetch from it, once from ContentServerApp and once from a plain static file
 * host. Both share one script and one check, so the two hosts must satisfy the same game
 * behaviour. The process tests read the server's output, error text and exit code, and a last test
 * checks which content addresses the command line accepts.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cupfall.App.Tests.Support;
using Cupfall.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The game started with --content-url against the content server, or any static file server, holding
/// the committed courses; and the server as a user starts it.</summary>
public sealed class ContentServerRunTests
{
    private static string Content => Path.Combine(AppProcess.RepoRoot(), "tools", "ContentServer", "content");

    /// <summary>
    /// The wait for 12 bundles must come before load-course 12, which needs the downloaded file.
    /// Course 5, loaded last, is outside the range of files compared after the run.
    /// </summary>
    private const string DownloadAll =
        """
        wait-scene 1 10
        wait-value GS.Inst.IhaveBundleNum 12 600
        expect-pref IsHaveBundle 12
        expect-log Course 12 downloaded.
        load-course 12
        expect-scene g12
        expect-value GS.Inst.Currentlvl 12
        expect-value GS.Inst.CurrentBundle null
        load-course 5
        expect-scene g5
        """;

    /// <summary>
    /// The server at baseUrl must already be listening. The call blocks until the game ends, while
    /// the server goes on answering from other threads of this process. Courses 6 to 12 must then
    /// match the served files byte for byte.
    /// </summary>
    private static void AssertFreshGameDownloadsEveryCourse(string baseUrl)
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var run = AppRun.Headless(data, DownloadAll, scratch, contentUrl: baseUrl);

        Assert.True(run.ExitCode == 0, run.Errors);
        for (var n = 6; n <= 12; n++)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(Content, $"g{n}")), File.ReadAllBytes(Path.Combine(data, $"g{n}")));
        }
    }

    /// <summary>
    /// Call it only after the host has started: with port 0 the real port is filled in at that
    /// point.
    /// </summary>
    private static string BaseUrl(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/courses";

    [Fact]
    public async Task A_fresh_data_folder_receives_the_served_courses_and_a_served_course_loads()
    {
        await using var server = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = Content });
        await server.StartAsync();
        AssertFreshGameDownloadsEveryCourse(BaseUrl(server));
    }

    [Fact]
    public async Task A_plain_static_file_server_holding_the_published_folder_serves_the_game_as_well()
    {
        // What a static host or CDN would hold: the content folder as built, plus the count file.
        using var published = new TempFolder();
        foreach (var file in Directory.GetFiles(Content))
        {
            File.Copy(file, published.File(Path.GetFileName(file)));
        }

        // A plain file host cannot work out a count, so a file named "count" gives the answer that
        // ContentServerApp would compute.
        File.WriteAllText(published.File("count"), "{\"count\":12}");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var host = builder.Build();
        // The bundles and the count file have no extension, and the static file middleware answers
        // 404 for types it does not know unless ServeUnknownFileTypes is set.
        host.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(published.Path),
            RequestPath = "/courses",
            ServeUnknownFileTypes = true,
        });
        await host.StartAsync();

        AssertFreshGameDownloadsEveryCourse(BaseUrl(host));
    }

    /// <summary>
    /// Runs the server's dll from the test output folder with both streams captured. Disposing the
    /// Process does not end the program, so a caller must kill it or wait for its exit.
    /// </summary>
    private static Process StartServer(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    [Fact]
    public async Task Started_without_options_the_server_serves_all_twelve_courses_with_their_manifest()
    {
        using var server = StartServer("--port", "0");
        try
        {
            // The first output line appears once the server is up. The limit of 30 seconds keeps a
            // server that prints nothing from hanging the test.
            var line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.StartsWith("Serving 12 courses from ", line, StringComparison.Ordinal);
            Assert.Contains(", with manifest.json on http://127.0.0.1:", line, StringComparison.Ordinal);
        }
        finally
        {
            // A healthy server runs until stopped, so it is killed even when an assertion fails.
            server.Kill();
            server.WaitForExit(10_000);
        }
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "holds no course bundles")]
    [InlineData("port taken", "is already in use; choose another with --port PORT.")]
    public async Task A_server_that_cannot_serve_says_why_in_one_line_and_exits_2(string fault, string why)
    {
        using var scratch = new TempFolder();
        // The listener takes a free port, which gives a number certain to be in use for the "port
        // taken" case. For the other cases it is stopped below, so that the folder is the only
        // fault left.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var folder = fault switch
        {
            "missing" => scratch.File("nowhere"),
            "empty" => Directory.CreateDirectory(scratch.File("empty")).FullName,
            _ => Content,
        };
        if (fault != "port taken")
        {
            taken.Stop();
        }

        using var server = StartServer("--port", port, "--content", folder);
        // Both streams are read from the start, before waiting for the exit: a full pipe would
        // block the server and the exit would never come.
        var errors = server.StandardError.ReadToEndAsync();
        var output = server.StandardOutput.ReadToEndAsync();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // A server that starts serving in spite of the fault does not exit, and the wait is
        // cancelled after 30 seconds.
        await server.WaitForExitAsync(stop.Token);

        Assert.Equal(2, server.ExitCode);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ContentServer: ", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        // Standard output stays empty, so the "Serving" line is not printed ahead of the failure.
        Assert.Empty(await output);
    }

    [Theory]
    [InlineData("http://courses.example.org/courses", "plain http")]
    [InlineData("courses", "not an absolute web address")]
    public void The_content_address_must_be_https_or_loopback(string url, string why)
    {
        // The address is judged while the command line is parsed, before any connection is tried.
        // The first row is absolute but plain http to an outside host; the second has no scheme or
        // host at all.
        var e = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--content-url", url]));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }
}
