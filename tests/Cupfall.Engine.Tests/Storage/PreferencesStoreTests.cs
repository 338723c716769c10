/*
 * Exercises PreferencesStore, a keyed store of ints and texts kept in one JSON file, against real
 * files in a temporary folder. The usual path is to open, set, save and open again, so that the
 * assertions see what reached the disk. The damage tests write a bad file first, then check the
 * salvaged entries, the numbered ".corrupt" copy and the logged warning. Others cover a failed
 * replace, a read-only store and writes from several threads.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;

namespace Cupfall.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the stores a test opens, so a single entry after reopening also shows that the
    /// second open logged nothing. xUnit builds a new instance of this class for each test, so logs
    /// do not mix.
    /// </summary>
    private readonly MemoryLog _log = new();

    private string StorePath => _folder.File(PreferencesStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_of_both_kinds_survive_save_and_reopen()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.SetInt("coins", 10000);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        // The text is itself JSON, so its quotes and backslashes have to be escaped once more
        // inside the store's file.
        store.SetString("NewProfileData", "{\"Username\":\"Gäst \\\"1\\\"\"}");
        store.SetString("multi", "line one\nline two");
        store.SetString("empty", "");
        store.Save();

        var reopened = PreferencesStore.Open(StorePath, _log);

        Assert.Equal(store.Entries, reopened.Entries);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal("line one\nline two", reopened.GetString("multi"));
        // An empty text is still an entry and is not treated as a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.IsDirty);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Text_kept_aside_never_overwrites_an_earlier_copy_and_the_same_text_is_kept_once()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        // Occupies the second name with an int, to show that a key of the other kind also counts
        // as taken.
        store.SetInt("save.damaged-2", 7);

        // "first" gets the plain name. "second" finds that taken, and -2 held by the int, so it
        // gets -3. The repeated "first" finds its own copy and returns that name, and "third"
        // moves on to -4.
        var kept = new[] { "first", "second", "first", "third" }.Select(text => store.KeepAside("save.damaged", text)).ToList();

        Assert.Equal(["save.damaged", "save.damaged-3", "save.damaged", "save.damaged-4"], kept);
        Assert.Equal(("first", 7, "second", "third"), (store.GetString("save.damaged"), store.GetInt("save.damaged-2"), store.GetString("save.damaged-3"), store.GetString("save.damaged-4")));
    }

    [Fact]
    public void File_is_sorted_indented_json_of_ints_and_texts()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.SetString("b", "é\"x");
        store.SetInt("z", 1);
        store.SetInt("a", -2);
        store.Save();

        // The exact bytes matter to a person editing the file: two-space indents, "\n" line ends
        // with one at the close, é left unescaped, and keys sorted within each section.
        Assert.Equal(
            "{\n  \"ints\": {\n    \"a\": -2,\n    \"z\": 1\n  },\n  \"texts\": {\n    \"b\": \"é\\\"x\"\n  }\n}\n",
            File.ReadAllText(StorePath));
        // Entries merges both kinds into one list sorted by key, so the text "b" stands between
        // the two ints.
        Assert.Equal(["a", "b", "z"], store.Entries.Select(e => e.Key));
    }

    [Fact]
    public void Each_key_holds_one_kind_and_the_other_kind_reads_as_default()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.SetString("k", "text");
        Assert.Equal(7, store.GetInt("k", 7));

        // Replaces the text stored under the same key, so the key ends up with one entry and not
        // one of each kind.
        store.SetInt("k", 5);
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal([new PreferenceEntry("k", PreferenceKind.Int, "5")], store.Entries);

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(3, store.GetInt("k", 3));
    }

    [Fact]
    public void Only_real_changes_mark_the_store_dirty()
    {
        // Written directly, so the store starts with known values and no unsaved changes.
        File.WriteAllText(StorePath, "{\"ints\":{\"n\":5},\"texts\":{\"s\":\"x\"}}");
        var store = PreferencesStore.Open(StorePath, _log);

        store.SetInt("n", 5);
        store.SetString("s", "x");
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        // Same digits but a different kind is a change.
        store.SetString("n", "5");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Empty(PreferencesStore.Open(StorePath, _log).Entries);
    }

    [Fact]
    public void Saving_an_unchanged_store_writes_nothing()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.Save();
        // Neither opening a store without a file nor saving it unchanged creates one.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_never_becomes_the_store()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.SetInt("coins", 100);
        store.Save();
        // Opening the store removes leftovers named after its file and ending in ".tmp", which is
        // why the folder holds a single file below.
        var leftover = StorePath + ".k2j4h5g6f7d.tmp";
        File.WriteAllText(leftover, "{\"ints\":{\"coins\":99999");

        var reopened = PreferencesStore.Open(StorePath, _log);

        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.Equal([PreferencesStore.FileName], _folder.FileNames());
    }

    [Fact]
    public void A_failed_replace_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        store.SetInt("coins", 100);
        store.Save();
        var before = File.ReadAllBytes(StorePath);

        string? tempSeen = null;
        // Stands in for the last step of a save, the move of the temporary file over the store.
        // The temporary file already holds the new content by then, and the exception imitates a
        // disk that fills up at that moment.
        var failing = PreferencesStore.Open(StorePath, _log, moveOver: (temp, _) =>
        {
            tempSeen = temp;
            Assert.Contains("99999", File.ReadAllText(temp));
            throw new IOException("disk full");
        });
        failing.SetInt("coins", 99999);

        var error = Assert.Throws<StorageWriteException>(failing.Save);

        // The save error is itself an IOException, so handlers for ordinary file errors catch it
        // too, and it keeps the cause in its message.
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains("disk full", error.Message);
        Assert.NotNull(tempSeen);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal([PreferencesStore.FileName], _folder.FileNames());
        // The change is still marked as unsaved, so a later save has something to write.
        Assert.True(failing.IsDirty);
        Assert.Equal(100, PreferencesStore.Open(StorePath, _log).GetInt("coins"));
    }

    /// <summary>
    /// The second argument is the part of the warning that names the cause. In the last case "a" is
    /// stored as both int and text; neither copy is preferred, so both are dropped and nothing is
    /// left.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"coins\":", "cut short")]
    [InlineData("", "empty")]
    [InlineData("  \n", "empty")]
    [InlineData("[1,2]", "top level is an array")]
    [InlineData("{\"ints\":[]}", "\"ints\" is an array")]
    [InlineData("{\"ints\":{\"a\":\"5\"}}", "\"ints\".\"a\" is a string")]
    [InlineData("{\"ints\":{\"a\":1.5}}", "\"ints\".\"a\" is a number with a fraction")]
    [InlineData("{\"ints\":{\"a\":3000000000}}", "\"ints\".\"a\" is a number out of range")]
    [InlineData("{\"texts\":{\"a\":5}}", "\"texts\".\"a\" is a number")]
    [InlineData("{\"ints\":{\"a\":1},\"texts\":{\"a\":\"1\"}}", "\"a\" is stored both")]
    public void A_file_with_nothing_readable_is_kept_aside_and_the_store_starts_empty(string contents, string why)
    {
        File.WriteAllText(StorePath, contents);

        var store = PreferencesStore.Open(StorePath, _log);

        Assert.Empty(store.Entries);
        var keptAs = StorePath + ".corrupt-1";
        Assert.Equal(contents, File.ReadAllText(keptAs));
        // With nothing salvaged, no new file is written in place of the damaged one.
        Assert.False(File.Exists(StorePath));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath, warning.Message);
        Assert.Contains(keptAs, warning.Message);
        Assert.Contains(why, warning.Message);
    }

    /// <summary>
    /// Damage costs the bad entry, or a whole section if that is of the wrong kind, and a key
    /// stored both ways is dropped from both. The expected texts follow the key order of the store,
    /// where capitals sort first: "NewProfileData" stands before "coins".
    /// </summary>
    [Theory]
    // One value of the wrong kind among good ones, as a hand edit leaves it.
    [InlineData("{\"ints\":{\"music\":1.5,\"coins\":5},\"texts\":{\"NewProfileData\":\"{}\"}}", "NewProfileData={} coins=5", "\"ints\".\"music\"")]
    [InlineData("{\"ints\":{\"a\":1},\"texts\":{\"NewProfileData\":12,\"name\":\"x\"}}", "a=1 name=x", "\"texts\".\"NewProfileData\"")]
    [InlineData("{\"ints\":{\"n\":{\"deep\":[1,{}]},\"m\":2}}", "m=2", "\"ints\".\"n\" is an object")]
    [InlineData("{\"ints\":\"oops\",\"texts\":{\"s\":\"x\"}}", "s=x", "\"ints\" is a string")]
    [InlineData("{\"ints\":{\"a\":1,\"both\":2},\"texts\":{\"both\":\"2\"}}", "a=1", "\"both\" is stored both")]
    // Cut short in the middle of a text: every entry before the cut is kept.
    [InlineData("{\"ints\":{\"a\":1,\"b\":2},\"texts\":{\"name\":\"x\",\"NewProfileData\":\"{\\\"Coi", "a=1 b=2 name=x", "cut short")]
    public void A_partly_readable_file_keeps_every_good_entry_and_writes_them_back_with_the_original_kept_aside(string contents, string expected, string named)
    {
        File.WriteAllText(StorePath, contents);

        var store = PreferencesStore.Open(StorePath, _log);

        Assert.Equal(expected, Describe(store));
        // The copy is the file as it was found, so the entries that were left out can still be
        // recovered by hand.
        Assert.Equal(contents, File.ReadAllText(StorePath + ".corrupt-1"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(named, warning.Message);
        Assert.Contains(StorePath + ".corrupt-1", warning.Message);

        // Written back at once: the next start reads the salvaged entries cleanly.
        Assert.False(store.IsDirty);
        var reopened = PreferencesStore.Open(StorePath, _log);
        Assert.Equal(expected, Describe(reopened));
        // Still the one warning from the first open, so the file written back was read without
        // complaint.
        Assert.Single(_log.Entries);
        Assert.Equal(["prefs.json", "prefs.json.corrupt-1"], _folder.FileNames());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_or_text_over_the_size_cap_is_left_out_and_saving_still_works(bool oversizedKey)
    {
        // Each "x" is one byte in UTF-8, so this is one byte over the cap, used as a key or as a
        // text.
        var huge = new string('x', PreferencesStore.MaxEntryBytes + 1);
        var entry = oversizedKey ? $"\"{huge}\":\"v\"" : $"\"big\":\"{huge}\"";
        File.WriteAllText(StorePath, $"{{\"ints\":{{\"coins\":10500}},\"texts\":{{{entry},\"name\":\"Ann\"}}}}");

        var store = PreferencesStore.Open(StorePath, _log);

        Assert.Equal("coins=10500 name=Ann", Describe(store));
        var warning = Assert.Single(_log.Entries).Message;
        // The warning gives the size in place of the content, which keeps it short even when the
        // key itself is the huge part.
        Assert.Contains(oversizedKey ? "a key of 4 MB" : "\"texts\".\"big\" holds 4 MB", warning);
        Assert.True(warning.Length < 2000, "the warning quotes no huge text");
        // The copy kept aside still contains the oversized entry, so it is larger than the cap.
        Assert.True(new FileInfo(StorePath + ".corrupt-1").Length > PreferencesStore.MaxEntryBytes);
        store.SetInt("coins", 10600);
        store.Save();
        Assert.Equal(10600, PreferencesStore.Open(StorePath, _log).GetInt("coins"));
    }

    [Fact]
    public void A_warning_names_the_first_problems_and_counts_the_rest()
    {
        // Makes 25 bad ints, k0 to k24. The warning names the first ten, k0 to k9, and counts the
        // other 25 - 10 = 15.
        var bad = string.Join(",", Enumerable.Range(0, 25).Select(i => $"\"k{i}\":0.5"));
        File.WriteAllText(StorePath, $"{{\"ints\":{{{bad},\"ok\":1}}}}");

        PreferencesStore.Open(StorePath, _log);

        var warning = Assert.Single(_log.Entries).Message;
        Assert.Contains("\"ints\".\"k9\"", warning);
        Assert.DoesNotContain("\"k10\"", warning);
        Assert.Contains("and 15 more", warning);
    }

    [Fact]
    public void A_second_damaged_file_takes_the_next_free_number()
    {
        // Takes number 1 beforehand, so the new copy has to go to number 2 and leave the older one
        // as it is.
        File.WriteAllText(StorePath + ".corrupt-1", "older");
        File.WriteAllText(StorePath, "{oops");

        PreferencesStore.Open(StorePath, _log);

        Assert.Equal("older", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal("{oops", File.ReadAllText(StorePath + ".corrupt-2"));
    }

    [Fact]
    public void Unknown_members_and_comments_a_person_added_are_accepted()
    {
        // Holds a comment line, an unknown member and a trailing comma, none of which counts as
        // damage or causes a warning.
        File.WriteAllText(StorePath, "{\n// edited by hand\n\"version\": 2, \"ints\": {\"a\": 1,}, \"texts\": {}\n}");

        var store = PreferencesStore.Open(StorePath, _log);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_read_only_store_shows_what_reads_and_changes_nothing()
    {
        const string contents = "{\"ints\":{\"a\":1,\"b\":true}}";
        File.WriteAllText(StorePath, contents);
        var leftover = StorePath + ".abc.tmp";
        File.WriteAllText(leftover, "{");

        // The bad entry is still left out and reported, but unlike a normal open this makes no
        // copy, rewrites nothing and leaves the ".tmp" file in place.
        var store = PreferencesStore.OpenReadOnly(StorePath, _log);

        Assert.Equal("a=1", Describe(store));
        Assert.Contains("\"ints\".\"b\" is a boolean", Assert.Single(_log.Entries).Message);
        Assert.Equal(contents, File.ReadAllText(StorePath));
        Assert.Equal([PreferencesStore.FileName, "prefs.json.abc.tmp"], _folder.FileNames());
        Assert.Throws<InvalidOperationException>(() => store.SetInt("a", 2));
        // Refused even though nothing has changed, where a writable store would simply do nothing.
        Assert.Throws<InvalidOperationException>(store.Save);
        Assert.True(File.Exists(leftover));
    }

    [Fact]
    public async Task Writes_from_several_threads_with_saves_in_between_lose_nothing()
    {
        var store = PreferencesStore.Open(StorePath, _log);
        using var stop = new CancellationTokenSource();
        // Saves without pause so that many saves overlap with the writes below.
        var saver = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                store.Save();
            }
        });

        // Every thread uses keys of its own, so no write replaces another: 4 threads times 500
        // rounds times 2 kinds gives the 4000 entries expected below.
        Parallel.For(0, 4, thread =>
        {
            for (var i = 0; i < 500; i++)
            {
                store.SetInt($"t{thread}-{i}", i);
                store.SetString($"s{thread}-{i}", "v");
            }
        });
        stop.Cancel();
        // Waits for the last save in the loop and rethrows an exception from the saver, which
        // would otherwise go unnoticed.
        await saver;
        // Catches the changes made after the saver's last pass.
        store.Save();

        var reopened = PreferencesStore.Open(StorePath, _log);
        Assert.Equal(4000, reopened.Entries.Count);
        Assert.Equal(499, reopened.GetInt("t3-499"));
    }

    /// <summary>
    /// Lists the entries in store order as "a=1 name=x". The kind is not shown, so an int 5 and a
    /// text "5" look the same.
    /// </summary>
    private static string Describe(PreferencesStore store) =>
        string.Join(" ", store.Entries.Select(e => $"{e.Key}={e.Value}"));
}
