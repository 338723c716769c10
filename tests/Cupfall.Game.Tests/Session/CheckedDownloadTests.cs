/*
 * Runs the game against a local content server and checks that a downloaded course is kept only if
 * it passes its checks, and that courses already held are checked at the next start. Tests put
 * bundles, and sometimes a manifest, on the server before booting, then run frames until a log
 * line or the stored count shows that the work is done. Restart tests call FirstStartDownloads
 * first, change a file or the server, and start the same world again. RecordingHandler sits under
 * the HTTP service, so requests and their status codes can be examined.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>A download becomes a course only once checked; held courses are checked again at every start.</summary>
public sealed class CheckedDownloadTests : IDisposable
{
    /// <summary>Bounds every wait for the server: generous, since a loaded machine can be slow to answer.</summary>
    private const double ServerWaitSeconds = 30;

    private readonly ContentServerFixture _server = new();
    private readonly GameWorld _world = new();
    private readonly RecordingHandler _requests = new();
    private readonly HttpService _web;

    public CheckedDownloadTests()
    {
        _web = new HttpService(_requests);
        // Adds the services to the loop that is passed in, not to one captured here, so they reach
        // whichever loop is being set up.
        _world.BeforeInstall = loop =>
        {
            loop.Services.Add(new ContentServerAddress(_server.BaseUrl));
            loop.Services.Add(_web);
        };
    }

    /// <summary>
    /// The world goes first because it uses the other two. One test has already disposed the server
    /// by then, so the fixture must bear a second Dispose.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _web.Dispose();
        _server.Dispose();
    }

    private IEnumerable<string> Messages(LogLevel level) => _world.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    private string DataFile(int n) => Path.Combine(_world.DataDir, $"g{n}");

    /// <summary>
    /// Flips bits in 24 bytes starting a third of the way in. The length stays the same, so only a
    /// check of the content can notice, and the caller's array is left untouched because a copy is
    /// changed.
    /// </summary>
    private static byte[] Damaged(byte[] bundle)
    {
        var copy = bundle.ToArray();
        for (var i = copy.Length / 3; i < copy.Length / 3 + 24; i++)
        {
            copy[i] ^= 0x5A;
        }

        return copy;
    }

    /// <summary>
    /// Pairs a fault with the text its warning must contain. The fault names are also the keys of
    /// the switch in the test, where a name without its own arm gets the swapped bundle.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "cut short", "not a zip archive" },
        { "damaged", "bundle g6" },
        { "wrong scene", "no scene ends with /g6.scene" },
        { "not the manifest's", "SHA-256 is not the manifest's" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_download_that_fails_its_check_is_deleted_tried_once_more_and_not_counted(string fault, string reason)
    {
        var good = TestCourses.Bundle(6);
        _server.Put(5, TestCourses.Bundle(5));
        // Half a file loses the directory a zip archive keeps at its end. Course 7's bundle is
        // sound but holds the wrong scene, and the "Swapped" one is a course 6 bundle that only
        // the manifest can tell apart.
        _server.Put(6, fault switch
        {
            "cut short" => good[..(good.Length / 2)],
            "damaged" => Damaged(good),
            "wrong scene" => TestCourses.Bundle(7),
            _ => TestCourses.Bundle(6, "Swapped"),
        });
        _server.Put(7, TestCourses.Bundle(7));
        if (fault == "not the manifest's")
        {
            // Records the good bundle for course 6 while the server hands out the swapped one.
            _server.WriteManifest(m => m.Add(6, good));
        }

        _world.Boot();
        _world.Gs.DownloadRetryDelaySeconds = 0.05f;
        // The error is the last word of a failed run, logged after the retry, so both warnings are
        // there once it appears.
        _world.RunUntilReal(() => Messages(LogLevel.Error).Any(), ServerWaitSeconds);

        var warnings = Messages(LogLevel.Warning).Where(m => m.StartsWith("Course 6 could not be downloaded", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(reason, w, StringComparison.Ordinal));
        Assert.Equal(["Downloading stopped at course 6; playing with the courses held (5)."], Messages(LogLevel.Error));
        Assert.False(File.Exists(DataFile(6)));
        // Course 7 is sound and on offer, yet it is not fetched, because the run stops at the
        // first course that fails.
        Assert.False(File.Exists(DataFile(7)));
        // The pattern also catches leftovers with a suffix, such as g6.part.
        Assert.Empty(Directory.GetFiles(_world.DataDir, "g6*"));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
        // With 5 as the default, a count that was never written passes just like a stored 5.
        Assert.Equal(5, _world.ReadStoreFromDisk().GetInt(GS.BundleCountKey, 5));
    }

    [Fact]
    public void Downloads_that_match_the_manifest_are_kept_and_a_server_without_course_5_still_serves_the_rest()
    {
        _server.Put(6, TestCourses.Bundle(6));
        _server.Put(7, TestCourses.Bundle(7));
        _server.WriteManifest();

        _world.Boot();
        _world.Gs.DownloadRetryDelaySeconds = 0.05f;
        // Waits for the preferences to be written as well, since the count is read from disk
        // below.
        _world.RunUntilReal(() => _world.Gs.IhaveBundleNum == 7 && !_world.Prefs.IsDirty, ServerWaitSeconds);

        Assert.Equal(TestCourses.Bundle(7), File.ReadAllBytes(DataFile(7)));
        // The server has no course 5, and still the run goes on to 6 and 7 without an error.
        Assert.False(File.Exists(DataFile(5)));
        Assert.Equal(7, _world.ReadStoreFromDisk().GetInt(GS.BundleCountKey, 0));
        Assert.Empty(Messages(LogLevel.Error));
    }

    /// <summary>Downloads 5 to 7 on a first start, then quits.</summary>
    private void FirstStartDownloads()
    {
        for (var n = 5; n <= 7; n++)
        {
            _server.Put(n, TestCourses.Bundle(n));
        }

        _world.Boot();
        _world.RunUntilReal(() => _world.Gs.IhaveBundleNum == 7 && !_world.Prefs.IsDirty, ServerWaitSeconds);
    }

    [Fact]
    public void A_held_course_damaged_on_disk_is_downloaded_again_at_the_next_start()
    {
        FirstStartDownloads();
        // Same length but other content, so a look at the file's size would not find the damage.
        File.WriteAllBytes(DataFile(6), Damaged(File.ReadAllBytes(DataFile(6))));

        _world.Restart();
        _world.RunUntilReal(() => Messages(LogLevel.Info).Contains("Course 6 downloaded again."), ServerWaitSeconds);

        Assert.Contains(Messages(LogLevel.Warning), m => m.StartsWith("Course 6 on this device cannot be used (the file's content changed", StringComparison.Ordinal));
        Assert.Equal(TestCourses.Bundle(6), File.ReadAllBytes(DataFile(6)));
        Assert.DoesNotContain(6, _world.Gs.UnplayableCourses);
        Assert.Equal(7, _world.Gs.IhaveBundleNum);
    }

    [Fact]
    public void Without_a_server_a_missing_held_course_is_left_out_of_the_draw_and_the_rest_are_played()
    {
        FirstStartDownloads();
        File.Delete(DataFile(6));
        // Stopped before the restart, so the missing course cannot be fetched again.
        _server.Dispose();

        _world.Restart();
        _world.RunUntilReal(() => Messages(LogLevel.Warning).Any(m => m.StartsWith("No content server", StringComparison.Ordinal)), ServerWaitSeconds);

        Assert.Contains("Course 6 on this device cannot be used (the file is missing); it is left out of the draw until it is downloaded again.", Messages(LogLevel.Warning));
        Assert.Contains("the 6 courses on this device are played", Messages(LogLevel.Warning).Last(), StringComparison.Ordinal);
        // So many draws make it very unlikely that a course in the draw fails to turn up, while 6
        // must not appear at all.
        var drawn = Enumerable.Range(0, 400).Select(_ => _world.Gs.DrawNextCourse()).Distinct().Order();
        Assert.Equal([1, 2, 3, 4, 5, 7], drawn);
    }

    [Fact]
    public void A_start_asks_for_held_courses_with_their_entity_tags_and_takes_only_a_changed_one()
    {
        FirstStartDownloads();
        _server.Put(7, TestCourses.Bundle(7, "Rebuilt"));
        // Forgets the requests of the first start, so those found below belong to the restart.
        _requests.Clear();

        _world.Restart();
        _world.RunUntilReal(() => Messages(LogLevel.Info).Contains("Course 7 updated from the server."), ServerWaitSeconds);

        var six = Assert.Single(_requests.Seen, r => r.Url.EndsWith("/g6", StringComparison.Ordinal));
        Assert.NotNull(six.IfNoneMatch);
        // Status 304 means the held copy is still current and no body was sent; the changed course
        // 7 comes back whole with 200.
        Assert.Equal(304, six.Status);
        Assert.Equal(200, Assert.Single(_requests.Seen, r => r.Url.EndsWith("/g7", StringComparison.Ordinal)).Status);
        Assert.Equal(TestCourses.Bundle(6), File.ReadAllBytes(DataFile(6)));
        Assert.Equal(TestCourses.Bundle(7, "Rebuilt"), File.ReadAllBytes(DataFile(7)));
    }
}
