/*
 * Follows a crash report from writing to clearing away. CrashReporter.Write puts a report in a
 * folder under the data path, and CrashReports.AnnounceWaiting, meant for the next start, logs a
 * warning for it and moves it to where seen reports are kept. The tests share a fixed clock,
 * because file names and report texts are made from the time, and a temporary data folder that is
 * removed after each test. Thrown supplies an exception with a real stack.
 */
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tests.Diagnostics;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// The milliseconds are not zero, so the tests can see that they reach both the file name and
    /// the report.
    /// </summary>
    private static readonly DateTimeOffset s_time = new(2026, 12, 23, 10, 44, 42, 123, TimeSpan.Zero);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_report_holds_time_version_thread_stack_and_the_last_log_lines()
    {
        var log = new MemoryLog(() => s_time);
        for (var i = 1; i <= CrashReporter.LogLinesInReport + 5; i++)
        {
            ((ILog)log).Info($"line {i}");
        }

        var reporter = new CrashReporter(_data.Path, "Cupfall", "1.2.3", log, log, () => s_time);
        // The thread is never started; it is there to give the report a name and an id.
        var path = reporter.Write(Thrown(), new Thread(() => { }) { Name = "loader" });

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(CrashReports.FolderOf(_data.Path), "crash-20261223-104442-123.txt"), path);
        var text = File.ReadAllText(path);
        Assert.StartsWith("Cupfall crash report", text, StringComparison.Ordinal);
        Assert.Contains("Time: 2026-12-23 10:44:42.123 +00:00", text, StringComparison.Ordinal);
        Assert.Contains("Version: 1.2.3", text, StringComparison.Ordinal);
        Assert.Contains("Thread: loader (id ", text, StringComparison.Ordinal);
        Assert.Contains("Exception: System.InvalidOperationException: the course list is empty", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Contains($"Last log lines ({CrashReporter.LogLinesInReport}):", text, StringComparison.Ordinal);
        Assert.Contains("10:44:42.123 [INFO] line 55", text, StringComparison.Ordinal);
        Assert.Contains("[INFO] line 6\n", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.DoesNotContain("[INFO] line 5\n", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);

        // A second crash in the same millisecond does not overwrite the first report.
        Assert.NotEqual(path, reporter.Write(Thrown(), Thread.CurrentThread));
    }

    [Fact]
    public void The_next_start_announces_each_waiting_report_once_and_keeps_it_for_reading()
    {
        var log = new MemoryLog();
        var reporter = new CrashReporter(_data.Path, "Cupfall", "1.2.3", log, log, () => s_time);
        // Writing at the crash and announcing at the next start are separate steps that share
        // nothing but the data folder.
        var written = reporter.Write(Thrown(), Thread.CurrentThread)!;

        var announced = Assert.Single(CrashReports.AnnounceWaiting(_data.Path, log));

        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(
            $"A crash report is waiting: {announced} (crashed at 2026-12-23 10:44:42.123 +00:00: System.InvalidOperationException: the course list is empty).",
            warning.Message);
        // The report has moved, not gone: the old path is empty and the announced path holds the
        // text. That move is why the second call below finds nothing to announce.
        Assert.False(File.Exists(written));
        Assert.Contains("the course list is empty", File.ReadAllText(announced), StringComparison.Ordinal);
        Assert.Empty(CrashReports.AnnounceWaiting(_data.Path, log));
        Assert.Equal(1, log.CountAt(LogLevel.Warning));
    }

    [Fact]
    public void A_file_where_the_reports_go_is_said_at_start_and_left_as_it_is()
    {
        var log = new MemoryLog();
        var inTheWay = CrashReports.FolderOf(_data.Path);
        // A plain file takes the folder's name, so the report folder cannot be created.
        File.WriteAllText(inTheWay, "someone's notes");

        Assert.Empty(CrashReports.AnnounceWaiting(_data.Path, log));
        var reporter = new CrashReporter(_data.Path, "Cupfall", "1", log, log, () => s_time);

        // Checked before Write is called, so this one entry comes from the start-up steps alone.
        var warning = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Warning, $"Crash reports cannot be kept in {inTheWay}: a file of that name is in the way."), (warning.Level, warning.Message));
        // With nowhere to write, the result is null and not an exception, which would hide the
        // crash being reported.
        Assert.Null(reporter.Write(Thrown(), Thread.CurrentThread));
        Assert.Equal("someone's notes", File.ReadAllText(inTheWay));
    }

    [Fact]
    public void Only_the_newest_seen_reports_are_kept()
    {
        var log = new MemoryLog();
        var time = s_time;
        // The lambda reads the local variable at each call, so changing it in the loop moves the
        // reporter's clock.
        var reporter = new CrashReporter(_data.Path, "Cupfall", "1", log, log, () => time);
        for (var i = 0; i < CrashReports.SeenKept + 3; i++)
        {
            time = s_time.AddMinutes(i);
            reporter.Write(Thrown(), Thread.CurrentThread);
        }

        CrashReports.AnnounceWaiting(_data.Path, log);

        var seen = Directory.GetFiles(Path.Combine(CrashReports.FolderOf(_data.Path), CrashReports.SeenFolderName)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(CrashReports.SeenKept, seen.Count);
        // Reports were made one minute apart from 10:44:42, three more than are kept. Those of
        // 10:44, 10:45 and 10:46 are gone, so the oldest left is 10:47:42. Sorting by name sorts
        // by time because the stamps have a fixed width.
        Assert.EndsWith("crash-20261223-104742-123.txt", seen[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The exception is thrown and caught, not just created, because its stack trace is filled in
    /// by the throw. The first test looks for this method's name in the report.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("the course list is empty");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
