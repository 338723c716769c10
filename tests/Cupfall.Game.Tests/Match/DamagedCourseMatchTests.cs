using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Match;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>A course that cannot be loaded never stops a match: another is drawn in its place.</summary>
public sealed class DamagedCourseMatchTests
{
    [Fact]
    public void A_match_whose_held_courses_are_damaged_mid_match_still_plays_three_stages_to_the_result()
    {
        using var world = new GameWorld(seed: 5);
        world.BootToLobby();
        MatchRun.ProvideServedCourses(world);

        // Courses 13 to 60 are counted but gone from the disk, so nearly every draw meets a course that cannot load.
        world.Gs.IhaveBundleNum = 60;

        MatchRun.PlayMatch(world, onFirstStage: () =>
        {
            for (var n = 6; n <= 12; n++)
            {
                File.WriteAllBytes(Path.Combine(world.DataDir, $"g{n}"), "damaged on disk"u8.ToArray());
            }
        });

        var replaced = world.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(" could not be loaded; course ", StringComparison.Ordinal)).ToList();
        // At least one of them was a course that loaded fine before the match began and was damaged during it.
        Assert.Contains(replaced, r => Enumerable.Range(6, 7).Any(n => r.Message.StartsWith($"Course {n} could not", StringComparison.Ordinal)));
        Assert.Equal(3, world.Gs.Counter);
        Assert.True(CanvasManager.Inst!.IsGameFinished);
        Assert.Single(world.Loop.AllObjects(), o => o.IsAlive && o.GetComponent<ResultUI>() is not null);
        Assert.InRange(world.Gs.Currentlvl, 1, 5);
        Assert.All(Enumerable.Range(6, 55).Where(n => replaced.Any(r => r.Message.StartsWith($"Course {n} could not", StringComparison.Ordinal))),
            n => Assert.Contains(n, world.Gs.UnplayableCourses));
    }
}
