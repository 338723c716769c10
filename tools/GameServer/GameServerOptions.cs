using System.Globalization;

namespace Cupfall.GameServer;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>How the server was asked to run: where it listens, which store it keeps, which courses it re-plays
/// rounds on, and how much each player may ask of it.</summary>
public sealed record GameServerOptions
{
    public const int DefaultPort = 5081;

    /// <summary>The PostgreSQL connection string is read from this variable, never from the command line, where
    /// any user of the machine could read its password.</summary>
    public const string PostgresVariable = "CUPFALL_GAMESERVER_POSTGRES";

    /// <summary>The largest round body taken; a recorded course round is a few KB.</summary>
    public const int DefaultMaxRoundBytes = 64 * 1024;

    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port (tests read the real one back).</summary>
    public int Port { get; init; } = DefaultPort;

    public StoreKind Store { get; init; } = StoreKind.Sqlite;

    /// <summary>Where the SQLite file lives.</summary>
    public string DataDirectory { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Cupfall", "gameserver");

    /// <summary>The course bundles rounds are re-played on, with their manifest (by default the content
    /// server's folder, copied beside this server when it is built).</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's assets, which the re-play boots the game from (by default the repository's, found
    /// above the server's folder).</summary>
    public string AssetsDirectory { get; init; } = FindAssets();

    public int MaxRoundBytes { get; init; } = DefaultMaxRoundBytes;

    /// <summary>Rounds one token may post a minute: a real match posts three in several minutes.</summary>
    public int PostsPerMinute { get; init; } = 30;

    /// <summary>Fetches (rounds, board, rank) one token may make a minute.</summary>
    public int ReadsPerMinute { get; init; } = 240;

    /// <summary>First contacts one address may make a minute, so tokens cannot be farmed.</summary>
    public int RegistrationsPerMinute { get; init; } = 10;

    /// <summary>Re-plays run at once at most; later rounds wait their turn (0: one a core).</summary>
    public int VerifyParallelism { get; init; }

    public const string Usage =
        "usage: GameServer [--port PORT] [--data DIR] [--store sqlite|postgres] [--content DIR] [--assets DIR] " +
        "[--posts-per-minute N] [--reads-per-minute N] [--registrations-per-minute N] [--verify-parallelism N] " +
        "(postgres reads its connection string from " + PostgresVariable + ")";

    public static GameServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name))
            {
                throw new ArgumentException($"{name} is given twice. {Usage}");
            }

            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{name} needs a value. {Usage}");
            options = name switch
            {
                "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535 =>
                    options with { Port = port },
                "--port" => throw new ArgumentException($"--port needs a number from 0 to 65535, not '{value}'."),
                "--data" => options with { DataDirectory = Path.GetFullPath(value) },
                "--content" => options with { ContentDirectory = Path.GetFullPath(value) },
                "--assets" => options with { AssetsDirectory = Path.GetFullPath(value) },
                "--store" when value == "sqlite" => options with { Store = StoreKind.Sqlite },
                "--store" when value == "postgres" => options with { Store = StoreKind.Postgres },
                "--store" => throw new ArgumentException($"--store is sqlite or postgres, not '{value}'."),
                "--posts-per-minute" => options with { PostsPerMinute = Positive(name, value) },
                "--reads-per-minute" => options with { ReadsPerMinute = Positive(name, value) },
                "--registrations-per-minute" => options with { RegistrationsPerMinute = Positive(name, value) },
                "--verify-parallelism" => options with { VerifyParallelism = Positive(name, value) },
                _ => throw new ArgumentException($"Unknown option '{name}'. {Usage}"),
            };
            i++;
        }

        return options;
    }

    public int EffectiveVerifyParallelism => VerifyParallelism > 0 ? VerifyParallelism : Environment.ProcessorCount;

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{name} needs a whole number above 0, not '{value}'.");
}
