/*
 * Drives the prefs command line tool in process against a temporary data folder and checks exit
 * codes, both output streams and the store on disk. Most tests go through the Run helper, which
 * adds the folder option and returns everything as one tuple, and then reopen the store to see
 * what was really written. The exit codes kept apart are 0 for success, 1 for an absent key, 2 for
 * a malformed or refused command and 3 for a folder held by the game.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;
using Cupfall.Tools;

namespace Cupfall.App.Tests;

public sealed class PrefsToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own. It is
    /// only named here, not created, which the tests on absent folders rely on.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cupfall-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private string StorePath => Path.Combine(_dataDir, PreferencesStore.FileName);

    private (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The folder option goes last, so a test that passes "--" or its own --data-dir position
        // must call PrefsTool directly.
        var exit = PrefsTool.Run([.. args, "--data-dir", _dataDir], stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));

    /// <summary>
    /// Opens the file afresh on each call, so an assertion sees what reached the disk and not an
    /// earlier copy.
    /// </summary>
    private PreferencesStore Stored() => PreferencesStore.Open(StorePath, new MemoryLog());

    [Fact]
    public void Set_guesses_the_kind_of_new_keys_and_list_prints_them_sorted()
    {
        Assert.Equal(0, Run("set", "sound", "1").Exit);
        Assert.Equal(0, Run("set", "Username", "Guest 42").Exit);
        Assert.Equal(0, Run("set", "--text", "code", "007").Exit);
        Assert.Equal(0, Run("set", "debt", "-5").Exit);
        // 3000000000 is above the largest 32-bit integer, 2147483647, so the tool stores it as
        // text although it is all digits.
        Assert.Equal(0, Run("set", "big", "3000000000").Exit);
        Assert.Equal(0, Run("set", "json", "{\"a\":1}").Exit);

        var store = Stored();
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal(-5, store.GetInt("debt"));
        Assert.Equal("007", store.GetString("code"));
        Assert.Equal("3000000000", store.GetString("big"));
        // The order is by character code: "Username" comes before "big" because capitals sort
        // ahead of small letters.
        Assert.Equal(
            (0, Lines("Username=Guest 42", "big=3000000000", "code=007", "debt=-5", "json={\"a\":1}", "sound=1"), ""),
            Run("list"));
        Assert.Equal((0, Lines("{\"a\":1}"), ""), Run("get", "json"));
    }

    [Fact]
    public void An_existing_key_keeps_its_kind_unless_one_is_forced()
    {
        Run("set", "coins", "100");
        Run("set", "name", "Ann");

        // "coins" already holds an integer, so a word is refused and the error points to --text.
        // The other way round, "42" is accepted for "name" and stays text.
        var refused = Run("set", "coins", "lots");
        Assert.Equal(2, refused.Exit);
        Assert.Contains("--text", refused.Err);
        Assert.Equal(0, Run("set", "name", "42").Exit);

        var store = Stored();
        Assert.Equal(100, store.GetInt("coins"));
        Assert.Equal(PreferenceKind.Text, store.KindOf("name"));

        Assert.Equal(0, Run("set", "--int", "name", "7").Exit);
        // The kind option is accepted before the command word too, and it turns the stored integer
        // 100 into the text "100".
        Assert.Equal(0, Run("--text", "set", "coins", "100").Exit);
        Assert.Equal(7, Stored().GetInt("name"));
        Assert.Equal("100", Stored().GetString("coins"));
    }

    [Fact]
    public void Forcing_an_integer_that_is_not_one_is_a_usage_error()
    {
        var result = Run("set", "--int", "k", "1.5");
        Assert.Equal(2, result.Exit);
        Assert.Contains("--int", result.Err);
        // The value is rejected before anything is written, so not even an empty store appears.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void Get_and_delete_of_an_absent_key_fail_with_exit_1()
    {
        Assert.Equal((1, "", Lines("no such key: zz")), Run("get", "zz"));
        Assert.Equal((1, "", Lines("no such key: zz")), Run("delete", "zz"));

        Run("set", "zz", "1");
        Assert.Equal(0, Run("delete", "zz").Exit);
        Assert.False(Stored().HasKey("zz"));
    }

    [Fact]
    public void Reading_a_folder_that_is_not_there_shows_nothing_and_does_not_make_it()
    {
        // An absent folder reads as an empty store: list succeeds with no output, while get still
        // fails on its key.
        Assert.Equal((0, "", ""), Run("list"));
        Assert.Equal((1, "", Lines("no such key: zz")), Run("get", "zz"));

        Assert.False(Directory.Exists(_dataDir));
    }

    [Fact]
    public void The_data_folder_option_may_come_anywhere()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, PrefsTool.Run(["--data-dir", _dataDir, "set", "a", "1"], stdout, TextWriter.Null));
        // Covers the joined form with "=" and a place between the command and its arguments; the
        // line above has the option in front of the command.
        Assert.Equal(0, PrefsTool.Run(["set", $"--data-dir={_dataDir}", "b", "2"], stdout, TextWriter.Null));
        Assert.Equal(Lines("a=1", "b=2"), Run("list").Out);
    }

    [Fact]
    public void Nothing_changes_while_the_game_holds_the_folder_but_reading_still_works()
    {
        Run("set", "coins", "100");
        var before = File.ReadAllBytes(StorePath);

        using (var gameLock = DataFolderLock.TryAcquire(_dataDir))
        {
            Assert.NotNull(gameLock);
            // Both changes run while the lock is held, since the array is built inside the using
            // block.
            foreach (var change in new[] { Run("set", "coins", "5"), Run("delete", "coins") })
            {
                Assert.Equal(3, change.Exit);
                Assert.Contains("the game is running with this data folder", change.Err);
            }

            var listed = Run("list");
            Assert.Equal(0, listed.Exit);
            Assert.Equal(Lines("coins=100"), listed.Out);
            // Reading succeeds with the normal output, and the notice goes to standard error so
            // that piped output stays clean.
            Assert.Contains("the game is running", listed.Err);
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // The same change that was refused now succeeds, which shows that the lock alone was the
        // reason.
        Assert.Equal(0, Run("set", "coins", "5").Exit);
    }

    [Fact]
    public void A_damaged_store_is_reported_and_kept_aside_by_a_change()
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(StorePath, "{broken");

        var result = Run("set", "a", "1");

        Assert.Equal(0, result.Exit);
        Assert.Contains("warn", result.Err);
        // The change still exits with 0: the unreadable text is moved aside unchanged and the new
        // value goes into a fresh store.
        Assert.Equal("{broken", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal(1, Stored().GetInt("a"));
    }

    /// <summary>
    /// The expected problem comes first because a params array has to be the last parameter; the
    /// words after it form the command.
    /// </summary>
    [Theory]
    [InlineData("unknown command 'frob'", "frob")]
    [InlineData("'get' takes KEY", "get")]
    [InlineData("'get' takes KEY", "get", "a", "b")]
    [InlineData("'set' takes KEY VALUE", "set", "k")]
    [InlineData("'list' takes no arguments", "list", "x")]
    [InlineData("--int and --text belong to 'set'", "get", "--int", "k")]
    [InlineData("--int and --text exclude each other", "set", "--int", "--text", "k", "1")]
    [InlineData("unknown option --verbose", "list", "--verbose")]
    // The helper adds a --data-dir of its own: one more is a second.
    [InlineData("--data-dir is given more than once", "list", "--data-dir", "elsewhere")]
    [InlineData("--data-dir is given more than once", "list", "--data-dir=elsewhere")]
    public void Malformed_commands_print_their_one_line_and_a_pointer_to_the_help_and_exit_2(string problem, params string[] args)
    {
        var result = Run(args);

        // Comparing the whole tuple also proves that nothing went to standard output and that no
        // further lines were printed.
        Assert.Equal((2, "", Lines($"prefs: {problem}", "see cupfall prefs --help")), result);
    }

    [Fact]
    public void No_command_at_all_prints_the_usage_and_exits_2()
    {
        var result = Run();

        Assert.Equal(2, result.Exit);
        Assert.StartsWith("usage: cupfall prefs", result.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// A dotted key is followed into objects by name and into arrays by index from 0: slot 1 of two
    /// is the second, 2004, and slot 2 is past the end. The reason in brackets names the deepest
    /// part that was found; when the first part is itself missing, as in "nothing.here", there is
    /// none.
    /// </summary>
    [Theory]
    [InlineData("NewProfileData.Coins", 0, "10500", "")]
    [InlineData("NewProfileData.Username", 0, "Zoë \"Ace\"", "")]
    [InlineData("NewProfileData.ScoreData", 0, "{\"HitCounter\":3,\"WinCounter\":1}", "")]
    [InlineData("NewProfileData.ScoreData.WinCounter", 0, "1", "")]
    [InlineData("chest_data._slots.1.chestID", 0, "2004", "")]
    [InlineData("dotted.key", 0, "whole", "")]
    [InlineData("NewProfileData.Coinz", 1, "", "no such key: NewProfileData.Coinz (NewProfileData holds no 'Coinz')")]
    [InlineData("chest_data._slots.2", 1, "", "no such key: chest_data._slots.2 (chest_data._slots holds no '2')")]
    [InlineData("NewProfileData.Coins.x", 1, "", "no such key: NewProfileData.Coins.x (NewProfileData.Coins holds no 'x')")]
    [InlineData("sound.on", 1, "", "no such key: sound.on (sound holds an integer, not a JSON text)")]
    [InlineData("note.first", 1, "", "no such key: note.first (note is not a JSON text)")]
    [InlineData("nothing.here", 1, "", "no such key: nothing.here")]
    public void Get_reads_into_stored_json_texts(string key, int exit, string printed, string error)
    {
        Run("set", "NewProfileData", """{"ID":0,"Username":"Zoë \"Ace\"","Coins":10500,"ScoreData":{"HitCounter":3,"WinCounter":1}}""");
        Run("set", "chest_data", """{"_slots":[{"chestID":"1003"},{"chestID":"2004"}]}""");
        Run("set", "sound", "1");
        Run("set", "note", "plain words");
        // Stored both as a full key and as a path into "dotted", this checks precedence: get must
        // print "whole", so an exact key wins over the path, which would give "inner".
        Run("set", "dotted.key", "whole");
        Run("set", "dotted", """{"key":"inner"}""");

        var result = Run("get", key);

        // An empty expectation stands for no output at all; passing it through Lines would demand
        // a blank line.
        Assert.Equal((exit, printed.Length == 0 ? "" : Lines(printed), error.Length == 0 ? "" : Lines(error)), result);
    }

    [Fact]
    public void A_data_folder_option_without_a_folder_is_a_usage_error()
    {
        var stderr = new StringWriter();
        // Called directly, because the helper would append a second --data-dir and its folder, and
        // the option under test would no longer be last.
        Assert.Equal(2, PrefsTool.Run(["list", "--data-dir"], TextWriter.Null, stderr));
        Assert.Contains("--data-dir needs a folder", stderr.ToString());
    }

    [Fact]
    public void Words_after_a_double_dash_are_taken_literally()
    {
        // The folder option has to stand before "--", since everything after it is plain words.
        // "--int" is therefore stored as the value of "flag" and not read as an option.
        Assert.Equal(0, PrefsTool.Run(["set", "--data-dir", _dataDir, "--", "flag", "--int"], TextWriter.Null, TextWriter.Null));
        Assert.Equal("--int", Stored().GetString("flag"));
    }
}
