/*
 * Plays a faulty HTTP server over a raw TcpListener and checks that the game's course download
 * copes with it. A test first starts Serve in the background with a chosen header and behaviour,
 * then DownloadCourse6 boots the world and runs the download routine to its end. After that the
 * test reads the log, the data folder and the course count. An older g6 file is put in place
 * beforehand, so each test can show that a failed download leaves it alone.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>Downloads from a server that misbehaves at the socket level: a body cut short, a server that stalls.</summary>
public sealed class BrokenServerTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Prefix reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly GameWorld _world = new();
    // Long enough that a busy machine never times out a server that answers; the stall test shortens it.
    private readonly HttpService _web = new() { IdleTimeout = TimeSpan.FromSeconds(60) };
    private readonly CancellationTokenSource _stop = new();

    public BrokenServerTests()
    {
        _listener.Start();
        _world.Loop.Services.Add(_web);
    }

    public void Dispose()
    {
        // Cancelled first, so the serving loop's pending accept, read or delay ends before the
        // listener and the client go away.
        _stop.Cancel();
        _listener.Stop();
        _world.Dispose();
        _web.Dispose();
    }

    private string Prefix => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/courses/";

    /// <summary>Answers every connection with headers promising 4000 bytes, then <paramref name="then"/>.</summary>
    private void Serve(Func<NetworkStream, Task> then) =>
        Serve("HTTP/1.1 200 OK\r\nContent-Length: 4000\r\nContent-Type: application/zip\r\n\r\n", then);

    /// <summary>
    /// Serves one connection at a time and keeps accepting, so a retry is answered too. The request
    /// is read but not looked at. Leaving the loop body disposes the client, which closes the
    /// connection; that is what ends a body early when fewer bytes were sent than promised.
    /// </summary>
    private void Serve(string head, Func<NetworkStream, Task> then) => _ = Task.Run(async () =>
    {
        while (!_stop.IsCancellationRequested)
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            var stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer, _stop.Token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await then(stream);
        }
    });

    private void DownloadCourse6()
    {
        _world.BootToLobby();
        File.WriteAllText(Path.Combine(_world.DataDir, "g6"), "kept from before");
        _world.Gs.UrlBundleDownload = Prefix;
        // Shortens the pause between tries, so that the retry does not hold up the test.
        _world.Gs.DownloadRetryDelaySeconds = 0.1f;
        var run = _world.Gs.StartRoutine(_world.Gs.DownloadAssetBundlesinFile(6, 6));
        _world.RunUntilReal(() => !run.IsRunning);
    }

    [Fact]
    public void A_body_cut_short_is_tried_again_then_neither_stored_nor_counted()
    {
        // Sends 100 of the 4000 promised bytes and returns, so the connection closes with 3900
        // missing.
        Serve(async s => await s.WriteAsync(new byte[100], _stop.Token));
        DownloadCourse6();
        AssertNothingStored("response ended prematurely");
    }

    [Fact]
    public void A_server_that_stalls_mid_body_times_out_and_the_game_goes_on()
    {
        _web.IdleTimeout = TimeSpan.FromMilliseconds(300);
        Serve(async s =>
        {
            await s.WriteAsync(new byte[100], _stop.Token);
            // Holds the connection open without sending. The continuation absorbs the
            // cancellation, so the handler returns normally at Dispose. Until then the loop
            // accepts nobody else, so the second try connects but gets no answer and must run into
            // the same idle timeout.
            await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        });
        DownloadCourse6();
        AssertNothingStored("the server sent nothing for 0.3 s");
    }

    [Fact]
    public void A_redirect_to_plain_http_elsewhere_is_one_log_line_and_not_tried_again()
    {
        Serve("HTTP/1.1 302 Found\r\nLocation: http://198.51.100.7/courses/g6\r\nContent-Length: 0\r\n\r\n", _ => Task.CompletedTask);
        DownloadCourse6();

        // Exactly one such line means one try, where the other faults here leave two.
        var line = Assert.Single(_world.Log.Entries, e => e.Message.StartsWith("Course 6 could not", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("redirected to another host (198.51.100.7)", line.Message, StringComparison.Ordinal);
        Assert.Equal("kept from before", File.ReadAllText(Path.Combine(_world.DataDir, "g6")));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
    }

    private void AssertNothingStored(string why)
    {
        var warnings = _world.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Course 6 could not", StringComparison.Ordinal)).ToList();
        // One warning for the first try and one for the single retry, both with the same reason.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(why, w.Message, StringComparison.Ordinal));
        Assert.Equal("kept from before", File.ReadAllText(Path.Combine(_world.DataDir, "g6")));
        Assert.Empty(Directory.GetFiles(_world.DataDir, "*.part"));
        Assert.Equal(5, _world.Gs.IhaveBundleNum);
        Assert.Contains("Downloading stopped at course 6; playing with the courses held (5).", _world.Log.Entries.Select(e => e.Message));
        Assert.Equal(1, _world.ActiveSceneIndex);
    }
}
