using System.Collections.Concurrent;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>The real store, noting when the profile text is set and when the file is actually written.</summary>
internal sealed class RecordingPreferences(PreferencesStore inner, IClock clock) : IPreferences
{
    /// <summary>Clock time and text of every setting of the profile key.</summary>
    public List<(double Time, string Text)> ProfileWrites { get; } = [];

    /// <summary>Clock time of every save that wrote the file (the store had changes): when its contents were taken.</summary>
    public List<double> FileWrites { get; } = [];

    public PreferencesStore Inner => inner;

    /// <summary>While true every save fails as a full or read-only disk would; the store stays dirty. Read on
    /// the thread that writes the file.</summary>
    public bool FailSaves
    {
        get => Volatile.Read(ref _failSaves);
        set => Volatile.Write(ref _failSaves, value);
    }

    private bool _failSaves;

    /// <summary>When set, each write of the file waits on the writing thread until it is signalled (a slow
    /// disk, held by the test).</summary>
    public ManualResetEventSlim? HoldWrites { get; set; }

    /// <summary>Thread of every write of the file.</summary>
    public ConcurrentQueue<int> WriteThreads { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void SetString(string key, string value)
    {
        if (key == GS.ProfileKey)
        {
            ProfileWrites.Add((clock.CurrentTime, value));
        }

        inner.SetString(key, value);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public IReadOnlyList<PreferenceEntry> Entries => inner.Entries;

    public bool IsDirty => inner.IsDirty;

    public void Save()
    {
        if (FailSaves && inner.IsDirty)
        {
            throw new StorageWriteException("No space left on device");
        }

        if (inner.IsDirty)
        {
            FileWrites.Add(clock.CurrentTime);
        }

        inner.Save();
    }

    public PreferencesSnapshot? TakeSnapshot()
    {
        var snapshot = inner.TakeSnapshot();
        if (snapshot is not null && !FailSaves)
        {
            FileWrites.Add(clock.CurrentTime);
        }

        return snapshot;
    }

    public void WriteSnapshot(PreferencesSnapshot snapshot)
    {
        WriteThreads.Enqueue(Environment.CurrentManagedThreadId);
        if (HoldWrites is { } hold && !hold.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("The held write was never let go.");
        }

        if (FailSaves)
        {
            throw new StorageWriteException("No space left on device");
        }

        inner.WriteSnapshot(snapshot);
    }

    public void SnapshotLost() => inner.SnapshotLost();
}
