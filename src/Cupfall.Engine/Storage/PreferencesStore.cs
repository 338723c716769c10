using System.Globalization;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Storage;

/// <summary>
/// The preferences held in memory and backed by one JSON file (normally <c>&lt;data folder&gt;/prefs.json</c>).
/// The game runs it from the main thread; a lock still guards every call so that a save started by a quit
/// signal on another thread sees a consistent state. A snapshot (<see cref="TakeSnapshot"/>) is taken under the
/// lock and written without it, so the game can hand the disk's slow part to another thread.
/// </summary>
public sealed class PreferencesStore : IPreferences
{
    public const string FileName = "prefs.json";

    /// <summary>The most bytes a key or a text may take in the file; a larger one is left out at load.</summary>
    public const int MaxEntryBytes = PreferencesFileFormat.MaxEntryBytes;

    private const int MaxCorruptCopies = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Action<string, string>? _moveOver;
    private bool _dirty;

    private PreferencesStore(string filePath, bool isReadOnly, Action<string, string>? moveOver)
    {
        FilePath = filePath;
        IsReadOnly = isReadOnly;
        _moveOver = moveOver;
    }

    /// <summary>The file this store reads and saves.</summary>
    public string FilePath { get; }

    /// <summary>True for a store opened with <see cref="OpenReadOnly"/>: it can be read but not changed.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>. A missing file gives an empty store. A file that does
    /// not read in full (an entry of the wrong kind, one over <see cref="MaxEntryBytes"/>, a file cut short) is
    /// kept as it was in <c>&lt;name&gt;.corrupt-N</c> (first free N), with one warning naming what was left
    /// out; every entry that did read is kept and written back at once. Temporary files of an interrupted save
    /// are deleted.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read (permissions, a device error).</exception>
    public static PreferencesStore Open(string filePath, ILog log) => Open(filePath, log, moveOver: null);

    /// <summary>
    /// Reads the store at <paramref name="filePath"/> without touching the folder, for looking at a store
    /// that another process owns. A file that does not read in full is reported, and the entries that read are shown.
    /// </summary>
    public static PreferencesStore OpenReadOnly(string filePath, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferencesStore(Path.GetFullPath(filePath), isReadOnly: true, moveOver: null);
        if (store.Load() is { Count: > 0 } problems)
        {
            log.Warning($"preferences file {store.FilePath} could not be read in full ({PreferencesFileFormat.Summarize(problems)}); showing the {store.EntryCount} entries that could be read");
        }

        return store;
    }

    /// <summary><see cref="Open(string, ILog)"/> with the final rename of every save supplied.</summary>
    internal static PreferencesStore Open(string filePath, ILog log, Action<string, string>? moveOver)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferencesStore(Path.GetFullPath(filePath), isReadOnly: false, moveOver);
        AtomicFile.DeleteLeftovers(store.FilePath);
        if (store.Load() is { Count: > 0 } problems)
        {
            store.Salvage(problems, log);
        }

        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.ContainsKey(key) || _texts.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _texts.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            RequireWritable();
            if (_ints.TryGetValue(key, out var current) && current == value)
            {
                return;
            }

            _texts.Remove(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            RequireWritable();
            if (_texts.TryGetValue(key, out var current) && string.Equals(current, value, StringComparison.Ordinal))
            {
                return;
            }

            _ints.Remove(key);
            _texts[key] = value;
            _dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            RequireWritable();
            if (_ints.Remove(key) | _texts.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            RequireWritable();
            if (_ints.Count + _texts.Count > 0)
            {
                ClearMaps();
                _dirty = true;
            }
        }
    }

    public IReadOnlyList<PreferenceEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var entries = new List<PreferenceEntry>(_ints.Count + _texts.Count);
                foreach (var (key, value) in _ints)
                {
                    entries.Add(new PreferenceEntry(key, PreferenceKind.Int, value.ToString(CultureInfo.InvariantCulture)));
                }

                foreach (var (key, value) in _texts)
                {
                    entries.Add(new PreferenceEntry(key, PreferenceKind.Text, value));
                }

                entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                return entries;
            }
        }
    }

    /// <summary>The kind stored under <paramref name="key"/>, or null when the key is absent.</summary>
    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.ContainsKey(key) ? PreferenceKind.Int
                : _texts.ContainsKey(key) ? PreferenceKind.Text
                : null;
        }
    }

    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <exception cref="StorageWriteException">The file could not be replaced; it keeps its previous
    /// contents and the store stays dirty, so a later save can try again.</exception>
    public void Save()
    {
        lock (_gate)
        {
            if (TakeSnapshot() is not { } snapshot)
            {
                return;
            }

            try
            {
                WriteSnapshot(snapshot);
            }
            catch (StorageWriteException)
            {
                _dirty = true;
                throw;
            }
        }
    }

    public PreferencesSnapshot? TakeSnapshot()
    {
        lock (_gate)
        {
            RequireWritable();
            if (!_dirty)
            {
                return null;
            }

            _dirty = false;
            return new PreferencesSnapshot(FilePath, PreferencesFileFormat.Serialize(_ints, _texts));
        }
    }

    public void WriteSnapshot(PreferencesSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        RequireWritable();
        if (!string.Equals(snapshot.FilePath, FilePath, StringComparison.Ordinal))
        {
            throw new ArgumentException($"the snapshot is of {snapshot.FilePath}, not of {FilePath}", nameof(snapshot));
        }

        // No lock: the store goes on changing while the disk syncs; the snapshot's bytes are its own.
        if (_moveOver is null)
        {
            AtomicFile.Write(FilePath, snapshot.Contents);
        }
        else
        {
            AtomicFile.Write(FilePath, snapshot.Contents, _moveOver);
        }
    }

    public void SnapshotLost()
    {
        lock (_gate)
        {
            RequireWritable();
            _dirty = true;
        }
    }

    private int EntryCount => _ints.Count + _texts.Count;

    /// <summary>Fills the maps with every entry of the file that reads; returns what was left out and why.</summary>
    private List<string> Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }

        return PreferencesFileFormat.Parse(bytes, _ints, _texts);
    }

    /// <summary>
    /// Keeps a file that did not read in full as it was, beside the store, and writes back what did read, so
    /// the next start finds the salvaged entries whatever happens before the game's first save.
    /// </summary>
    private void Salvage(List<string> problems, ILog log)
    {
        var why = PreferencesFileFormat.Summarize(problems);
        if (EntryCount == 0)
        {
            var movedAs = KeepAside(FilePath, move: true);
            log.Warning(movedAs is null
                ? $"preferences file {FilePath} cannot be read ({why}) nor moved aside; starting with empty preferences"
                : $"preferences file {FilePath} cannot be read ({why}); kept as {movedAs}, starting with empty preferences");
            return;
        }

        var keptAs = KeepAside(FilePath, move: false);
        if (keptAs is null)
        {
            // Written at the game's first save, as before; there is no copy to go back to then.
            _dirty = true;
            log.Warning($"preferences file {FilePath} could not be read in full ({why}) nor copied aside; going on with the {EntryCount} entries that could be read");
            return;
        }

        _dirty = true;
        string? notWritten = null;
        try
        {
            Save();
        }
        catch (StorageWriteException ex)
        {
            notWritten = ex.Message;
        }

        log.Warning($"preferences file {FilePath} could not be read in full ({why}); kept as {keptAs}, going on with the {EntryCount} entries that could be read"
            + (notWritten is null ? "" : $" (not written back yet: {notWritten})"));
    }

    private void ClearMaps()
    {
        _ints.Clear();
        _texts.Clear();
    }

    private void RequireWritable()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"the preferences at {FilePath} were opened read-only");
        }
    }

    /// <summary>Moves or copies a damaged store so that nothing in it is lost; returns the new path, or null.</summary>
    private static string? KeepAside(string filePath, bool move)
    {
        for (var n = 1; n <= MaxCorruptCopies; n++)
        {
            var target = $"{filePath}.corrupt-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            FileStream? copy = null;
            try
            {
                if (move)
                {
                    File.Move(filePath, target, overwrite: false);
                    return target;
                }

                copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next number.
                continue;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }

            return FillCopy(copy, filePath, target) ? target : null;
        }

        return null;
    }

    /// <summary>Copies the store into a copy just made; a copy that could not be finished is removed.</summary>
    private static bool FillCopy(FileStream copy, string filePath, string target)
    {
        try
        {
            using (copy)
            using (var source = File.OpenRead(filePath))
            {
                source.CopyTo(copy);
                copy.Flush(flushToDisk: true);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(target);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A half copy beside the store is harmless: the store itself is untouched.
            }

            return false;
        }
    }
}
