using System.Globalization;

namespace Cupfall.ContentServer;

/// <summary>How the server was asked to run: where it listens and which folder it serves.</summary>
public sealed record ContentServerOptions
{
    public const int DefaultPort = 5080;

    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port (tests read the real one back).</summary>
    public int Port { get; init; } = DefaultPort;

    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public const string Usage = "usage: ContentServer [--port PORT] [--content DIR]";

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
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. {Usage}"),
            };
            i++;
        }

        return options;
    }
}
