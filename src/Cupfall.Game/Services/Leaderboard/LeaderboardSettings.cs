using System.Text.Json;
using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>The configured values of the games service, read from settings/games.json in the assets.</summary>
public sealed record LeaderboardSettings
{
    public const string AssetPath = "settings/games.json";
    public const string DefaultLeaderboardId = "cupfall_total_winnings";

    public string LeaderboardId { get; init; } = DefaultLeaderboardId;

    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings; a missing or broken file gives the defaults and a warning, never a crash.</summary>
    public static LeaderboardSettings Load(AssetLibrary assets, ILog log)
    {
        var text = assets.ReadText(AssetPath);
        if (text is null)
        {
            log.Warning($"No {AssetPath} in the assets; using built-in games settings.");
            return new LeaderboardSettings();
        }

        try
        {
            var read = JsonSerializer.Deserialize<LeaderboardSettings>(text, s_options) ?? new LeaderboardSettings();
            return string.IsNullOrWhiteSpace(read.LeaderboardId) ? read with { LeaderboardId = DefaultLeaderboardId } : read;
        }
        catch (JsonException e)
        {
            log.Warning($"{AssetPath} could not be read ({e.Message}); using built-in games settings.");
            return new LeaderboardSettings();
        }
    }
}
