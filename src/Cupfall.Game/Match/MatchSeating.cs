using System.Globalization;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>Seats a match as matchmaking does: the local player's own record as seat 1, five bots with guest
/// names as seats 2 to 6, every seat with fresh counters; the match starts at stage 1.</summary>
public static class MatchSeating
{
    public const int BotSeats = 5;

    public static void SeatMatch(GS session)
    {
        var random = GS.SessionRandom;
        session.Players.Clear();
        // Bots in every seat: no real player's round carries over from an earlier match.
        session.ClearGhosts();
        var me = session._Playerinfo;
        me.ID = 1;
        me.ISBot = false;
        me.ScoreData = new PlayerScoringData();
        session.Players.Add(me);
        for (var seat = 2; seat <= BotSeats + 1; seat++)
        {
            var bot = new PlayerDetail
            {
                Username = "Guest" + random.Range(100, 1999).ToString(CultureInfo.InvariantCulture),
                ISBot = true,
                ID = seat,
                ScoreData = new PlayerScoringData(),
            };
            bot.profilePic = session.BotAvatar(n => random.Range(0, n));

            session.Players.Add(bot);
        }

        session.Counter = 1;
    }
}
