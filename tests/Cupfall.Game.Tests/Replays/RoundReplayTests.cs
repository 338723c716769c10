using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Replays;

/// <summary>A seeded match played at 60 frames a second is recorded, and each of its course rounds played again
/// headless at other frame rates ends exactly where the match did: the same step, counters and balls.</summary>
public sealed class RoundReplayTests
{
    [Fact]
    public void A_recorded_match_replays_round_by_round_to_the_same_end_at_any_frame_rate()
    {
        MatchRecording match;
        using (var world = new GameWorld(seed: 21))
        {
            world.BootToLobby();
            MatchRun.PlayMatch(world);
            match = MatchRecorder.LastMatch(world.Loop) ?? throw new InvalidOperationException("The match was not recorded.");

            // What the recording says the match ended with is what the match ended with.
            var last = match.Rounds[^1].Outcome;
            Assert.Equal(world.Gs.Players.Select(p => (p.ID, p.ScoreData!.HitCounter, p.ScoreData.WinCounter)),
                last.Seats.Select(s => (s.Id, s.Hits, s.Wins)));

            // And it was kept in the data folder, where it reads back the same.
            var kept = Assert.Single(ReplayStore.For(world.Loop)!.List());
            Assert.Null(kept.Problem);
            Assert.Equal(match.Rounds.Select(r => r.Outcome.EndStep), kept.Match!.Rounds.Select(r => r.Outcome.EndStep));
        }

        Assert.Equal([1, 2, 3], match.Rounds.Select(r => r.Stage));
        Assert.Contains(match.Rounds, r => r.Inputs.Any(i => i.Kind == RoundInputKind.Strike));
        // Frames of one step, of one or two, of mostly none, and the window's jump ahead: 40 times game speed,
        // over a hundred steps a frame.
        (double Frame, float Scale)[] rates = [(0.02, 1), (1.0 / 30, 1), (1.0 / 144, 1), (0.1, 40)];
        foreach (var (round, rate) in match.Rounds.SelectMany(r => rates.Select(rate => (r, rate))))
        {
            var result = HeadlessRoundReplayer.Replay(round, new HeadlessReplayOptions(GameWorld.AssetsRoot, MatchRun.ServedCourseFolder) { FrameSeconds = rate.Frame, TimeScale = rate.Scale });

            Assert.True(result.Faithful, $"course {round.Course} at {rate.Frame:0.###} s a frame, time ×{rate.Scale}: {result.Problem}");
            Assert.Equal(round.PlayerStrokes, result.PlayerStrokes);
            Assert.Equal(round.PlayerHoled, result.PlayerHoled);
        }
    }

    [Fact]
    public void A_round_whose_course_changed_or_whose_end_differs_is_not_passed_off_as_the_match()
    {
        var round = new CourseRoundRecording
        {
            GameVersion = GameVersion.Text,
            Stage = 1,
            Course = 1,
            BundleHash = new string('0', 64),
            Seed = 5,
            PlayerSeat = 1,
            StartSeats = Enumerable.Range(1, 6).Select(id => new SeatCounters(id, id > 1, 0, 0)).ToList(),
            Inputs = [],
            Outcome = new RoundOutcome(100, [], []),
        };

        var changed = HeadlessRoundReplayer.Replay(round, new HeadlessReplayOptions(GameWorld.AssetsRoot));
        Assert.False(changed.Faithful);
        Assert.Equal("Course 1 has changed since the replay was made, so the replay would not end where the match did.", changed.Problem);

        var older = HeadlessRoundReplayer.Replay(round with { GameVersion = "0.0.1" }, new HeadlessReplayOptions(GameWorld.AssetsRoot));
        Assert.False(older.Faithful);
        Assert.StartsWith("The replay was made by game version 0.0.1;", older.Problem, StringComparison.Ordinal);
    }
}
