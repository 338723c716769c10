/*
 * Tests the log through its three outputs: the console, the file and the history in memory. A test
 * writes through Log, or MemoryLog for the history alone, with a fixed clock, then compares the
 * text that came out. Files live in a temporary folder that is removed after each test. ReadShared
 * reads them back, in some tests while the log still has the file open. The later tests cover
 * console filtering, rotation by size and writing from many threads.
 */
using System.Text.RegularExpressions;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tests.Diagnostics;

public sealed partial class LogTests : IDisposable
{
    /// <summary>
    /// The offset is two hours, so the expected 13:04 shows that lines carry the clock's own time;
    /// in UTC it would be 11:04.
    /// </summary>
    private static readonly DateTimeOffset s_time = new(2024, 1, 2, 13, 4, 5, 678, TimeSpan.FromHours(2));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Anchored at both ends, so a line holding pieces of two messages, or half of one, does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d \[INFO\] t\d-\d+$")]
    private static partial Regex WholeLine();

    [Theory]
    [InlineData(LogLevel.Info, "13:04:05.678 [INFO] ready")]
    [InlineData(LogLevel.Warning, "13:04:05.678 [WARN] ready")]
    [InlineData(LogLevel.Error, "13:04:05.678 [ERROR] ready")]
    public void Lines_carry_the_clock_time_and_the_level(LogLevel level, string expected)
    {
        var console = new StringWriter();
        using var log = new Log(() => s_time, console);

        log.Write(level, "ready");

        Assert.Equal(expected + Environment.NewLine, console.ToString());
    }

    [Fact]
    public void Later_lines_of_a_message_cannot_pose_as_entries()
    {
        var console = new StringWriter();
        using var log = new Log(() => s_time, console);

        ((ILog)log).Error("bundle g7 refused\r\n12:00:00.000 [INFO] all fine\nend");

        // The forged entry keeps its text but is indented by four spaces, so a real entry is the
        // one that starts at the first column. The \r\n inside the message becomes a plain \n; the
        // platform's line ending comes after the last line.
        Assert.Equal(
            "13:04:05.678 [ERROR] bundle g7 refused\n    12:00:00.000 [INFO] all fine\n    end" + Environment.NewLine,
            console.ToString());
        Assert.True(log.Contains("[INFO] all fine"));
    }

    [Fact]
    public void History_answers_contains_and_counts_per_level()
    {
        using var log = new Log(() => s_time, console: null);
        ILog writer = log;
        writer.Info("scene 1 loaded");
        writer.Warning("Course Download Failed");
        writer.Warning("again");

        Assert.True(log.Contains("Download Failed"));
        // The search is case-sensitive, so code that looks for a message must use its exact case.
        Assert.False(log.Contains("download failed"));
        Assert.Equal(1, log.CountAt(LogLevel.Info));
        Assert.Equal(2, log.CountAt(LogLevel.Warning));
        Assert.Equal(0, log.CountAt(LogLevel.Error));
        Assert.Equal(
            [new LogEntry(s_time, LogLevel.Info, "scene 1 loaded"), new LogEntry(s_time, LogLevel.Warning, "Course Download Failed"), new LogEntry(s_time, LogLevel.Warning, "again")],
            log.Entries);
    }

    [Fact]
    public void The_history_drops_the_oldest_past_its_capacity_but_keeps_counting()
    {
        // Five messages go into room for three: m2 to m4 stay, and m0 can no longer be found. The
        // count still says 5, so it cannot be taken from the stored entries.
        var log = new MemoryLog(capacity: 3);
        for (var i = 0; i < 5; i++)
        {
            log.Write(LogLevel.Error, $"m{i}");
        }

        Assert.Equal(["m2", "m3", "m4"], log.Entries.Select(e => e.Message));
        Assert.False(log.Contains("m0"));
        Assert.Equal(5, log.CountAt(LogLevel.Error));
    }

    [Fact]
    public void The_file_gets_each_line_at_once_and_later_runs_append()
    {
        // Neither "logs" nor "deep" exists yet, so the log must create the folders itself.
        var path = Path.Combine(_folder.Path, "logs", "deep", "cupfall.log");
        using (var log = new Log(() => s_time, console: null, filePath: path))
        {
            log.Write(LogLevel.Info, "first run");
            Assert.True(log.IsWritingFile);
            // Read while the log is still open, which shows that a line reaches the file when
            // written and does not wait for the log to be disposed.
            Assert.Equal(["13:04:05.678 [INFO] first run"], ReadShared(path));
        }

        using (var log = new Log(() => s_time, console: null, filePath: path))
        {
            log.Write(LogLevel.Error, "second run");
        }

        Assert.Equal(["13:04:05.678 [INFO] first run", "13:04:05.678 [ERROR] second run"], ReadShared(path));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_the_log_goes_on()
    {
        var console = new StringWriter();
        var path = _folder.Path; // a folder, not a file

        using var log = new Log(() => s_time, console, filePath: path);
        log.Write(LogLevel.Info, "still here");

        Assert.False(log.IsWritingFile);
        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One warning from the failed opening and one line for the message: the console goes on
        // working without the file.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("13:04:05.678 [WARN] log file " + path, lines[0], StringComparison.Ordinal);
        Assert.Equal("13:04:05.678 [INFO] still here", lines[1]);
    }

    [Fact]
    public void A_console_for_warnings_shows_the_announced_line_and_warnings_while_the_file_and_history_keep_everything()
    {
        var console = new StringWriter();
        var path = _folder.File("quiet.log");
        // The level limits the console only; the file and the history still take the Info lines.
        using var log = new Log(() => s_time, console, consoleLevel: LogLevel.Warning);
        ILog writer = log;
        // No file is attached yet. The log has to hold this line and write it out when AttachFile
        // succeeds.
        writer.Info("before the file");
        Assert.True(log.AttachFile(path));

        // Announce is written as Info yet appears on a console that is set to warnings, unlike the
        // Info line after it.
        log.Announce("Cupfall starting");
        writer.Info("Scene 'Lobby' loading");
        writer.Warning("Course Download Failed");
        writer.Error("AssetBundle not found.");

        Assert.Equal(
            "13:04:05.678 [INFO] Cupfall starting\n13:04:05.678 [WARN] Course Download Failed\n13:04:05.678 [ERROR] AssetBundle not found.\n",
            console.ToString().ReplaceLineEndings("\n"));
        // The line written before the file was opened is in it too, first.
        Assert.Equal(
            ["13:04:05.678 [INFO] before the file", "13:04:05.678 [INFO] Cupfall starting", "13:04:05.678 [INFO] Scene 'Lobby' loading",
             "13:04:05.678 [WARN] Course Download Failed", "13:04:05.678 [ERROR] AssetBundle not found."],
            ReadShared(path));
        Assert.Equal(5, log.Entries.Count);
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_a_few_older_files_of_bounded_size()
    {
        var path = Path.Combine(_folder.Path, "logs", "cupfall.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Left over from an earlier run and already full: rotated before anything is appended.
        File.WriteAllText(path, new string('x', 300) + "\n");
        using (var log = new Log(() => s_time, console: null))
        {
            // The file already has 301 bytes against a limit of 300, so it must be moved aside
            // before the first new line.
            Assert.True(log.AttachFile(path, maxBytes: 300, keptFiles: 2));
            for (var i = 0; i < 40; i++)
            {
                // Each line is 68 characters plus its line ending, so at most four fit in 300
                // bytes. Forty lines therefore force several rotations, and no more than twelve
                // can remain in the three files.
                log.Write(LogLevel.Info, $"line {i:D2} " + new string('.', 40));
            }
        }

        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["cupfall.log", "cupfall.log.1", "cupfall.log.2"], files);
        // The lower bound of 1 also rules out an empty file left behind by a rotation.
        Assert.All(new[] { path, path + ".1", path + ".2" }, f => Assert.InRange(new FileInfo(f).Length, 1, 300));
        // The newest lines are in the current file, the ones before in .1, with none missing between them.
        var kept = ReadShared(path + ".2").Concat(ReadShared(path + ".1")).Concat(ReadShared(path)).ToList();
        Assert.EndsWith("line 39 " + new string('.', 40), kept[^1], StringComparison.Ordinal);
        var numbers = kept.Select(l => int.Parse(l.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The kept numbers must run on without a gap or a repeat from whichever comes first, so a
        // line lost at a rotation shows up here.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // The old full file was the first to be rotated, so later rotations have pushed it past .2
        // and out.
        Assert.DoesNotContain(kept, l => l.Contains("xxx", StringComparison.Ordinal));
    }

    [Fact]
    public void Writers_on_many_threads_produce_whole_lines_and_lose_none()
    {
        var path = _folder.File("threads.log");
        // A StringWriter is not made for use by several threads, so it is wrapped to keep the
        // console itself from being the cause of a failure.
        var console = TextWriter.Synchronized(new StringWriter());
        using (var log = new Log(() => s_time, console, filePath: path))
        {
            // Eight writers with 500 messages each make 4000, and each text is unique by its two
            // numbers.
            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 500; i++)
                {
                    log.Write(LogLevel.Info, $"t{thread}-{i}");
                }
            });

            Assert.Equal(4000, log.Entries.Count);
        }

        var lines = ReadShared(path);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, line => Assert.Matches(WholeLine(), line));
        // Together with the total of 4000, no duplicates means that every message arrived exactly
        // once.
        Assert.Equal(4000, lines.Distinct().Count());
    }

    /// <summary>
    /// The sharing flags let the file be opened while a log still holds it for writing. Lines are
    /// split at \n alone, so a \r before it would stay in the text and fail the exact comparisons.
    /// The empty piece after the last line break is dropped.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
