/*
 * Compares the text a run writes to its error stream, which is the player's console, with the log
 * file under the data folder. Most runs go through AppRunner inside the test process with string
 * writers as streams. Where the user's permissions or the real standard output matter, the game is
 * started as a separate process instead. Each test has a scratch data folder of its own, prepared
 * before the start because the log file is opened as the run begins.
 */
using Cupfall.App.Tests.Support;
using Cupfall.Engine.Content;
using Cupfall.Tools;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>What a player's console shows of a run, and what the log file in the data folder keeps.</summary>
public sealed class ConsoleAndLogFileTests
{
    private const string ToTheLobby = "wait-scene 1 10\nquit\n";
    /// <summary>
    /// Matches the front of a log line, such as "12:34:56.789 [INFO] ": a clock time with
    /// milliseconds, then the level in brackets.
    /// </summary>
    private const string LogLine = @"^\d\d:\d\d:\d\d\.\d{3} \[(INFO|WARN|ERROR)\] ";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_start_line_warnings_and_errors_and_the_file_everything(bool verbose)
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");

        var (code, errors) = Run(scratch, data, verbose);

        Assert.True(code == 0, errors);
        var console = Lines(errors);
        var file = Lines(File.ReadAllText(AppRunner.LogFilePath(data)));
        // The start line is an INFO line that shows even when the run is not verbose. The seed 7
        // in it is the one the Run helper passes.
        Assert.StartsWith($"[INFO] Cupfall 0.1.0 starting; data folder {data}; seed 7; full log in {AppRunner.LogFilePath(data)}.", Untimed(console[0]), StringComparison.Ordinal);
        Assert.Contains(file, l => l.EndsWith("[INFO] Scene 'Lobby' loading", StringComparison.Ordinal));
        Assert.All(file, l => Assert.Matches(LogLine, l));
        if (verbose)
        {
            // The clock times are compared too, so both places must receive the same finished line
            // and not two separately stamped ones.
            Assert.Equal(file, console);
        }
        else
        {
            // Skip(1) leaves out the start line, the one INFO line allowed here.
            Assert.DoesNotContain(console.Skip(1), l => l.Contains("[INFO]", StringComparison.Ordinal));
            // Every warning and error of the run reached the console, in order.
            Assert.Equal(file.Where(l => !l.Contains("[INFO]", StringComparison.Ordinal)), console.Skip(1));
        }
    }

    [Fact]
    public void A_logs_folder_that_cannot_be_made_costs_one_warning_and_the_run_goes_on_on_the_console()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // A plain file already bearing the folder's name makes creating the folder fail. Its text
        // is checked at the end to show that the run did not replace it.
        File.WriteAllText(Path.Combine(data, AppRunner.LogFolderName), "in the way");

        var (code, errors) = Run(scratch, data, verbose: false);

        Assert.True(code == 0, errors);
        var console = Lines(errors);
        // Without a log file the start line ends in "; no log file." and does not name the path,
        // which leaves the warning as the single line that contains it.
        var logWarnings = console.Where(l => l.Contains(AppRunner.LogFilePath(data), StringComparison.Ordinal)).ToList();
        Assert.Single(logWarnings);
        Assert.Contains("[WARN] log file ", logWarnings[0], StringComparison.Ordinal);
        Assert.Contains(console, l => l.EndsWith("; no log file.", StringComparison.Ordinal));
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(data, AppRunner.LogFolderName)));
    }

    [SkippableFact]
    public void A_logs_folder_the_player_may_not_write_costs_one_warning_and_the_run_goes_on()
    {
        var whyNot = Unprivileged.WhyNot();
        // A non-null answer is the reason this machine cannot run the test, and it is reported as
        // a skip instead of a failure.
        Skip.If(whyNot is not null, whyNot);
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var logs = Path.Combine(data, AppRunner.LogFolderName);
        Directory.CreateDirectory(logs);
        // The bits are 777 for the data folder and 555 for the logs folder: the game can write its
        // data, and can list and enter the logs folder, but cannot create a file in it.
        Unprivileged.SetMode(data, (UnixFileMode)0b111_111_111);
        Unprivileged.SetMode(logs, (UnixFileMode)0b101_101_101);
        var script = scratch.File("lobby.script");
        File.WriteAllText(script, ToTheLobby);

        // Permission bits are checked against the user a process runs as, so this run cannot use
        // the Run helper, which stays inside the test's own process.
        var (code, _, errors) = AppProcess.Run(Unprivileged.Game("--headless", "--data-dir", data, "--script", script), TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        var warning = Assert.Single(Lines(errors), l => l.Contains(AppRunner.LogFilePath(data), StringComparison.Ordinal) && !l.Contains("[INFO]", StringComparison.Ordinal));
        Assert.Contains("[WARN] log file ", warning, StringComparison.Ordinal);
        Assert.Contains("logging to the console only", warning, StringComparison.Ordinal);
        Assert.Contains(Lines(errors), l => l.EndsWith("; no log file.", StringComparison.Ordinal));
        // The folder exists but has stayed empty, so no log file was begun before the run fell
        // back to the console.
        Assert.Empty(Directory.GetFileSystemEntries(logs));
    }

    [Fact]
    public void Raylibs_own_lines_stay_off_standard_output_where_script_prints_go()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // A chosen picture from an earlier run is decoded at start by raylib's image loader, which once printed
        // "INFO: IMAGE: Data loaded successfully" to standard output.
        var picture = Path.Combine(data, "profilepic.png");
        // The size 8 by 8 comes back in the "(8x8 " of the log line expected at the end.
        File.WriteAllBytes(picture, PngWriter.Encode(new PixelImage(8, 8)));
        // Stores a profile whose profileUrl points at the picture, which makes the next start load
        // it. With three dollar signs the JSON braces stay literal and only the triple-braced part
        // is filled in.
        Assert.Equal(0, PrefsTool.Run(["set", "NewProfileData", $$$"""{"ID":0,"Username":"Guest4","Coins":10000,"Diamonds":250,"profileUrl":"{{{picture}}}","profilePic":{"instanceID":0},"ISBot":false,"ScoreData":{"HitCounter":0,"WinCounter":0}}""", "--data-dir", data], TextWriter.Null, TextWriter.Null));
        var script = scratch.File("print.script");
        File.WriteAllText(script, "wait-scene 1 10\nprint-value GS.Inst._Playerinfo.Username\nquit\n");

        // raylib is native code and writes to the standard output of the process, past any
        // TextWriter handed to AppRunner, so only a real process with captured output can show a
        // stray line.
        var (code, output, errors) = AppProcess.Run(AppProcess.StartInfo(["--headless", "--data-dir", data, "--script", script], withScreen: false), TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        // The output must equal the one printed value, so any extra line fails. The log check
        // after it proves that the picture really was decoded and the quiet was not for want of a
        // message.
        Assert.Equal("GS.Inst._Playerinfo.Username=Guest4\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("[INFO] raylib: IMAGE: Data loaded successfully (8x8 ", File.ReadAllText(AppRunner.LogFilePath(data)), StringComparison.Ordinal);
    }

    private static (int Code, string Errors) Run(TempFolder scratch, string data, bool verbose)
    {
        // Standard output is thrown away and the error writer plays the console, so the returned
        // text is what a player would see there.
        var script = scratch.File("lobby.script");
        File.WriteAllText(script, ToTheLobby);
        var stderr = new StringWriter();
        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = data, Seed = 7, ScriptFile = script, Verbose = verbose }, TextWriter.Null, stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// Line ends are unified and empty lines dropped, so that console and file text can be compared
    /// line by line.
    /// </summary>
    private static List<string> Lines(string text) =>
        [.. text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// The clock time takes 12 characters and the space after it one more: "12:34:56.789 [INFO] x"
    /// becomes "[INFO] x". A line of 13 characters or fewer is returned as it is.
    /// </summary>
    private static string Untimed(string line) => line.Length > 13 ? line[13..] : line;
}
