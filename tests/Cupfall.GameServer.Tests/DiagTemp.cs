/*
 * Plays a match by autoplay for each of two seeds, then looks at its recorded rounds. When the
 * match used other than 3 canvas managers or had a round on course 5, the course 5 rounds are
 * replayed headlessly and described in the test output. It makes no assertion of its own, so its
 * result is the lines it writes.
 */
using Cupfall.Game.Match;
using Cupfall.Game.Replays;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Tests.Support;
using Xunit.Abstractions;

namespace Cupfall.GameServer.Tests;

[Collection(PhysicsCollection.Name)]
public sealed class DiagTemp(ITestOutputHelper output)
{
    [Fact]
    public void Diag()
    {
        foreach (var seed in new[] { 6, 11 })
        {
            using var world = new GameWorld(seed: 4000 + seed);
            world.BootToLobby();
            // A set, so a manager met on many polls counts once.
            var managers = new HashSet<CanvasManager>();
            var gs = world.Gs;
            MatchSeating.SeatMatch(gs);
            gs.LoadMatchCourse(gs.DrawNextCourse());
            StageAutoplay? player = null;
            // The condition also does work on each poll: it collects the current manager and keeps
            // a player in the match.
            world.RunUntil(() =>
            {
                if (CanvasManager.Inst is { } cm) managers.Add(cm);
                // A player is added only while a stage is in play and none is alive, so there is
                // one at a time.
                if (player is not { IsAlive: true } && CanvasManager.Inst is { IsPlaying: true, IsStageEnded: false })
                {
                    player = new Cupfall.Engine.Core.GameObject(world.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
                }
                return CanvasManager.Inst is { IsGameFinished: true };
            }, 3 * 200);
            var rounds = MatchRecorder.LastMatch(world.Loop)!.Rounds;
            if (managers.Count != 3 || rounds.Any(r => r.Course == 5))
            {
                foreach (var r in rounds)
                {
                    // A match with 2 managers but no course 5 round passes the outer test yet
                    // writes nothing.
                    if (r.Course != 5) continue;
                    var res = HeadlessRoundReplayer.Replay(r, RecordedRounds.ReplayOptions with { FrameSeconds = 1.0 / 60 });
                    output.WriteLine($"seed {seed} managers {managers.Count} course {r.Course} stage {r.Stage} end {r.Outcome.EndStep} faithful {res.Faithful} {res.Problem}");
                }
            }
        }
    }
}
