using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>
/// The desktop stand-in for the phone's games service. The local player's identity is made on the first
/// sign-in and kept in <c>DATA_DIR/games/player.json</c>; the leaderboards live in
/// <c>DATA_DIR/games/leaderboards.json</c>. A new board starts with a field of house rivals (made from the
/// player's identity, so they stay the same), as an online board is never empty. Files are written
/// atomically (temporary file, then rename); a file that cannot be read is moved aside and started afresh.
/// All work runs off the loop's thread, like a network service.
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
    private volatile GamesPlayer? _player;

    public LocalGamesService(string dataFolder) => _folder = Path.Combine(dataFolder, FolderName);

    /// <summary>For tests: every sign-in fails, as when the player cancels it.</summary>
    public bool FailSignIn { get; set; }

    /// <summary>For tests: every score post fails.</summary>
    public bool FailReports { get; set; }

    public GamesPlayer? LocalPlayer => _player;

    public string Folder => _folder;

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
                _player = ReadPlayer() ?? CreatePlayer(displayName);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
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
                return false;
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

    private GamesPlayer? ReadPlayer()
    {
        var stored = Read<StoredPlayer>(PlayerFile);
        if (stored is null || string.IsNullOrWhiteSpace(stored.Id))
        {
            return null;
        }

        return new GamesPlayer(stored.Id, CleanName(stored.Name));
    }

    private GamesPlayer CreatePlayer(string displayName)
    {
        var player = new GamesPlayer("p" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(), CleanName(displayName));
        Write(PlayerFile, new StoredPlayer { Id = player.Id, Name = player.DisplayName });
        return player;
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
        if (!boards.TryGetValue(id, out var board))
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
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            // Kept aside, never lost: the player may want it back.
            File.Move(path, path + ".damaged", overwrite: true);
            return null;
        }
    }

    private void Write<T>(string file, T value)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, file);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(value, s_json));
        File.Move(temp, path, overwrite: true);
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
