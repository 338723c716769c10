using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The seats' counters as a stage began. A course started over after an out-of-bounds ball is played again
/// from the start by every ball, so credits given on it before the restart are taken back: a bot that had
/// holed out is not credited twice for one course. Counters from earlier stages and the stage number stay.
/// </summary>
internal static class StageStart
{
    private static readonly LoopStatic<Snapshot> s_last = new();

    /// <summary>Called when a course's match controller first runs: a restart of the same stage restores the
    /// counters noted when the stage began; any other start notes them.</summary>
    public static void Note(GS? session)
    {
        if (session is null)
        {
            return;
        }

        var loop = GameLoop.Current;
        if (s_last.Get(loop) is { Restarting: true } last && last.Stage == session.Counter && last.Match == session.Players)
        {
            last.Restore();
            last.Restarting = false;
            return;
        }

        s_last.Set(loop, Snapshot.Take(session));
    }

    /// <summary>A seat's counters as this stage began; its counters now when no start was noted.</summary>
    public static (int Hits, int Wins) CountersAtStart(PlayerScoringData score)
    {
        if (s_last.Get(GameLoop.Current) is { } last)
        {
            foreach (var (noted, hits, wins) in last.Scores)
            {
                if (noted == score)
                {
                    return (hits, wins);
                }
            }
        }

        return (score.HitCounter, score.WinCounter);
    }

    public static void MarkRestart()
    {
        if (s_last.Get(GameLoop.Current) is { } last)
        {
            last.Restarting = true;
        }
    }

    private sealed class Snapshot
    {
        private readonly List<(PlayerScoringData Score, int Hits, int Wins)> _scores = [];

        public IReadOnlyList<(PlayerScoringData Score, int Hits, int Wins)> Scores => _scores;

        public int Stage { get; private init; }
        public List<PlayerDetail>? Match { get; private init; }
        public bool Restarting { get; set; }

        public static Snapshot Take(GS session)
        {
            var snapshot = new Snapshot { Stage = session.Counter, Match = session.Players };
            foreach (var seat in session.Players)
            {
                seat.ScoreData ??= new PlayerScoringData();
                snapshot._scores.Add((seat.ScoreData, seat.ScoreData.HitCounter, seat.ScoreData.WinCounter));
            }

            return snapshot;
        }

        public void Restore()
        {
            foreach (var (score, hits, wins) in _scores)
            {
                score.HitCounter = hits;
                score.WinCounter = wins;
            }
        }
    }
}
