namespace Cupfall.Engine.Audio;

/// <summary>
/// Where sounds go. A device that could not be opened reports <see cref="IsReady"/> false and plays
/// nothing: the game goes on silent.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Plays the clip once; overlapping plays of one clip all sound.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Starts the clip looping until its voice is stopped; null when it cannot be played.</summary>
    ILoopVoice? PlayLoop(AudioClip clip, float volume) => null;

    /// <summary>Called once a frame so streamed sounds can be fed.</summary>
    void Update() { }
}

/// <summary>One looping clip as it plays: its volume can move (a cross-fade) until it is stopped.</summary>
public interface ILoopVoice
{
    AudioClip Clip { get; }

    float Volume { get; set; }

    /// <summary>Ends the loop and frees it; the voice is not used again.</summary>
    void Stop();
}

/// <summary>No audio at all; records what would have been played, which tests read. A host that runs for
/// hours (the headless app) turns the record off, or it would grow with every sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    /// <summary>Whether sounds and loops are kept in <see cref="Played"/> and <see cref="Loops"/>.</summary>
    public bool Records { get; init; } = true;

    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];

    /// <summary>Every loop started, in order; stopped ones stay, marked.</summary>
    public List<RecordedLoop> Loops { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (Records)
        {
            Played.Add((clip, volume, pitch));
        }
    }

    public ILoopVoice? PlayLoop(AudioClip clip, float volume)
    {
        var loop = new RecordedLoop(clip) { Volume = volume };
        if (Records)
        {
            Loops.Add(loop);
        }

        return loop;
    }

    public void Dispose() { }

    /// <summary>A loop that is only remembered.</summary>
    public sealed class RecordedLoop(AudioClip clip) : ILoopVoice
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; }
        public bool IsStopped { get; private set; }
        public void Stop() => IsStopped = true;
    }
}
