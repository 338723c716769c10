using System.Globalization;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;

namespace Cupfall.Tools;

/// <summary>
/// <c>cupfall prefs ...</c>: looks at and edits the stored preferences of a data folder from the command
/// line. Changes are refused while the game runs with that folder, since it would overwrite them at quit.
/// </summary>
public static class PrefsTool
{
    public const int ExitOk = 0;
    public const int ExitNoSuchKey = 1;
    public const int ExitUsage = 2;
    public const int ExitGameRunning = 3;
    public const int ExitIoFailure = 4;

    private const string Usage =
        """
        usage: cupfall prefs <command> [--data-dir DIR]
          list                        print every entry as KEY=VALUE, sorted by key
          get KEY                     print the value of KEY; KEY.NAME reads into a stored JSON text
                                      (get NewProfileData.Coins), KEY.N picks element N of a list
          set [--int|--text] KEY VALUE
                                      store VALUE under KEY; an existing key keeps its kind, a new one is an
                                      integer when VALUE is one, otherwise text; --int or --text forces the kind
          delete KEY                  remove KEY
        options:
          --data-dir DIR              the data folder to use (default: the user's data folder)
          --                          everything after this is a KEY or VALUE, even if it starts with --
        exit codes: 0 done, 1 no such key, 2 usage error, 3 the game is running, 4 the folder cannot be used
        """;

    private const string SeeHelp = "see cupfall prefs --help";

    /// <param name="args">The words after <c>prefs</c>.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        if (!PrefsCommandLine.TryParse(args, out var command, out var problem))
        {
            // A mistake gets its one line and a pointer; only no command at all shows the whole text.
            if (problem is not null)
            {
                stderr.WriteLine($"prefs: {problem}");
                stderr.WriteLine(SeeHelp);
            }
            else
            {
                stderr.WriteLine(Usage);
            }

            return ExitUsage;
        }

        if (command.Verb == PrefsVerb.Help)
        {
            stdout.WriteLine(Usage);
            return ExitOk;
        }

        string dataDir;
        try
        {
            // Reading a folder that is not there (a mistyped --data-dir) must not make it.
            dataDir = command.Verb is PrefsVerb.List or PrefsVerb.Get
                ? DataFolder.FullPath(command.DataDir)
                : DataFolder.Resolve(command.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
            or NotSupportedException or InvalidOperationException)
        {
            stderr.WriteLine($"prefs: cannot use the data folder: {ex.Message}");
            return ExitIoFailure;
        }

        var log = new ConsoleErrorLog(stderr);
        var storePath = Path.Combine(dataDir, PreferencesStore.FileName);
        try
        {
            return command.Verb is PrefsVerb.List or PrefsVerb.Get
                ? Read(command, dataDir, storePath, log, stdout, stderr)
                : Change(command, dataDir, storePath, log, stderr);
        }
        catch (UnauthorizedAccessException ex) when (command.Verb is not (PrefsVerb.List or PrefsVerb.Get))
        {
            // The same words the game uses for a folder it may not write.
            stderr.WriteLine($"prefs: cannot write to the data folder {dataDir}: {DataFolder.Explain(ex)}");
            return ExitIoFailure;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"prefs: {ex.Message}");
            return ExitIoFailure;
        }
    }

    private static int Read(PrefsCommand command, string dataDir, string storePath, ILog log, TextWriter stdout, TextWriter stderr)
    {
        // Reading never changes the folder, so it is allowed while the game runs; say what is shown then.
        // A folder this user may read but not write cannot be locked; reading it is still fine.
        // A folder that does not exist holds nothing, and no game can be running with it.
        DataFolderLock? probe = null;
        try
        {
            if (Directory.Exists(dataDir) && (probe = DataFolderLock.TryAcquire(dataDir)) is null)
            {
                stderr.WriteLine("prefs: note: the game is running with this data folder; showing what it last saved");
            }
        }
        catch (UnauthorizedAccessException)
        {
            // Nothing here can be changed by this user, so there is nothing to guard against.
        }
        finally
        {
            probe?.Dispose();
        }

        var store = PreferencesStore.OpenReadOnly(storePath, log);
        if (command.Verb == PrefsVerb.List)
        {
            foreach (var entry in store.Entries)
            {
                stdout.WriteLine($"{entry.Key}={entry.Value}");
            }

            return ExitOk;
        }

        var entries = store.Entries;
        var found = entries.FirstOrDefault(e => string.Equals(e.Key, command.Key, StringComparison.Ordinal));
        if (found.Key is not null)
        {
            stdout.WriteLine(found.Value);
            return ExitOk;
        }

        if (StoredJsonPath.TryRead(entries, command.Key!, out var inner, out var problem))
        {
            if (problem is not null)
            {
                stderr.WriteLine($"no such key: {command.Key} ({problem})");
                return ExitNoSuchKey;
            }

            stdout.WriteLine(inner);
            return ExitOk;
        }

        stderr.WriteLine($"no such key: {command.Key}");
        return ExitNoSuchKey;
    }

    private static int Change(PrefsCommand command, string dataDir, string storePath, ILog log, TextWriter stderr)
    {
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock is null)
        {
            stderr.WriteLine($"prefs: the game is running with this data folder ({dataDir}); quit it before changing preferences");
            return ExitGameRunning;
        }

        var store = PreferencesStore.Open(storePath, log);
        var key = command.Key!;
        if (command.Verb == PrefsVerb.Delete)
        {
            if (!store.HasKey(key))
            {
                stderr.WriteLine($"no such key: {key}");
                return ExitNoSuchKey;
            }

            store.DeleteKey(key);
        }
        else
        {
            var value = command.Value!;
            var kind = command.ForcedKind ?? store.KindOf(key) ?? (TryParseInt(value, out _) ? PreferenceKind.Int : PreferenceKind.Text);
            if (kind == PreferenceKind.Text)
            {
                store.SetString(key, value);
            }
            else if (TryParseInt(value, out var number))
            {
                store.SetInt(key, number);
            }
            else
            {
                stderr.WriteLine(command.ForcedKind is null
                    ? $"prefs: {key} holds an integer and '{value}' is not one; use --text to store text instead"
                    : $"prefs: --int needs a 32-bit integer, not '{value}'");
                return ExitUsage;
            }
        }

        store.Save();
        return ExitOk;
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The store's warnings (a damaged file moved aside) shown to the person at the terminal.</summary>
    private sealed class ConsoleErrorLog(TextWriter stderr) : ILog
    {
        public void Write(LogLevel level, string message) =>
            stderr.WriteLine($"prefs: {LogLineFormat.LevelTag(level).ToLowerInvariant()}: {message}");
    }
}
