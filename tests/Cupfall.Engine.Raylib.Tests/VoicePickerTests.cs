/*
 * Checks which voice VoicePicker hands out: a silent one first, then a new one up to the limit,
 * then the one started longest ago. The helper Play runs the cycle of Pick and Started, while the
 * test's own set says which voices are busy.
 */
namespace Cupfall.Engine.Raylib.Tests;

public sealed class VoicePickerTests
{
    [Fact]
    public void A_silent_voice_is_reused_before_a_new_one_is_made()
    {
        var picker = new VoicePicker(3);
        var playing = new HashSet<int>();

        Assert.Equal(0, Play(picker, playing));
        Assert.Equal(1, Play(picker, playing));

        playing.Remove(0);
        Assert.Equal(0, Play(picker, playing));
        Assert.Equal(2, picker.Count);
    }

    [Fact]
    public void When_every_voice_is_busy_the_pool_grows_to_its_limit_then_cuts_the_oldest()
    {
        var picker = new VoicePicker(3);
        var playing = new HashSet<int>();

        Assert.Equal([0, 1, 2], new[] { Play(picker, playing), Play(picker, playing), Play(picker, playing) });
        // Voice 0 started first, so it is cut first; restarting makes it the newest, which gives
        // the order 1, 2, 0 next.
        Assert.Equal(0, Play(picker, playing));
        Assert.Equal(1, Play(picker, playing));
        Assert.Equal(2, Play(picker, playing));
        Assert.Equal(0, Play(picker, playing));
        Assert.Equal(3, picker.Count);
    }

    private static int Play(VoicePicker picker, HashSet<int> playing)
    {
        var voice = picker.Pick(playing.Contains);
        picker.Started(voice);
        playing.Add(voice);
        return voice;
    }
}
