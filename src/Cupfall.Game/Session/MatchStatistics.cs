using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

/// <summary>The player's match record for the profile: matches finished and matches won (first place),
/// kept in the store so it lasts between runs.</summary>
public static class MatchStatistics
{
    public const string PlayedKey = "GamesPlayed";
    public const string WonKey = "GamesWon";

    /// <summary>Counts a finished match; <paramref name="place"/> is the player's, from 1.</summary>
    public static void RecordMatch(GameLoop loop, int place)
    {
        var prefs = loop.Services.Get<IPreferences>();
        prefs.SetInt(PlayedKey, prefs.GetInt(PlayedKey) + 1);
        if (place == 1)
        {
            prefs.SetInt(WonKey, prefs.GetInt(WonKey) + 1);
        }

        StoreWriter.Of(loop).MarkDirty();
    }

    /// <summary>The three texts the profile shows: played, won, and the share won in whole percent
    /// ("-" before the first match, when there is no share to give).</summary>
    public static (string Played, string Won, string Success) Texts(IPreferences prefs)
    {
        var played = Math.Max(0, prefs.GetInt(PlayedKey));
        var won = Math.Clamp(prefs.GetInt(WonKey), 0, played);
        var success = played == 0 ? "-" : ((int)Math.Round(100.0 * won / played, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";
        return (played.ToString(CultureInfo.InvariantCulture), won.ToString(CultureInfo.InvariantCulture), success);
    }
}
