namespace Cupfall.Engine.Storage;

/// <summary>
/// The key-value store of the player's preferences and progress. Each key holds either an integer or a
/// text; reading a key as the other kind gives the default. Changes live in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is
    /// absent or holds a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is
    /// absent or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>A snapshot of every entry, sorted by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> Entries { get; }

    /// <summary>True when the memory holds changes not yet saved.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the store to its file atomically; does nothing when nothing changed.</summary>
    void Save();

    /// <summary>The store as its file's contents, for a write on another thread (<see cref="WriteSnapshot"/>),
    /// or null when nothing changed. From here the store counts as saved; <see cref="SnapshotLost"/> undoes that.</summary>
    PreferencesSnapshot? TakeSnapshot();

    /// <summary>Replaces the file with <paramref name="snapshot"/> atomically; safe on any thread, one snapshot
    /// at a time, in the order they were taken.</summary>
    /// <exception cref="StorageWriteException">The file keeps its previous contents.</exception>
    void WriteSnapshot(PreferencesSnapshot snapshot);

    /// <summary>A snapshot did not reach the disk: the store counts as changed again, so the next save writes it.</summary>
    void SnapshotLost();
}

/// <summary>The whole contents of a store's file at one moment, made on the store's thread.</summary>
public sealed record PreferencesSnapshot(string FilePath, byte[] Contents);
