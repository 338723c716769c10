using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>The real store, noting when the profile text is set and when the file is actually written.</summary>
internal sealed class RecordingPreferences(PreferencesStore inner, IClock clock) : IPreferences
{
    /// <summary>Clock time and text of every setting of the profile key.</summary>
    public List<(double Time, string Text)> ProfileWrites { get; } = [];

    /// <summary>Clock time of every save that wrote the file (the store had changes).</summary>
    public List<double> FileWrites { get; } = [];

    public PreferencesStore Inner => inner;

    /// <summary>While true every save fails as a full or read-only disk would; the store stays dirty.</summary>
    public bool FailSaves { get; set; }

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
}
