using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Audio;

/// <summary>The practice course under the sound switch, and the music: a loop per scene kind, cross-faded,
/// obeying the music switch.</summary>
public sealed class SwitchesAndMusicTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_practice_course_plays_its_hit_and_hole_only_while_sound_is_on(bool soundOn)
    {
        using var world = new PracticeWorld(game => SettingSwitches.Of(game.Loop).Sound = soundOn);
        var ball = world.OpenCourse(1);
        var device = world.Game.Audio;
        device.Played.Clear();

        world.HoldAim(ball, new Vector2(0, 120));
        world.Game.Input.ReleasePointer(world.Loop.Input.PointerPosition);
        world.Game.RunFrames(10);
        world.PutBall(ball, new Vector2(0, 10));

        var heard = device.Played.Select(p => p.Clip.Name).ToList();
        Assert.Equal(soundOn ? ["practice_hit", "practice_hole"] : [], heard);
    }

    [Fact]
    public void Lobby_and_match_loops_cross_fade_and_the_stages_keep_one_loop()
    {
        using var world = new GameWorld(seed: 5);
        world.BootToLobby();
        var music = SoundBoard.Of(world.Loop).Music;
        var loops = world.Audio.Loops;
        world.RunSeconds(MusicPlayer.FadeSeconds + 0.1);
        var lobby = Assert.Single(loops);
        Assert.Equal(("music_lobby", music.Volume), (lobby.Clip.Name, lobby.Volume));

        // Into a match: the lobby's loop fades out as the match's fades in, over the fade time.
        MatchSeating.SeatMatch(world.Gs);
        world.Gs.LoadMatchCourse(world.Gs.DrawNextCourse());
        world.RunUntil(() => loops.Count == 2, 10);
        var match = loops[1];
        Assert.Equal("music_match", match.Clip.Name);
        world.RunSeconds(MusicPlayer.FadeSeconds / 2);
        Assert.InRange(lobby.Volume, 0.05f, music.Volume - 0.05f);
        Assert.InRange(match.Volume, 0.05f, music.Volume - 0.05f);
        world.RunSeconds(MusicPlayer.FadeSeconds);
        Assert.True(lobby.IsStopped);
        Assert.Equal(music.Volume, match.Volume);

        // The next stage is the same music: the loop goes on, none is started.
        world.RunUntil(() => Cupfall.Game.Match.CanvasManager.Inst is { IsPlaying: true }, 10);
        Cupfall.Game.Match.CanvasManager.Inst!.StageEnd();
        world.RunUntil(() => world.Gs.Counter == 2 && Cupfall.Game.Match.CanvasManager.Inst is { HasStarted: true }, 20);
        world.RunSeconds(1);
        Assert.Equal(2, loops.Count);
        Assert.False(match.IsStopped);

        // Music off: the loop fades away and stops; back on, the match loop starts again.
        SettingSwitches.Of(world.Loop).Switch(SettingSwitches.MusicKey, false);
        world.RunSeconds(MusicPlayer.FadeSeconds + 0.1);
        Assert.True(match.IsStopped);
        Assert.False(world.Gs.isMusic);
        SettingSwitches.Of(world.Loop).Switch(SettingSwitches.MusicKey, true);
        world.RunFrames(2);
        Assert.Equal("music_match", loops[^1].Clip.Name);
        Assert.False(loops[^1].IsStopped);
    }
}
