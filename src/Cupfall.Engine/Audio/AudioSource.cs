using Cupfall.Engine.Core;

namespace Cupfall.Engine.Audio;

/// <summary>Plays a clip from an object at a volume and pitch, through the <see cref="SoundBoard"/>'s sound gate.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.1f, 3f);
    }

    public bool Mute { get; set; }

    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Plays the clip once without cutting off earlier plays; silent while the loop's sound is switched off.</summary>
    public void PlayOneShot(AudioClip? clip = null, float volumeScale = 1f)
    {
        var c = clip ?? Clip;
        if (c is null || Mute || Loop.Services.TryGet<SoundBoard>() is { IsSoundOn: false })
        {
            return;
        }

        Loop.Audio.PlayOneShot(c, _volume * volumeScale, _pitch);
    }
}
