namespace Cupfall.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old contents or the new ones, never a
/// mix: the bytes go to a temporary file in the same folder (same volume, so the rename is atomic), are
/// forced to disk, and only then is the temporary file renamed over the target.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> atomically.</summary>
    /// <exception cref="StorageWriteException">The file could not be written; the old file is untouched and
    /// no temporary file is left behind.</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents) => Write(path, contents, MoveOver);

    /// <summary>Deletes temporary files that an interrupted <see cref="Write(string, ReadOnlySpan{byte})"/>
    /// left beside <paramref name="path"/>. Returns how many were removed.</summary>
    public static int DeleteLeftovers(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath)!;
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        var prefix = Path.GetFileName(fullPath) + ".";
        foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
        {
            // The search pattern is loose on some systems; only exact "<name>.<random>.tmp" names are ours.
            var name = Path.GetFileName(candidate);
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                File.Delete(candidate);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another process may still be writing it; it is never read, so leaving it is harmless.
            }
        }

        return removed;
    }

    /// <summary>The same write with the final rename supplied, so tests can make exactly that step fail.</summary>
    internal static void Write(string path, ReadOnlySpan<byte> contents, Action<string, string> moveOver)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath)!;
        var tempPath = Path.Combine(folder, $"{Path.GetFileName(fullPath)}.{Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal)}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            moveOver(tempPath, fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tempPath);
            throw new StorageWriteException($"could not write {fullPath}: {ex.Message}", ex);
        }
    }

    private static void MoveOver(string source, string target) => File.Move(source, target, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Cleaned at the next open by DeleteLeftovers.
        }
    }
}
