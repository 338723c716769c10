using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>One seat's line in the standings of the course just played.</summary>
/// <param name="IsReal">The seat was a real player's round fetched from the game server.</param>
public sealed record StageStanding(int Place, string Name, int Strokes, bool Holed, bool IsPlayer, bool IsReal = false)
{
    /// <summary>How the seat finished the course: the hole-out banner's words, or that time ran out.</summary>
    public string Finish => Holed ? CanvasManager.HoleOutText(Strokes) : "Out of time";
}

/// <summary>
/// The standings of one course as its stage ends: seats that holed out first, fewest strokes first; seats
/// still out on the course after them, in the match's order. Strokes are this course's alone.
/// </summary>
public static class StageStandings
{
    /// <summary>Ranks <paramref name="seats"/> (in the match's order) by this course; <paramref name="strokesOnCourse"/>
    /// gives the strokes a seat still out on the course has taken (its ball's count); <paramref name="isReal"/>
    /// tells a real player's seat.</summary>
    public static List<StageStanding> Of(IReadOnlyList<PlayerDetail> seats, Func<PlayerDetail, int> strokesOnCourse, Func<PlayerDetail, bool>? isReal = null)
    {
        var lines = new List<(PlayerDetail Seat, int Strokes, bool Holed, int Order)>();
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var score = seat.ScoreData ?? new PlayerScoringData();
            var (hits, wins) = StageStart.CountersAtStart(score);
            var holed = score.WinCounter > wins;
            lines.Add((seat, holed ? score.HitCounter - hits : strokesOnCourse(seat), holed, i));
        }

        return lines
            .OrderByDescending(l => l.Holed)
            .ThenBy(l => l.Holed ? l.Strokes : 0)
            .ThenBy(l => l.Order)
            .Select((l, k) => new StageStanding(k + 1, l.Seat.Username, l.Strokes, l.Holed, !l.Seat.ISBot, isReal?.Invoke(l.Seat) ?? false))
            .ToList();
    }

    /// <summary>The standings of the running course, strokes of balls still out read from the balls.</summary>
    public static List<StageStanding> OfRunningCourse(GS session)
    {
        var map = MapUI.Inst;
        return Of(session.Players, seat =>
        {
            if (!seat.ISBot)
            {
                return map?.ball is { IsAlive: true } ball ? ball.HitCounter : 0;
            }

            foreach (var bot in map?.Bots ?? [])
            {
                if (bot.IsAlive && bot.GetComponent<Botball>() is { } b && b.ID == seat.ID)
                {
                    return b.HitCounter;
                }

                if (bot.IsAlive && bot.GetComponent<Ball>() is { IsGhost: true } g && g.ID == seat.ID)
                {
                    return g.HitCounter;
                }
            }

            return 0;
        }, seat => seat.ISBot && session.RealRounds.ContainsKey(seat.ID));
    }
}
