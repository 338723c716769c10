using System.Globalization;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Storage;

/// <summary>
/// The preferences held in memory and backed by one JSON file (normally <c>&lt;data folder&gt;/prefs.json</c>).
/// The game runs it from the main thread; a lock still guards every call so that a save started by a quit
/// signal on another thread sees a consistent state.
/// </summary>
public sealed class PreferencesStore : IPreferences
{
    public const string FileName = "prefs.json";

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
    /// Opens the store at <paramref name="filePath"/>. A missing file gives an empty store. A file that is
    /// not a valid store is renamed to <c>&lt;name&gt;.corrupt-N</c> (first free N), with a warning, and the
    /// store starts empty. Temporary files of an interrupted save are deleted.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read (permissions, a device error).</exception>
    public static PreferencesStore Open(string filePath, ILog log) => Open(filePath, log, moveOver: null);

    /// <summary>
    /// Reads the store at <paramref name="filePath"/> without touching the folder, for looking at a store
    /// that another process owns. A file that is not a valid store is reported and read as empty.
    /// </summary>
    public static PreferencesStore OpenReadOnly(string filePath, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferencesStore(Path.GetFullPath(filePath), isReadOnly: true, moveOver: null);
        if (store.Load() is { } problem)
        {
            log.Warning($"preferences file {store.FilePath} cannot be read ({problem}); showing it as empty");
            store.ClearMaps();
        }

        return store;
    }

    /// <summary><see cref="Open(string, ILog)"/> with the final rename of every save supplied.</summary>
    internal static PreferencesStore Open(string filePath, ILog log, Action<string, string>? moveOver)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferencesStore(Path.GetFullPath(filePath), isReadOnly: false, moveOver);
        AtomicFile.DeleteLeftovers(store.FilePath);
        if (store.Load() is { } problem)
        {
            store.ClearMaps();
            var keptAs = MoveAside(store.FilePath);
            log.Warning(keptAs is null
                ? $"preferences file {store.FilePath} cannot be read ({problem}) nor moved aside; starting with empty preferences"
                : $"preferences file {store.FilePath} cannot be read ({problem}); kept as {keptAs}, starting with empty preferences");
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
            RequireWritable();
            if (!_dirty)
            {
                return;
            }

            var bytes = PreferencesFileFormat.Serialize(_ints, _texts);
            if (_moveOver is null)
            {
                AtomicFile.Write(FilePath, bytes);
            }
            else
            {
                AtomicFile.Write(FilePath, bytes, _moveOver);
            }

            _dirty = false;
        }
    }

    /// <summary>Fills the maps from the file; returns why the file is not a valid store, or null.</summary>
    private string? Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        try
        {
            PreferencesFileFormat.Parse(bytes, _ints, _texts);
            return null;
        }
        catch (FormatException ex)
        {
            return ex.Message;
        }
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

    /// <summary>Renames a damaged store so that nothing in it is lost; returns the new path, or null.</summary>
    private static string? MoveAside(string filePath)
    {
        for (var n = 1; n <= MaxCorruptCopies; n++)
        {
            var target = $"{filePath}.corrupt-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(filePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }
}
