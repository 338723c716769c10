namespace Cupfall.Engine.Audio;

/// <summary>A scene's named sounds, as the <see cref="SoundBoard"/> reaches them.</summary>
public interface ISoundList
{
    /// <summary>Plays the sound named <paramref name="name"/> once, its volume scaled by <paramref name="volumeScale"/>.</summary>
    void Play(string name, float volumeScale);

    /// <summary>The loop this list's scene plays while it is on screen; null leaves the music as it is.</summary>
    AudioClip? Music { get; }
}
