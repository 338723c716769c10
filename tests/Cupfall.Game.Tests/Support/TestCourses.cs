using System.IO.Compression;
using System.Text;

namespace Cupfall.Game.Tests.Support;

/// <summary>Small course bundles made in the test: a course root with its MapUI and a start spot.</summary>
internal static class TestCourses
{
    /// <summary>A valid bundle gN whose scene holds an object named <paramref name="marker"/>.</summary>
    public static byte[] Bundle(int n, string marker = "Marker") => Zip(($"Assets/Courses/g{n}.scene", Scene(marker)));

    public static string Scene(string marker, string extraComponent = "", string startPosition = "[0,0.25,0]") =>
        $$$"""
        {"format":1,"objects":[
          {"id":"course","name":"Course","components":[{"kind":"MapUI","fields":{"TimeOutDuration":75,"Myplayerref":{"ref":"start"},"TargetList":[{"ref":"cup"}]}}{{{extraComponent}}}],
           "children":[{"id":"start","name":"Start","position":{{{startPosition}}}},{"id":"cup","name":"Cup","tag":"target"}]},
          {"name":"{{{marker}}}"}
        ]}
        """;

    public static byte[] Zip(params (string Path, string Text)[] entries) =>
        Zip(entries.Select(e => (e.Path, Encoding.UTF8.GetBytes(e.Text))).ToArray());

    public static byte[] Zip(params (string Path, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in entries)
            {
                // A fixed time stamp: the same entries always give the same archive.
                var entry = zip.CreateEntry(path, CompressionLevel.SmallestSize);
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }

        return memory.ToArray();
    }
}
