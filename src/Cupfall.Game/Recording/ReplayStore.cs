using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Recording;

/// <summary>A replay file in the folder: the match it holds, or why it cannot be played (one line).</summary>
public sealed record ReplayEntry(string Path, MatchRecording? Match, string? Problem);

/// <summary>
/// The last <see cref="Kept"/> matches, one file each in <c>DATA_DIR/replays/</c>, named by when they were played
/// so the names sort oldest first. Each is written atomically; keeping a new one removes the oldest beyond ten.
/// </summary>
public sealed class ReplayStore(string folder)
{
    public const int Kept = 10;
    public const string FolderName = "replays";
    public const string Extension = ".cfreplay";

    public string Folder { get; } = folder;

    /// <summary>The store of the loop's data folder; null when the host gave none.</summary>
    public static ReplayStore? For(GameLoop loop) =>
        loop.Services.TryGet<DataFolderInfo>() is { } data ? new ReplayStore(System.IO.Path.Combine(data.Path, FolderName)) : null;

    /// <summary>Keeps <paramref name="match"/> and returns its file; with <paramref name="over"/> (a file this store
    /// gave) that file is written again instead of a new one.</summary>
    /// <exception cref="StorageWriteException">The folder or the file could not be written.</exception>
    public string Save(MatchRecording match, string? over = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageWriteException($"{Folder}: {e.Message}", e);
        }

        if (over is not null && System.IO.Path.GetDirectoryName(over) == Folder && File.Exists(over))
        {
            AtomicFile.Write(over, RecordingCodec.WriteMatch(match));
            return over;
        }

        var stamp = match.PlayedAt.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(Folder, $"match-{stamp}{Extension}");
        for (var n = 2; File.Exists(path); n++)
        {
            path = System.IO.Path.Combine(Folder, $"match-{stamp}-{n}{Extension}");
        }

        AtomicFile.Write(path, RecordingCodec.WriteMatch(match));
        Prune();
        return path;
    }

    /// <summary>The kept files, newest first, each read: a damaged one or one from another version carries its
    /// one-line problem instead of a match.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        foreach (var path in Files().Reverse())
        {
            entries.Add(Read(path));
        }

        return entries;
    }

    /// <summary>Reads one file; never throws for its contents.</summary>
    public static ReplayEntry Read(string path)
    {
        try
        {
            return new ReplayEntry(path, RecordingCodec.ReadMatch(File.ReadAllBytes(path), GameVersion.Text), null);
        }
        catch (ReplayFileException e)
        {
            return new ReplayEntry(path, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReplayEntry(path, null, "The replay cannot be read: " + e.Message);
        }
    }

    private string[] Files()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var files = Directory.GetFiles(Folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private void Prune()
    {
        var files = Files();
        for (var i = 0; i < files.Length - Kept; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old replay left behind costs a little space; the next save tries again.
            }
        }
    }
}
