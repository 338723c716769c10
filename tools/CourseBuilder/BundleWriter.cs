using System.IO.Compression;

namespace Cupfall.CourseBuilder;

/// <summary>Packs entries into a zip in path order with a fixed time stamp, so the same entries give the same bytes.</summary>
internal static class BundleWriter
{
    private static readonly DateTimeOffset s_stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Pack(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(path, CompressionLevel.SmallestSize);
                entry.LastWriteTime = s_stamp;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }

        return memory.ToArray();
    }
}
