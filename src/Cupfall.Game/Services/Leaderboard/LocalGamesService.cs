using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>
/// The desktop stand-in for the phone's games service. The local player's identity is made on the first
/// sign-in and kept in <c>DATA_DIR/games/player.json</c>; the leaderboards live in
/// <c>DATA_DIR/games/leaderboards.json</c>. A new board starts with a field of house rivals (made from the
/// player's identity, so they stay the same), as an online board is never empty. Files are written
/// atomically (temporary file, then rename); a file that cannot be read, or reads as something else, is kept
/// aside as <c>NAME.damaged</c> (then <c>-2</c>, <c>-3</c>…) and started afresh, except that an identity is
/// never made anew while one can be recovered: from what still reads of the damaged file, else from the
/// boards, where the player's own rows are the only ones that are not the house's. A failure that is the
/// folder's fails the task with the reason. All work runs off the loop's thread, like a network service.
/// A file that could not be written is kept in memory (the boards are read from there) until a later write of it, or
/// <see cref="RetryUnwritten"/>, reaches the disk; <see cref="FileWritten"/> tells the game of each outcome so
/// that it follows the game's save policy.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FolderName = "games";
    public const string PlayerFile = "player.json";
    public const string BoardsFile = "leaderboards.json";
    public const int RivalCount = 14;
    public const int MaxNameLength = 32;

    /// <summary>How the ids of the house rivals begin; the ids this service makes for players never do.</summary>
    public const string HouseIdPrefix = "house-";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };
    private readonly Lock _gate = new();
    private readonly string _folder;
    private readonly Dictionary<string, byte[]> _unwritten = new(StringComparer.Ordinal);
    private volatile GamesPlayer? _player;

    public LocalGamesService(string dataFolder) => _folder = Path.Combine(dataFolder, FolderName);

    /// <summary>For tests: every sign-in fails, as when the player cancels it.</summary>
    public bool FailSignIn { get; set; }

    /// <summary>For tests: every score post fails.</summary>
    public bool FailReports { get; set; }

    public GamesPlayer? LocalPlayer => _player;

    public string Folder => _folder;

    /// <summary>Each write of a file, on the thread that made it: the file's name, and null when it reached the
    /// disk or why it did not.</summary>
    public event Action<string, string?>? FileWritten;

    /// <summary>Writes again the files whose last write failed; null when none is left unwritten, else why one is.</summary>
    public string? RetryUnwritten()
    {
        lock (_gate)
        {
            string? error = null;
            foreach (var (file, bytes) in _unwritten.ToArray())
            {
                try
                {
                    WriteBytes(file, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error ??= Why(e);
                }
            }

            return error;
        }
    }

    public Task<bool> AuthenticateAsync(string displayName) => Task.Run(() =>
    {
        if (FailSignIn)
        {
            return false;
        }

        lock (_gate)
        {
            try
            {
                _player = ReadPlayer(displayName) ?? CreatePlayer(displayName);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException(Why(e));
            }
        }
    });

    public Task<bool> ReportScoreAsync(string leaderboardId, long score) => Task.Run(() =>
    {
        var player = _player;
        if (player is null || FailReports || score < 0 || string.IsNullOrEmpty(leaderboardId))
        {
            return false;
        }

        lock (_gate)
        {
            try
            {
                var boards = ReadBoards();
                var board = BoardFor(boards, leaderboardId, player);
                var mine = board.Find(r => r.PlayerId == player.Id);
                if (mine is null)
                {
                    board.Add(new StoredScore { PlayerId = player.Id, Name = player.DisplayName, Score = score });
                }
                else if (score > mine.Score)
                {
                    mine.Score = score;
                }

                Write(BoardsFile, boards);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException(Why(e));
            }
        }
    });

    public Task<IReadOnlyList<LeaderboardEntry>> LoadScoresAsync(string leaderboardId) => Task.Run<IReadOnlyList<LeaderboardEntry>>(() =>
    {
        var player = _player;
        if (player is null)
        {
            return [];
        }

        lock (_gate)
        {
            var boards = ReadBoards();
            var board = BoardFor(boards, leaderboardId, player);
            try
            {
                Write(BoardsFile, boards);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The rivals are made again from the identity next time; nothing is lost.
            }

            return board
                .OrderByDescending(r => r.Score)
                .ThenBy(r => r.PlayerId, StringComparer.Ordinal)
                .Select((r, i) => new LeaderboardEntry(i + 1, r.PlayerId, r.Name, r.Score, IsHouseId(r.PlayerId)))
                .ToList();
        }
    });

    private static bool IsHouseId(string id) => id.StartsWith(HouseIdPrefix, StringComparison.Ordinal);

    /// <summary>The stored identity; a damaged one is kept aside and recovered where it can be.</summary>
    /// <param name="displayName">The name of a recovered identity whose own name did not survive.</param>
    private GamesPlayer? ReadPlayer(string displayName)
    {
        var path = Path.Combine(_folder, PlayerFile);
        byte[] bytes;
        try
        {
            // An identity that could not be written is not read back: the sign-in that made it failed, and one
            // while the file still cannot be written fails too.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Remember(RecoverFromBoards());
        }

        StoredPlayer? stored = null;
        try
        {
            stored = JsonSerializer.Deserialize<StoredPlayer>(bytes);
        }
        catch (JsonException)
        {
            // Damaged; what still reads of it is looked at below.
        }

        if (stored is not null && IsPlayerId(stored.Id))
        {
            return new GamesPlayer(stored.Id, CleanName(stored.Name));
        }

        // Damaged, or JSON of another shape: kept, never overwritten, and the identity taken back if it can be.
        DamagedFiles.KeepAside(path);
        return Remember(SalvagePlayer(bytes, displayName) ?? RecoverFromBoards());
    }

    /// <summary>Writes a recovered identity back as the player's file.</summary>
    private GamesPlayer? Remember(GamesPlayer? player)
    {
        if (player is not null)
        {
            Write(PlayerFile, new StoredPlayer { Id = player.Id, Name = player.DisplayName });
        }

        return player;
    }

    /// <summary>The id and name at the top of a damaged identity file, read up to the damage.</summary>
    private static GamesPlayer? SalvagePlayer(byte[] bytes, string displayName)
    {
        string? id = null, name = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                {
                    continue;
                }

                var member = reader.GetString();
                if (reader.Read() && reader.TokenType == JsonTokenType.String)
                {
                    if (member == "id")
                    {
                        id = reader.GetString();
                    }
                    else if (member == "name")
                    {
                        name = reader.GetString();
                    }
                }
            }
        }
        catch (JsonException)
        {
            // The damage: what was read before it stands.
        }
        catch (InvalidOperationException)
        {
            // Not text where text was expected; nothing more to read.
        }

        return IsPlayerId(id) ? new GamesPlayer(id!, CleanName(name ?? displayName)) : null;
    }

    /// <summary>
    /// The player the boards already list, when the identity file is gone or unreadable: every row that is not
    /// the house's was posted by this service's own player. Of several (boards left by the damage this
    /// prevents), the best total is taken.
    /// </summary>
    private GamesPlayer? RecoverFromBoards()
    {
        var mine = ReadBoards().Values
            .Where(board => board is not null)
            .SelectMany(board => board)
            .Where(row => row is not null && IsPlayerId(row.PlayerId))
            .OrderByDescending(row => row.Score)
            .ThenBy(row => row.PlayerId, StringComparer.Ordinal)
            .FirstOrDefault();
        return mine is null ? null : new GamesPlayer(mine.PlayerId, CleanName(mine.Name));
    }

    private static bool IsPlayerId(string? id) => !string.IsNullOrWhiteSpace(id) && !IsHouseId(id);

    private GamesPlayer CreatePlayer(string displayName)
    {
        var player = new GamesPlayer("p" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(), CleanName(displayName));
        Write(PlayerFile, new StoredPlayer { Id = player.Id, Name = player.DisplayName });
        return player;
    }

    /// <summary>The reason a failure of the folder gives, in words a player can act on.</summary>
    private string Why(Exception e)
    {
        if (File.Exists(_folder))
        {
            return $"{_folder} is a file, not a folder";
        }

        var inTheWay = new[] { PlayerFile, BoardsFile }.Select(f => Path.Combine(_folder, f)).FirstOrDefault(Directory.Exists);
        return inTheWay is null ? e.Message : $"{inTheWay} is a folder, not a file";
    }

    private static string CleanName(string? name)
    {
        var clean = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length == 0)
        {
            clean = "Player";
        }

        return clean.Length > MaxNameLength ? clean[..MaxNameLength] : clean;
    }

    private Dictionary<string, List<StoredScore>> ReadBoards() =>
        Read<Dictionary<string, List<StoredScore>>>(BoardsFile) ?? new Dictionary<string, List<StoredScore>>(StringComparer.Ordinal);

    private static List<StoredScore> BoardFor(Dictionary<string, List<StoredScore>> boards, string id, GamesPlayer player)
    {
        if (!boards.TryGetValue(id, out var board) || board is null)
        {
            board = Rivals(player);
            boards[id] = board;
        }

        board.RemoveAll(r => r is null || string.IsNullOrEmpty(r.PlayerId));
        return board;
    }

    /// <summary>The house field of a new board: guest names and totals spread over the tables' range, made from the player's id.</summary>
    private static List<StoredScore> Rivals(GamesPlayer player)
    {
        var state = 2166136261u;
        foreach (var c in player.Id)
        {
            state = (state ^ c) * 16777619u;
        }

        uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        var rivals = new List<StoredScore>();
        for (var i = 0; i < RivalCount; i++)
        {
            // Totals from a few hundred to a few million, rounded to 50 as prizes are.
            var magnitude = 300 * Math.Pow(1.9, i + Next() % 100 / 100.0);
            rivals.Add(new StoredScore
            {
                PlayerId = HouseIdPrefix + i,
                Name = "Guest" + (100 + Next() % 1900),
                Score = (long)(magnitude / 50) * 50,
            });
        }

        return rivals;
    }

    private T? Read<T>(string file) where T : class
    {
        var path = Path.Combine(_folder, file);
        if (_unwritten.TryGetValue(file, out var unwritten))
        {
            // What could not be written is newer than the disk, and made here, so it reads.
            return JsonSerializer.Deserialize<T>(unwritten);
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            if (JsonSerializer.Deserialize<T>(File.ReadAllBytes(path)) is { } value)
            {
                return value;
            }
        }
        catch (JsonException)
        {
            // Damaged: kept aside below.
        }

        // Kept aside, never lost: the player may want it back.
        DamagedFiles.KeepAside(path);
        return null;
    }

    private void Write<T>(string file, T value) => WriteBytes(file, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, s_json)));

    /// <summary>Writes a file atomically; a failure keeps its contents for the retry and is rethrown.</summary>
    private void WriteBytes(string file, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(Path.Combine(_folder, file), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unwritten[file] = bytes;
            FileWritten?.Invoke(file, Why(e));
            throw;
        }

        _unwritten.Remove(file);
        FileWritten?.Invoke(file, null);
    }

    private sealed class StoredPlayer
    {
        [JsonPropertyName("id")]
        public string Id { get; set; } = "";

        [JsonPropertyName("name")]
        public string Name { get; set; } = "";
    }

    private sealed class StoredScore
    {
        [JsonPropertyName("playerId")]
        public string PlayerId { get; set; } = "";

        [JsonPropertyName("name")]
        public string Name { get; set; } = "";

        [JsonPropertyName("score")]
        public long Score { get; set; }
    }
}
