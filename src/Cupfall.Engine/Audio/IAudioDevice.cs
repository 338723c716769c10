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

    /// <summary>Called once a frame so streamed sounds can be fed.</summary>
    void Update() { }
}

/// <summary>No audio at all; counts what would have been played, which tests read.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Played.Add((clip, volume, pitch));

    public void Dispose() { }
}
