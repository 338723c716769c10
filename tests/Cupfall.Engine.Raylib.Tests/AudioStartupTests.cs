/*
 * Checks that RaylibAudioDevice copes with a machine that has no sound device. The result depends
 * on the machine, so both tests ask IsReady first and pass with or without a device.
 */
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>
/// Opening the device changes raylib's process-wide log level, so this class shares a collection
/// with the tests that read raylib's lines; xunit runs a collection's tests one after another.
/// </summary>
[Collection(RaylibLogLevel.Collection)]
public sealed class AudioStartupTests
{
    private sealed class Lines : ILog
    {
        public List<string> Written { get; } = [];

        public void Write(LogLevel level, string message) => Written.Add($"{level}: {message}");
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_goes_on_silent()
    {
        var log = new Lines();
        using var audio = new RaylibAudioDevice(log);

        if (audio.IsReady)
        {
            Assert.Empty(log.Written);
        }
        else
        {
            Assert.Equal(["Warning: No audio device; the game goes on silent."], log.Written);
        }
    }

    [Fact]
    public void Without_a_sound_device_music_is_refused_quietly_and_the_frame_goes_on()
    {
        var log = new Lines();
        using var audio = new RaylibAudioDevice(log);
        // With a working device the refusal cannot be seen, so the test ends here without checking
        // anything.
        if (audio.IsReady)
        {
            return;
        }

        var music = new Cupfall.Engine.Audio.AudioClip("music", Path.Combine(AppContext.BaseDirectory, "no-such-music.wav"));
        Assert.Null(audio.PlayLoop(music, 0.5f));
        audio.PlayOneShot(music, 1f, 1f);
        audio.Update();
        // Nothing beyond the one start-up line: a silent machine does not fill the log each frame.
        Assert.Single(log.Written);
    }
}
