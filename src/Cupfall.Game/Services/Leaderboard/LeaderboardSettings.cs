using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>The configured values of the games service, read from settings/games.json in the assets.</summary>
public sealed record LeaderboardSettings
{
    public const string AssetPath = "settings/games.json";
    public const string DefaultLeaderboardId = "cupfall_total_winnings";

    public string LeaderboardId { get; init; } = DefaultLeaderboardId;

    /// <summary>Reads the settings; a missing or broken file gives the defaults and a warning, never a crash.</summary>
    public static LeaderboardSettings Load(AssetLibrary assets, ILog log)
    {
        var read = SettingsFile.Read<LeaderboardSettings>(assets, AssetPath, "games settings", log);
        return string.IsNullOrWhiteSpace(read.LeaderboardId) ? read with { LeaderboardId = DefaultLeaderboardId } : read;
    }
}
