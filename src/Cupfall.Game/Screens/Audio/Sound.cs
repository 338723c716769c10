using Cupfall.Engine.Audio;

namespace Cupfall.Game.Screens.Audio;

/// <summary>One named sound effect of the sound list: its clip, volume and pitch, and the source that plays it.</summary>
[Serializable]
public sealed class Sound
{
    public string name = "";

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>0.1 to 3.</summary>
    public float pitch = 1f;

    /// <summary>Made when the sound list wakes; not set by hand.</summary>
    [NonSerialized]
    public AudioSource? source;
}
