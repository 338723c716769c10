using System.Globalization;

namespace Cupfall.ContentServer;

/// <summary>How the server was asked to run: where it listens, which folder it serves and how it guards its
/// connections.</summary>
public sealed record ContentServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>Room for many players at once, well under the descriptors a default host grants.</summary>
    public const int DefaultMaxConnections = 10_000;

    /// <summary>Descriptors kept free under the process limit for files, the listener and the runtime itself, so
    /// a flood of connections is turned away before the process runs out of them.</summary>
    public const int ReservedDescriptors = 512;

    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port (tests read the real one back).</summary>
    public int Port { get; init; } = DefaultPort;

    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Open connections at most; later ones are closed at once. Lowered to what the process's
    /// descriptor limit allows (see <see cref="EffectiveMaxConnections"/>).</summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections;

    /// <summary>How long a connection may sit with no request begun (a fresh one, or one between requests)
    /// before it is closed.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a client may take to send a request's headers once it has begun one.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public const string Usage = "usage: ContentServer [--port PORT] [--content DIR] [--max-connections N]";

    /// <summary>The connection cap, lowered to the process's open-file limit less <see cref="ReservedDescriptors"/>
    /// when that limit can be read (each connection holds one descriptor).</summary>
    public int EffectiveMaxConnections(long? descriptorLimit) =>
        descriptorLimit is { } limit ? (int)Math.Clamp(limit - ReservedDescriptors, 1, MaxConnections) : MaxConnections;

    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value. {Usage}");
            options = args[i] switch
            {
                "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535 =>
                    options with { Port = port },
                "--port" => throw new ArgumentException($"--port needs a number from 0 to 65535, not '{value}'."),
                "--content" => options with { ContentDirectory = Path.GetFullPath(value) },
                "--max-connections" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var cap) && cap > 0 =>
                    options with { MaxConnections = cap },
                "--max-connections" => throw new ArgumentException($"--max-connections needs a whole number above 0, not '{value}'."),
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. {Usage}"),
            };
            i++;
        }

        return options;
    }
}
