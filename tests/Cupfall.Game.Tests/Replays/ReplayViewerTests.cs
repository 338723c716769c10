using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Screens.Profile;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Replays;

/// <summary>The window's replay, run headless: from the match just played, with a jump back to a stroke, the
/// speeds and the free camera, to the same end; and the kept match listed on the profile after a restart.</summary>
public sealed class ReplayViewerTests
{
    [Fact]
    public void The_match_just_played_is_watched_with_a_jump_and_ends_where_the_match_did_and_is_listed_after_a_restart()
    {
        using var world = new GameWorld(seed: 21);
        world.BootToLobby();
        MatchRun.PlayMatch(world);
        var match = MatchRecorder.LastMatch(world.Loop)!;

        world.Loop.Services.Get<IReplayWatcher>().Watch(match);
        var viewer = ReplayViewer.Inst!;
        world.RunUntil(() => viewer.IsPlayingCourse, 30);
        viewer.SetSpeed(4);
        world.RunSeconds(2);
        viewer.ToggleCamera();
        world.RunSeconds(1);
        Assert.False(world.Loop.FindComponent<CamController>()!.Enabled);
        viewer.ToggleCamera();

        // Back to just before the first stroke of the first course: played again from its start, quickly.
        var firstStrike = match.Rounds[0].StrikeSteps.First();
        viewer.JumpToStroke(0, 0);
        world.RunUntil(() => viewer.SeekStep is null && viewer.IsPlayingCourse, 120);
        Assert.Equal(firstStrike - ReplayViewer.LeadSteps, viewer.Course!.RoundStep);

        world.RunUntil(() => viewer.IsFinished || viewer.Status.StartsWith("The replay went", StringComparison.Ordinal) || viewer.Status.StartsWith("The replay did not", StringComparison.Ordinal), 3 * 200);
        Assert.True(viewer.IsFinished, viewer.Status);
        Assert.StartsWith("The replay ended where the match did", viewer.Status, StringComparison.Ordinal);

        viewer.Close();
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 10);
        Assert.Equal(1f, world.Loop.Time.TimeScale);

        // Kept on disk: after a restart the profile lists it.
        world.Restart();
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 10);
        var list = world.Loop.FindComponent<ProfileUI>()?.Replays ?? BuildList(world);
        list.Show();
        Assert.Equal([ReplayListPanel.LineFor(ReplayStore.For(world.Loop)!.List()[0])], list.Lines);
        Assert.Contains("courses " + string.Join(", ", match.Rounds.Select(r => r.Course)), list.Lines[0], StringComparison.Ordinal);

        // Watched from the list in the lobby, then left by another way than its own button: it goes too.
        world.Loop.Services.Get<IReplayWatcher>().Watch(ReplayStore.For(world.Loop)!.List()[0].Match!);
        var again = ReplayViewer.Inst!;
        world.RunUntil(() => again.IsPlayingCourse, 30);
        world.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        world.RunUntil(() => !again.IsAlive, 10);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
    }

    private static ReplayListPanel BuildList(GameWorld world)
    {
        var profile = world.Loop.Instantiate(ProfileTemplate.Create());
        return profile.GetComponent<ProfileUI>()!.Replays!;
    }
}
