using Cupfall.App.Tests.Support;
using Cupfall.ContentServer;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The game started with --content-url against the real content server and its committed courses.</summary>
public sealed class ContentServerRunTests
{
    [Fact]
    public async Task A_fresh_data_folder_receives_the_served_courses_and_a_served_course_loads()
    {
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../tools/ContentServer/content"));
        await using var server = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = content });
        await server.StartAsync();
        var baseUrl = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/courses";

        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var run = AppRun.Headless(data,
            """
            wait-scene 1 10
            wait-value GS.Inst.IhaveBundleNum 12 600
            expect-pref IsHaveBundle 12
            expect-log Course 12 downloaded.
            load-course 9
            expect-scene g9
            expect-value GS.Inst.Currentlvl 9
            expect-value GS.Inst.CurrentBundle null
            load-course 5
            expect-scene g5
            """, scratch, contentUrl: baseUrl);

        Assert.True(run.ExitCode == 0, run.Errors);
        for (var n = 5; n <= 12; n++)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(content, $"g{n}")), File.ReadAllBytes(Path.Combine(data, $"g{n}")));
        }
    }

    [Theory]
    [InlineData("http://courses.example.org/courses", "plain http")]
    [InlineData("courses", "not an absolute web address")]
    public void The_content_address_must_be_https_or_loopback(string url, string why)
    {
        var e = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--content-url", url]));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }
}
