/*
 * Checks how the game learns the number of courses from the content server and downloads those it
 * lacks. Each test prepares the server first, through Put for bundles or PinCount for the exact
 * answer to the count request, and then boots the world. BootAndSettle runs frames until a given
 * condition holds, after which the log, the data folder, the session's count and the stored count
 * are compared. The game starts with a count of 5, so a count still at 5 means that nothing was
 * gained.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>The course-count check and the downloads, against the real content server on a loopback port.</summary>
public sealed class CourseDeliveryTests : IDisposable
{
    /// <summary>Bounds every wait for the server: generous, since a loaded machine can be slow to answer.</summary>
    private const double ServerWaitSeconds = 30;

    private readonly ContentServerFixture _server = new();
    private readonly GameWorld _world = new();

    private readonly HttpService _web = new();

    public CourseDeliveryTests()
    {
        // Has to happen before Boot, so that the game finds the server's address and the client
        // when it starts.
        _world.Loop.Services.Add(new ContentServerAddress(_server.BaseUrl));
        _world.Loop.Services.Add(_web);
    }

    public void Dispose()
    {
        _world.Dispose();
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so a wait condition built on it sees entries logged
    /// since the last frame.
    /// </summary>
    private IEnumerable<string> Messages(LogLevel level) => _world.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    private void BootAndSettle(Func<bool> done)
    {
        _world.Boot();
        _world.RunUntilReal(done, ServerWaitSeconds);
        // A few more frames let further log lines arrive, so that checks for a single message or
        // for none also cover what comes just after the condition.
        _world.RunFrames(5);
    }

    [Fact]
    public void A_fresh_install_downloads_courses_5_to_8_in_order_then_counts_8()
    {
        for (var n = 5; n <= 8; n++)
        {
            _server.Put(n, TestCourses.Bundle(n));
        }

        BootAndSettle(() => _world.Gs.IhaveBundleNum == 8);

        // Compares the whole message, so its double space and capitals have to match exactly.
        Assert.Contains("Downloading  LEvels", Messages(LogLevel.Info));
        // Compares a sequence, so the order of the downloads is checked along with their number.
        Assert.Equal(["Course 5 downloaded.", "Course 6 downloaded.", "Course 7 downloaded.", "Course 8 downloaded."],
            Messages(LogLevel.Info).Where(m => m.EndsWith(" downloaded.", StringComparison.Ordinal)));
        for (var n = 5; n <= 8; n++)
        {
            Assert.Equal(TestCourses.Bundle(n), File.ReadAllBytes(Path.Combine(_world.DataDir, $"g{n}")));
        }

        Assert.Empty(Directory.GetFiles(_world.DataDir, "*.part"));
        // The count reaches the disk later than the session, so the stored value is read only
        // after the save.
        _world.RunUntilSaved();
        Assert.Equal(8, _world.ReadStoreFromDisk().GetInt(GS.BundleCountKey, 0));
        Assert.Empty(Messages(LogLevel.Error));
    }

    /// <summary>
    /// The count may be text or a number and may follow a doubled opening tag. With no count, or
    /// with 4, which is below the courses held, the game stays at 5.
    /// </summary>
    [Theory]
    [InlineData("<pre>{\"count\":\"12\"}</pre>", 12)]
    [InlineData("<pre><pre>{\"count\": 9}</pre>", 9)]
    [InlineData("{}", 5)]
    [InlineData("{\"count\":4}", 5)]
    public void The_count_may_come_wrapped_in_pre_tags_as_text_or_be_missing(string body, int expected)
    {
        _server.PinCount(body);
        // Offers courses up to 12 in every case, so the reported count and not a missing file
        // decides where the download ends. With a count of 9, g10 must not exist.
        for (var n = 5; n <= 12; n++)
        {
            _server.Put(n, TestCourses.Bundle(n));
        }

        // A body that leads to no download still reaches the lobby, so either event ends the wait.
        BootAndSettle(() => _world.Log.Entries.Any(e => e.Message.Contains("downloaded.", StringComparison.Ordinal) || e.Message.StartsWith("Scene 'Lobby'", StringComparison.Ordinal)));
        // Where 5 is expected this holds at once. Where 12 is expected it ends at the first count
        // above 5, so the equality below also asks that the count does not show 6 to 11 on the
        // way.
        _world.RunUntilReal(() => _world.Gs.IhaveBundleNum == expected || _world.Gs.IhaveBundleNum > 5, ServerWaitSeconds);

        Assert.Equal(expected, _world.Gs.IhaveBundleNum);
        Assert.Equal(expected > 5, Messages(LogLevel.Info).Contains("Downloading  LEvels"));
        Assert.Equal(expected > 5, File.Exists(Path.Combine(_world.DataDir, $"g{expected}")));
        Assert.False(File.Exists(Path.Combine(_world.DataDir, $"g{expected + 1}")));
    }

    /// <summary>
    /// The 30-digit number is too large for any built-in integer type, yet it must be reported as
    /// too many courses with its digits intact, not as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":5000}", "The server reports 5000 courses, more than the 100 this game accepts; nothing is downloaded.")]
    [InlineData("{\"count\":\"8x\"}", "The course count '8x' from")]
    [InlineData("{\"count\":-3}", "The course count '-3' from")]
    [InlineData("{\"count\":-1}", "is negative; nothing is downloaded.")]
    [InlineData("{\"count\":123456789012345678901234567890}", "The server reports 123456789012345678901234567890 courses, more than the 100")]
    [InlineData("[8]", "is not a JSON object")]
    [InlineData("count=8", "is not JSON")]
    public void A_count_that_is_absurd_or_not_a_whole_number_downloads_nothing(string body, string error)
    {
        _server.PinCount(body);
        // On offer so that a count wrongly taken as usable would have something to download.
        _server.Put(6, TestCourses.Bundle(6));
        BootAndSettle(() => Messages(LogLevel.Error).Any());

        Assert.Contains(error, Assert.Single(Messages(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
        Assert.Empty(Directory.GetFiles(_world.DataDir, "g*"));
    }

    /// <summary>
    /// The three leads reach different messages: plain digits are too many courses, while "-" and
    /// "x" make an invalid count. The length given includes the lead, hence 100,001 for those two.
    /// </summary>
    [Theory]
    [InlineData("", "The server reports 999", "… (100,000 characters) courses")]
    [InlineData("-", "The course count '-999", "… (100,001 characters)' from")]
    [InlineData("x", "The course count 'x999", "… (100,001 characters)' from")]
    public void A_huge_count_answer_is_quoted_cut_in_the_log(string lead, string start, string cut)
    {
        _server.PinCount("{\"count\":\"" + lead + new string('9', 100_000) + "\"}");
        BootAndSettle(() => Messages(LogLevel.Error).Any());

        var error = Assert.Single(Messages(LogLevel.Error));
        Assert.StartsWith(start, error, StringComparison.Ordinal);
        Assert.Contains(cut, error, StringComparison.Ordinal);
        // Bounds the whole line, so the quoted part cannot grow with the server's answer.
        Assert.InRange(error.Length, 1, 600);
    }

    [Fact]
    public void Without_a_network_the_check_logs_and_changes_nothing()
    {
        _world.Network.IsReachable = false;
        BootAndSettle(() => Messages(LogLevel.Error).Any());
        Assert.Equal(["Check You Internet Conection"], Messages(LogLevel.Error));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
    }

    [Fact]
    public void With_the_server_down_the_request_error_goes_to_the_log_and_one_plain_line_says_what_is_played()
    {
        // The network still counts as reachable here, so the request is made and fails, unlike in
        // the test without a network.
        _server.Dispose();
        BootAndSettle(() => Messages(LogLevel.Warning).Any());

        // The request's own error text is kept, below the level the console shows.
        Assert.StartsWith("error >>>>>>>  ---", Assert.Single(Messages(LogLevel.Info), m => m.StartsWith("error", StringComparison.Ordinal)), StringComparison.Ordinal);
        var line = Assert.Single(Messages(LogLevel.Warning));
        Assert.Contains("the 5 built-in courses are played", line, StringComparison.Ordinal);
        Assert.EndsWith(GS.ContentServerHint, line, StringComparison.Ordinal);
        Assert.Empty(Messages(LogLevel.Error));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
    }

    [Fact]
    public void A_failed_course_is_tried_again_then_the_run_keeps_the_courses_before_it()
    {
        _server.Put(5, TestCourses.Bundle(5));
        _server.Put(6, TestCourses.Bundle(6));
        _server.Put(8, TestCourses.Bundle(8)); // course 7 is missing: the server answers 404

        BootAndSettle(() => Messages(LogLevel.Error).Any());

        // The first try and its one retry each leave a warning that carries the 404.
        Assert.Equal(2, Messages(LogLevel.Warning).Count(m => m.StartsWith("Course 7 could not be downloaded", StringComparison.Ordinal) && m.Contains("404", StringComparison.Ordinal)));
        Assert.Equal(["Downloading stopped at course 7; playing with the courses held (6)."], Messages(LogLevel.Error));
        Assert.Equal(6, _world.Gs.IhaveBundleNum);
        _world.RunUntilSaved();
        Assert.Equal(6, _world.ReadStoreFromDisk().GetInt(GS.BundleCountKey, 0));
        Assert.False(File.Exists(Path.Combine(_world.DataDir, "g7")));
        // Course 8 is on the server but comes after the failure, so it is not fetched and the
        // courses held have no gap.
        Assert.False(File.Exists(Path.Combine(_world.DataDir, "g8")));
    }

    [Fact]
    public void An_oversized_download_is_neither_stored_nor_counted_and_an_old_copy_survives()
    {
        _server.Put(5, TestCourses.Bundle(5));
        _server.Put(6, new byte[5000]);
        File.WriteAllText(Path.Combine(_world.DataDir, "g6"), "the copy from an earlier run");
        _world.Boot();
        // The session's limit is lowered after Boot and before the frames that fetch course 6,
        // whose 5000 bytes then exceed it.
        _world.Gs.MaxCourseDownloadBytes = 4096;
        _world.RunUntilReal(() => Messages(LogLevel.Error).Any(), ServerWaitSeconds);

        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("larger than 4096", StringComparison.Ordinal));
        // The old copy stays whole, so the refused data did not go over it.
        Assert.Equal("the copy from an earlier run", File.ReadAllText(Path.Combine(_world.DataDir, "g6")));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
        Assert.Empty(Directory.GetFiles(_world.DataDir, "*.part"));
    }
}
