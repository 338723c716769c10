using System.Globalization;
using System.Text.Json;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Session;

/// <summary>
/// What the device knows of each downloaded course file: its size and SHA-256 when it was checked, and the
/// entity tag the server gave it. Kept in the preferences under <see cref="Key"/>, so a start can tell a
/// damaged or missing file without opening it, and a re-check can ask the server whether it changed.
/// </summary>
internal sealed class HeldCourses
{
    public const string Key = "HeldCourses";

    public sealed record Entry(long Size, string Sha256, string? ETag);

    private readonly SortedDictionary<int, Entry> _entries = [];

    public Entry? Find(int course) => _entries.GetValueOrDefault(course);

    public void Set(int course, Entry entry) => _entries[course] = entry;

    public void Remove(int course) => _entries.Remove(course);

    /// <summary>The stored record; an unreadable one is taken as empty (every course is then checked in full once).</summary>
    public static HeldCourses Read(IPreferences prefs)
    {
        var held = new HeldCourses();
        var text = prefs.GetString(Key, "");
        if (text.Length == 0)
        {
            return held;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, Entry>>(text);
            foreach (var (key, entry) in stored ?? [])
            {
                if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && entry is { Sha256: { Length: 64 } })
                {
                    held._entries[n] = entry;
                }
            }
        }
        catch (JsonException)
        {
        }

        return held;
    }

    public void Write(IPreferences prefs) =>
        prefs.SetString(Key, JsonSerializer.Serialize(_entries.ToDictionary(e => e.Key.ToString(CultureInfo.InvariantCulture), e => e.Value)));

    /// <summary>The size and hash of the file at <paramref name="path"/>.</summary>
    public static Entry Describe(string path, string? etag)
    {
        using var file = File.OpenRead(path);
        return new Entry(file.Length, BundleManifest.Sha256Hex(file), etag);
    }

    /// <summary>Null when the file at <paramref name="path"/> is still the one recorded; else what changed.</summary>
    public static string? Compare(string path, Entry recorded)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return "the file is missing";
        }

        if (info.Length != recorded.Size)
        {
            return $"the file is {info.Length} bytes, {recorded.Size} were kept";
        }

        try
        {
            return Describe(path, null).Sha256 == recorded.Sha256 ? null : "the file's content changed since it was kept";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the file cannot be read ({e.Message})";
        }
    }
}
