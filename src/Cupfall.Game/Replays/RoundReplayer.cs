using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Session;

namespace Cupfall.Game.Replays;

/// <summary>
/// Plays a recorded course round again in a running game (a window or headless): checks that the course file
/// is the one that was played, seats the match as recorded, and opens the course with the recording in charge
/// of the player's ball. The round then runs on the loop's own frames; the returned playback reports when it
/// ends and how (<see cref="Judge"/>).
/// </summary>
public static class RoundReplayer
{
    /// <summary>Why <paramref name="round"/> cannot be played in this game, in one line; null when it can.</summary>
    public static string? CheckPlayable(GS session, CourseRoundRecording round)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(round);
        if (round.GameVersion != GameVersion.Text)
        {
            return $"The replay was made by game version {round.GameVersion}; this is version {GameVersion.Text}, which may roll a ball differently.";
        }

        if (round.Course < 1)
        {
            return $"The replay names no course (course {round.Course}).";
        }

        var path = CoursePath(session, round.Course);
        if (ShownCourseFile.HashOf(path) is not { } hash)
        {
            return $"Course {round.Course} of the replay is not on this computer.";
        }

        if (!string.Equals(hash, round.BundleHash, StringComparison.OrdinalIgnoreCase))
        {
            return $"Course {round.Course} has changed since the replay was made, so the replay would not end where the match did.";
        }

        var seats = round.StartSeats;
        if (seats.Count != MatchSeating.BotSeats + 1 || seats.Count(s => !s.IsBot) != 1 || seats.Single(s => !s.IsBot).Id != 1
            || seats.Select(s => s.Id).Distinct().Count() != seats.Count || seats.Any(s => s.Id is < 1 or > MatchSeating.BotSeats + 1))
        {
            return "The replay's seats are not a match's six.";
        }

        return GhostProblem(round);
    }

    /// <summary>Why the real players' rounds <paramref name="round"/> names cannot sit where it says; null when
    /// they can. Each sits in a bot seat of its own and was played on the same course file by this version.</summary>
    private static string? GhostProblem(CourseRoundRecording round)
    {
        var ghosts = round.Ghosts;
        if (ghosts.Count > MatchSeating.BotSeats || ghosts.Select(g => g.Seat).Distinct().Count() != ghosts.Count
            || ghosts.Any(g => !round.StartSeats.Any(s => s.Id == g.Seat && s.IsBot)))
        {
            return "The replay's real players do not each sit in a bot seat of their own.";
        }

        foreach (var ghost in ghosts)
        {
            if (ghost.Round is not { } owned)
            {
                return $"The replay does not hold the round of the real player in seat {ghost.Seat}.";
            }

            if (owned.GameVersion != round.GameVersion || owned.Course != round.Course
                || !string.Equals(owned.BundleHash, round.BundleHash, StringComparison.OrdinalIgnoreCase))
            {
                return $"The round of the real player in seat {ghost.Seat} was played on another course file or game version.";
            }
        }

        return null;
    }

    /// <summary>The bundle file course <paramref name="course"/> is read from.</summary>
    public static string CoursePath(GS session, int course) =>
        Path.Combine(session.CourseFolder(course), "g" + course.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Seats the recorded match and opens its course with the recording playing the player's ball.</summary>
    /// <exception cref="ReplayFileException">The round cannot be played here (<see cref="CheckPlayable"/>).</exception>
    public static RoundPlayback Begin(GS session, CourseRoundRecording round)
    {
        if (CheckPlayable(session, round) is { } problem)
        {
            throw new ReplayFileException(problem);
        }

        // A course still on screen (the match's last, or the replay's) counts nothing more: its balls must not be
        // credited to the seats about to be set up.
        if (CanvasManager.Inst is { IsAlive: true } shown)
        {
            shown.Abandon();
        }

        MatchSeating.SeatMatch(session);
        foreach (var seat in session.Players)
        {
            var recorded = round.StartSeats.First(s => s.Id == seat.ID);
            seat.ScoreData = new PlayerScoringData { HitCounter = recorded.Hits, WinCounter = recorded.Wins };
        }

        // The real players' rounds sit where they sat, under their owners' names: their balls replay them again.
        foreach (var ghost in round.Ghosts)
        {
            session.SeatGhost(ghost);
            if (ghost.Name.Length > 0 && session.Players.FirstOrDefault(p => p.ID == ghost.Seat) is { } seat)
            {
                seat.Username = ghost.Name;
            }
        }

        // In the order the score board had them as the course began: the balls take their start spots by it.
        var order = round.StartSeats.Select(s => s.Id).ToList();
        session.Players.Sort((a, b) => order.IndexOf(a.ID).CompareTo(order.IndexOf(b.ID)));

        session.Counter = round.Stage;
        var playback = new RoundPlayback(round);
        RoundPlayback.Start(session.Loop, playback);
        session.Loadlevel(round.Course);
        return playback;
    }

    /// <summary>How a playback that is over compares with its recording.</summary>
    public static RoundReplayResult Judge(RoundPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(playback);
        var round = playback.Round;
        var start = round.StartSeats.FirstOrDefault(s => s.Id == round.PlayerSeat);
        if (playback.Divergence is { } why)
        {
            return new RoundReplayResult(false, $"The replay went another way than the match: {why}.", playback.Actual, round.PlayerSeat, start.Hits, start.Wins);
        }

        if (playback.Actual is not { } actual)
        {
            return new RoundReplayResult(false, "The replay did not reach the end of the course.", null, round.PlayerSeat, start.Hits, start.Wins);
        }

        var difference = round.Outcome.FirstDifference(actual);
        return new RoundReplayResult(difference is null,
            difference is null ? null : $"The replay did not end where the match did: {difference}.", actual, round.PlayerSeat, start.Hits, start.Wins);
    }

    /// <summary>Takes the recording out of charge: courses opened from now on are played, not re-played.</summary>
    public static void End(GameLoop loop) => RoundPlayback.Stop(loop);
}
