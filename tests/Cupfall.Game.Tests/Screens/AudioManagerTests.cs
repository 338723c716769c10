/*
 * Checks how the audio manager turns a sound's name into playback: which entry it picks, with what
 * volume and pitch, and when it stays silent. Most tests boot a world, add a manager with a small
 * list through MakeManager, call Play and read what the world's audio recorded. The last one uses
 * the manager that the boot itself created, so it covers the game's real list and files.
 */
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

public sealed class AudioManagerTests
{
    private static readonly AudioClip s_click = new("click", "click.wav");
    private static readonly AudioClip s_coin = new("coin", "coin.wav");
    private static readonly AudioClip s_other = new("other", "other.wav");

    [Fact]
    public void Each_sound_plays_once_on_its_own_source_with_its_volume_and_pitch()
    {
        using var world = new GameWorld().Boot();
        var audio = MakeManager(world,
            new Sound { name = "click", clip = s_click, volume = 0.25f, pitch = 1.5f },
            new Sound { name = "coin", clip = s_coin, volume = 0.8f, pitch = 0.5f });

        // Played in the reverse of the list's order, so the expected sequence shows that the name
        // picks the sound and not its position.
        audio.Play("coin");
        audio.Play("click");

        Assert.Equal([(s_coin, 0.8f, 0.5f), (s_click, 0.25f, 1.5f)], world.Audio.Played);
        Assert.NotSame(audio.Sounds[0].source, audio.Sounds[1].source);
        Assert.Equal(2, audio.GameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void Two_quick_plays_of_one_name_both_sound()
    {
        using var world = new GameWorld().Boot();
        var audio = MakeManager(world, new Sound { name = "click", clip = s_click, volume = 0.5f, pitch = 1f });

        audio.Play("click");
        audio.Play("click");

        // A count of one would mean that the second play was dropped or merged into the first.
        Assert.Equal(2, world.Audio.Played.Count(p => p.Clip == s_click));
    }

    [Fact]
    public void First_of_two_sounds_with_one_name_wins_and_names_are_case_sensitive()
    {
        using var world = new GameWorld().Boot();
        var audio = MakeManager(world,
            new Sound { name = "click", clip = s_click, volume = 0.3f, pitch = 1f },
            new Sound { name = "click", clip = s_other, volume = 1f, pitch = 2f });

        audio.Play("click");
        audio.Play("Click");

        // One entry proves both rules: the second "click" would have brought the other clip at
        // full volume, and "Click" matches nothing.
        Assert.Equal([(s_click, 0.3f, 1f)], world.Audio.Played);
    }

    [Fact]
    public void Unknown_name_plays_nothing_and_warns_once()
    {
        using var world = new GameWorld().Boot();
        var audio = MakeManager(world, new Sound { name = "click", clip = s_click });
        // The boot may have logged warnings already, so the test measures the increase and not the
        // total.
        var warningsBefore = world.Log.CountAt(LogLevel.Warning);

        audio.Play("boing");
        audio.Play("boing");

        Assert.Empty(world.Audio.Played);
        // Two failed plays add one warning, so a missing sound asked for again and again does not
        // flood the log.
        Assert.Equal(warningsBefore + 1, world.Log.CountAt(LogLevel.Warning));
        Assert.True(world.Log.Contains("boing"));
    }

    [Fact]
    public void Sound_switch_off_silences_it()
    {
        using var world = new GameWorld().Boot();
        var audio = MakeManager(world, new Sound { name = "click", clip = s_click });

        // The manager is not rebuilt between the two plays, so the switch has to be read at each
        // play and not just once on waking.
        world.Gs.isSound = false;
        audio.Play("click");
        Assert.Empty(world.Audio.Played);

        world.Gs.isSound = true;
        audio.Play("click");
        Assert.Single(world.Audio.Played);
    }

    [Fact]
    public void Game_sound_list_finds_its_clips_in_the_assets()
    {
        using var world = new GameWorld().Boot();
        var audio = world.Loop.FindComponent<AudioManager>()!;

        audio.Play(SoundList.Click);

        var played = Assert.Single(world.Audio.Played);
        Assert.Equal("click", played.Clip.Name);
        // The clip's name could be right with no file behind it, so the path is checked on disk as
        // well.
        Assert.True(File.Exists(played.Clip.FilePath));
    }

    /// <summary>An object with a sound list, built the way a scene builds it: the list is set before it wakes.</summary>
    private static AudioManager MakeManager(GameWorld world, params Sound[] sounds)
    {
        // Waking is held back until this scope closes, which is before the caller receives the
        // manager. Without it the component could wake on being added, before its list is set.
        using (world.Loop.BeginConstruction())
        {
            var audio = new GameObject("Sounds").AddComponent<AudioManager>();
            audio.Sounds = sounds;
            return audio;
        }
    }
}
