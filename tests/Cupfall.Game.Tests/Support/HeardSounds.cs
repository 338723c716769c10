using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// Listens to a loop's silent device: at the end of every frame it takes the sounds played during that frame
/// and notes each with the game time and a snapshot of whatever the test wants to know about that moment.
/// </summary>
internal sealed class HeardSounds<TMoment> : IDisposable
{
    private readonly GameLoop _loop;
    private readonly SilentAudioDevice _device;
    private readonly Func<TMoment> _moment;
    private int _seen;

    public HeardSounds(GameLoop loop, Func<TMoment> moment)
    {
        _loop = loop;
        _device = (SilentAudioDevice)loop.Audio;
        _moment = moment;
        _seen = _device.Played.Count;
        loop.FrameEnded += Take;
    }

    /// <summary>One play: the clip's file name (a second entry on one clip is told apart by its pitch), the
    /// volume it was played at, and the moment.</summary>
    public sealed record Heard(string Clip, float Volume, float Pitch, double Time, TMoment Moment);

    public List<Heard> All { get; } = [];

    public IEnumerable<Heard> Named(string clip) => All.Where(h => h.Clip == clip);

    public void Dispose() => _loop.FrameEnded -= Take;

    private void Take()
    {
        var played = _device.Played;
        if (played.Count == _seen)
        {
            return;
        }

        var moment = _moment();
        for (; _seen < played.Count; _seen++)
        {
            var (clip, volume, pitch) = played[_seen];
            All.Add(new Heard(clip.Name, volume, pitch, _loop.Time.Time, moment));
        }
    }
}
