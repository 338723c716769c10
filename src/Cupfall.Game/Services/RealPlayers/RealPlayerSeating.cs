using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Game.Recording;
using Cupfall.Game.Session;

namespace Cupfall.Game.Services.RealPlayers;

/// <summary>
/// Before each course of a match with "Real players" on: fetches up to five real players' accepted rounds of
/// that course and seats them in the bot seats, in order, under their players' names; the seats they do not
/// fill keep their bots. A round made by another game version or on another file of the course is left out
/// (its inputs would not roll the same). With the switch off, no server or no answer in time, every seat is a
/// bot, as offline.
/// </summary>
public static class RealPlayerSeating
{
    /// <summary>The strokes asked for: rounds of a typical course first.</summary>
    public const int NearStrokes = 3;

    private static readonly LoopStatic<Dictionary<PlayerDetail, string>> s_botNames = new();

    public static IEnumerator<Wait?> Seat(RealPlayersClient client, GS session, int course)
    {
        Unseat(session);
        if (!session.RealPlayers || !EngineObject.IsLive(client))
        {
            yield break;
        }

        var fetch = client.FetchRounds(course, NearStrokes);
        var until = session.Loop.Time.RealtimeSinceStartup + client.FetchWaitSeconds;
        yield return Wait.Until(() => fetch.IsDone || session.Loop.Time.RealtimeSinceStartup > until);
        if (!fetch.IsDone)
        {
            session.Loop.Log.Info($"Real players' rounds of course {course} did not come in time; bots play it.");
            yield break;
        }

        var file = Path.Combine(session.CourseFolder(course), "g" + course.ToString(CultureInfo.InvariantCulture));
        var hash = ShownCourseFile.HashOf(file);
        var names = s_botNames.Get(session.Loop) ?? new Dictionary<PlayerDetail, string>(ReferenceEqualityComparer.Instance);
        s_botNames.Set(session.Loop, names);
        var seats = session.Players.Where(p => p.ISBot).GetEnumerator();
        foreach (var fetched in fetch.Rounds)
        {
            if (RoundFileJson.Read(fetched.replay, out var round, out var fileHash) is { } problem)
            {
                session.Loop.Log.Info($"A real player's round of course {course} is left out: {problem}");
                continue;
            }

            if (round!.Course != course || !string.Equals(round.BundleHash, hash, StringComparison.OrdinalIgnoreCase))
            {
                session.Loop.Log.Info($"A real player's round of course {course} was played on another file of it and is left out.");
                continue;
            }

            if (!seats.MoveNext())
            {
                break;
            }

            var seat = seats.Current;
            names[seat] = seat.Username;
            seat.Username = fetched.name;
            session.SeatGhost(new SeatedGhost(seat.ID, fetched.roundId, fileHash!) { Round = round, Name = fetched.name });
        }

        session.Loop.Log.Info($"Course {course}: {session.RealRounds.Count} real players' rounds seated, {MatchSeatCount(session) - session.RealRounds.Count} bots.");
    }

    /// <summary>Gives every seat a real player sat in its bot's name back, and clears the seated rounds.</summary>
    public static void Unseat(GS session)
    {
        session.ClearGhosts();
        if (s_botNames.Get(session.Loop) is { } names)
        {
            foreach (var (seat, name) in names)
            {
                seat.Username = name;
            }

            names.Clear();
        }
    }

    private static int MatchSeatCount(GS session) => session.Players.Count(p => p.ISBot);
}
