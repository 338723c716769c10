using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>raylib's own lines, caught from its image loader (which needs no window), land in our log.</summary>
[Collection(RaylibLogLevel.Collection)]
public sealed class NativeLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cupfall-native-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Raylibs_lines_come_into_our_log_at_their_level_until_the_route_ends()
    {
        var good = Path.Combine(_folder, "good.png");
        File.WriteAllBytes(good, PngWriter.Encode(new PixelImage(3, 2)));
        var broken = Path.Combine(_folder, "broken.png");
        // A whole PNG header with nothing after it: measured as a picture, so it reaches raylib, which fails it.
        File.WriteAllBytes(broken, PngWriter.Encode(new PixelImage(3, 2))[..33]);
        var decoder = new RaylibImageDecoder();
        var log = new MemoryLog();
        // The level is the process's: set it here rather than trust whatever ran before in this process.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Info);

        using (RaylibNativeLog.RouteTo(log))
        {
            Assert.NotNull(decoder.Load(good, out _));
            Assert.Null(decoder.Load(broken, out _));
        }

        var after = log.Entries.Count;
        decoder.Load(good, out _);

        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Info, Message: "raylib: IMAGE: Data loaded successfully (3x2 | R8G8B8A8 | 1 mipmaps)" });
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("raylib: IMAGE: ", StringComparison.Ordinal));
        Assert.Equal(after, log.Entries.Count);
    }
}
