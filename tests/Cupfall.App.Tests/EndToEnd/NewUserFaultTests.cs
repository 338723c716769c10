/*
 * Provokes start-up, storage, command-line and script faults and checks that each ends with its
 * own message and exit code, without damage to what was stored. Faults that depend on file
 * permissions run the game as a child process under an unprivileged user and are skipped where
 * that cannot be done. Others call AppRunner in the test's process or go through AppRun. Exit
 * codes seen here are 1 for a failed script, 2 for usage, 4 for a refused prefs write, 5 for an
 * unusable data folder and 6 for unsaved progress.
 */
using Cupfall.App.Tests.Support;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>What a new player met trying the game, each answered with one clear line and its own exit code.</summary>
public sealed class NewUserFaultTests
{
    /// <summary>
    /// Applies to each child process separately, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Equals mode 755: the owner may do everything, while other users may list and enter the
    /// folder but not create, replace or delete files in it.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Blank lines are dropped and the rest trimmed before counting. The expected text need only be
    /// contained, so callers may pass just the start of a message.
    /// </summary>
    private static void AssertOneLine(string errors, string expected)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{errors}");
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_data_folder_this_user_cannot_write_is_one_line_and_exit_5_but_prefs_can_still_read_it()
    {
        // WhyNot gives null when the test can run as an unprivileged user, and otherwise the
        // reason shown for the skip.
        var whyNot = Unprivileged.WhyNot();
        Skip.If(whyNot is not null, whyNot);
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        // The store is saved before the mode is set, so the folder and its file already exist when
        // the folder is closed to other users.
        var store = PreferencesStore.Open(Path.Combine(data, PreferencesStore.FileName), new MemoryLogSink());
        store.SetString("PlayerName", "Ada");
        store.Save();
        Unprivileged.SetMode(data, ReadOnlyFolder);

        var game = AppProcess.Run(Unprivileged.Game("--headless", "--data-dir", data), Timeout);
        var get = AppProcess.Run(Unprivileged.Game("prefs", "get", "PlayerName", "--data-dir", data), Timeout);
        var list = AppProcess.Run(Unprivileged.Game("prefs", "list", "--data-dir", data), Timeout);
        var set = AppProcess.Run(Unprivileged.Game("prefs", "set", "PlayerName", "Bea", "--data-dir", data), Timeout);

        Assert.Equal(5, game.ExitCode);
        AssertOneLine(game.Errors, $"cupfall: cannot write to the data folder {data}: permission denied");
        Assert.Equal((0, "Ada"), (get.ExitCode, get.Output.Trim()));
        Assert.Equal((0, "PlayerName=Ada"), (list.ExitCode, list.Output.Trim()));
        Assert.Equal("", get.Errors + list.Errors);
        // The same refusal has two codes: 5 when the game starts and 4 from the prefs tool.
        Assert.Equal(4, set.ExitCode);
        AssertOneLine(set.Errors, $"prefs: cannot write to the data folder {data}: permission denied");
        // The refused set must leave the old value in the file, not "Bea" and not a truncated
        // store.
        Assert.Contains("\"Ada\"", File.ReadAllText(Path.Combine(data, PreferencesStore.FileName)), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void An_unwritable_default_data_folder_is_named_in_its_line()
    {
        var whyNot = Unprivileged.WhyNot();
        Skip.If(whyNot is not null, whyNot);
        using var scratch = new TempFolder();
        var home = scratch.File("home");
        Directory.CreateDirectory(home);
        Unprivileged.SetMode(home, ReadOnlyFolder);
        var start = Unprivileged.Game("--headless");
        // The default folder is derived from HOME only while XDG_DATA_HOME is unset; a value
        // inherited from the test's environment would lead the game away from the read-only home.
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");

        var (code, _, errors) = AppProcess.Run(start, Timeout);

        Assert.Equal(5, code);
        AssertOneLine(errors, $"cupfall: cannot write to the data folder {Path.Combine(home, ".local", "share", "Cupfall")}: permission denied");
    }

    [Fact]
    public void A_data_folder_path_that_is_a_file_is_one_line_and_exit_5()
    {
        using var scratch = new TempFolder();
        var file = scratch.File("not-a-folder");
        File.WriteAllText(file, "x");
        var stderr = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = file }, TextWriter.Null, stderr);

        Assert.Equal(AppRunner.ExitDataFolderUnwritable, code);
        AssertOneLine(stderr.ToString(), $"cupfall: cannot write to the data folder {file}: ");
        // The file in the folder's place must be neither replaced nor written to.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [SkippableFact]
    public void A_lock_that_fails_for_another_reason_than_a_running_game_is_not_called_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the path length limit used here is Linux's");
        using var scratch = new TempFolder();
        // A folder the system can make whose lock file's path is longer than it allows; a read-only disk
        // fails the same way (tried by hand with a read-only mount).
        var data = scratch.Path;
        // Each pass adds 201 characters, a separator and a 200-letter name, because Linux limits a
        // single name to 255 bytes. A start of 30 characters reaches 4050 after 20 passes.
        while (data.Length < 3900)
        {
            data = Path.Combine(data, new string('d', 200));
        }

        // Fills the path up to 4090 characters: from 4050, a separator and 39 letters. Linux
        // allows 4095, so the folder can be made, but the lock file's name no longer fits behind
        // it.
        data = Path.Combine(data, new string('e', 4090 - data.Length - 1));
        Directory.CreateDirectory(data);
        var stderr = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = data }, TextWriter.Null, stderr);

        Assert.Equal(AppRunner.ExitDataFolderUnwritable, code);
        AssertOneLine(stderr.ToString(), $"cupfall: cannot write to the data folder {data}: ");
    }

    [Fact]
    public void Preferences_that_cannot_be_read_end_the_start_with_one_line_and_exit_5_not_a_crash()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var inTheWay = Path.Combine(data, PreferencesStore.FileName);
        // Creates a folder where the preferences file belongs, with another inside it, so that the
        // last assertion can show nothing was cleared away.
        Directory.CreateDirectory(Path.Combine(inTheWay, "notes"));
        var stderr = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = data }, TextWriter.Null, stderr);

        Assert.Equal(AppRunner.ExitDataFolderUnwritable, code);
        // Only the last line is compared, because the run may log other lines before it fails.
        var last = stderr.ToString().Trim().Split('\n')[^1];
        Assert.Equal($"cupfall: cannot read the saved preferences {inTheWay}: a folder of that name is in the way", last);
        Assert.True(Directory.Exists(Path.Combine(inTheWay, "notes")));
    }

    /// <summary>
    /// The first value is the expected output; xUnit gathers the remaining ones into args.
    /// </summary>
    [Theory]
    [InlineData("cupfall: unknown option '--fly'\nsee cupfall --help\n", "--fly")]
    [InlineData("cupfall: --data-dir is given more than once\nsee cupfall --help\n", "--data-dir", "A", "--data-dir", "B")]
    [InlineData("prefs: unknown command 'frob'\nsee cupfall prefs --help\n", "prefs", "frob")]
    public void A_usage_error_prints_its_one_line_and_a_pointer_to_the_help_not_the_whole_help(string told, params string[] args)
    {
        var (code, output, errors) = AppProcess.Run(AppProcess.StartInfo(args, withScreen: false), Timeout);

        Assert.Equal(2, code);
        Assert.Equal(told, errors.ReplaceLineEndings("\n"));
        Assert.Equal("", output);
    }

    /// <summary>
    /// A value of blanks counts as empty too. Falling back to the default would make the game use a
    /// folder the player did not name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--log-file", "")]
    public void An_empty_value_is_a_usage_error_not_the_default_folder(string option, string value)
    {
        var (code, _, errors) = AppProcess.Run(AppProcess.StartInfo(["--headless", option, value], withScreen: false), Timeout);

        Assert.Equal(2, code);
        Assert.Contains($"cupfall: {option} needs a value, not an empty one", errors, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_profile_that_cannot_be_saved_shows_a_toast_retries_and_ends_the_run_with_exit_6()
    {
        var whyNot = Unprivileged.WhyNot();
        Skip.If(whyNot is not null, whyNot);
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // Anyone may add files to a sticky folder but not replace root's: the game starts, locks the folder
        // and reads the store, and every save is refused.
        File.WriteAllText(Path.Combine(data, PreferencesStore.FileName), "{}");
        Unprivileged.SetMode(data, ReadOnlyFolder | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit);
        var script = scratch.File("save.script");
        File.WriteAllText(script, "wait 0.2\nexpect-text could not be saved\nwait-scene 1 10\nexpect-log Toast: Your progress could not be saved.\nquit\n");
        var failing = scratch.File("expect-saved.script");
        File.WriteAllText(failing, "wait-scene 1 10\nexpect-saved\n");

        // Both runs share the folder. The first script succeeds, so the unsaved progress decides
        // its code, 6; in the second, expect-saved fails and the script's code, 1, is the one
        // reported.
        var run = AppProcess.Run(Unprivileged.Game("--headless", "--data-dir", data, "--script", script), Timeout);
        var check = AppProcess.Run(Unprivileged.Game("--headless", "--data-dir", data, "--script", failing), Timeout);

        Assert.True(run.ExitCode == 6, run.Errors);
        // The log must name the failure once for the run, however many saves were refused.
        Assert.Equal(1, Count(run.Errors, "Could not save the progress"));
        Assert.Contains("ended with progress that could not be saved", run.Errors, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, PreferencesStore.FileName)));
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("expect-saved: the profile could not be saved", check.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait-scene \"Lobby 10", "line 1: a quote is not closed")]
    [InlineData("wait abc", "line 1: seconds 'abc' is not a number")]
    public void A_script_with_a_bad_line_runs_nothing_and_exits_2(string line, string why)
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");

        var run = AppRun.Headless(data, line + "\nquit\n", scratch);

        Assert.Equal(2, run.ExitCode);
        AssertOneLine(run.Errors, why);
        // The script is checked before the data folder is created, so a bad line leaves nothing on
        // disk.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_script_failure_is_printed_once()
    {
        var run = AppRun.HeadlessOnFreshData("wait-scene 1 10\nexpect-scene Nowhere\n");

        Assert.Equal(1, run.ExitCode);
        // Leaving out the first letter matches both "Failed at" and "failed at", so a second
        // report in other capitals would be counted too.
        Assert.Equal(1, Count(run.Errors, "ailed at"));
        Assert.Contains(".script:2: expect-scene Nowhere: the active scene is", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts occurrences that do not overlap by the length lost when they are removed: "abcabc"
    /// without "abc" loses 6 characters, and 6 / 3 gives 2. The part must not be empty, since
    /// Replace throws on that.
    /// </summary>
    private static int Count(string text, string part) =>
        (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    /// <summary>
    /// Drops every message despite its name; it only supplies the log that opening a store asks
    /// for.
    /// </summary>
    private sealed class MemoryLogSink : ILog
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
