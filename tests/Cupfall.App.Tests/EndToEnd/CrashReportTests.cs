/*
 * Crashes the game in a process of its own through a script, then starts it again on the same data
 * folder. The first run must exit with an error and leave exactly one readable report waiting. The
 * second must log that report with its message, exit normally and move it among the seen ones, so
 * the order of the two runs matters.
 */
using Cupfall.App.Tests.Support;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>A game that crashes leaves a report a person can read, and the next start says so.</summary>
public sealed class CrashReportTests
{
    [Theory]
    [InlineData("worker", "Crash provoked by a script on a worker thread.", "Thread: script crash")]
    [InlineData("main", "Crash provoked by a script on the main thread.", "Thread: (unnamed)")]
    public void A_crash_leaves_a_report_and_the_next_start_announces_it(string where, string message, string thread)
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var script = scratch.File("crash.script");
        File.WriteAllText(script, $"wait-scene 1 10\ncrash {where}\n");

        // An unhandled exception ends its whole process, so the crash is provoked in a child
        // process and not in the test's own.
        var (exitCode, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--headless", "--data-dir", data, "--seed", "3", "--script", script], withScreen: false),
            TimeSpan.FromSeconds(60));

        Assert.NotEqual(0, exitCode);
        // Assert.Single also returns the element, so the path checked in the error output is that
        // of the one waiting report.
        var report = Assert.Single(CrashReports.Waiting(data));
        Assert.Contains($"crash report written to {report}", errors, StringComparison.Ordinal);
        var text = File.ReadAllText(report);
        Assert.StartsWith("Cupfall crash report", text, StringComparison.Ordinal);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", text);
        Assert.Contains("Version: 0.1.0", text, StringComparison.Ordinal);
        Assert.Contains(thread, text, StringComparison.Ordinal);
        Assert.Contains("Exception: System.InvalidOperationException: " + message, text, StringComparison.Ordinal);
        Assert.Contains("   at ", text, StringComparison.Ordinal);
        Assert.Contains("[INFO] Cupfall 0.1.0 starting", text, StringComparison.Ordinal);

        var next = AppRun.Headless(data, "expect-log \"A crash report is waiting\"\nquit\n", scratch);

        Assert.Equal(0, next.ExitCode);
        Assert.Contains("A crash report is waiting: ", next.Errors, StringComparison.Ordinal);
        Assert.Contains(message, next.Errors, StringComparison.Ordinal);
        // The announced report is moved, not deleted: none waits any more, and one file lies in
        // the seen folder.
        Assert.Empty(CrashReports.Waiting(data));
        Assert.Single(Directory.GetFiles(Path.Combine(CrashReports.FolderOf(data), CrashReports.SeenFolderName)));
    }
}
