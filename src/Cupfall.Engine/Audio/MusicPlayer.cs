using Cupfall.Engine.Core;

namespace Cupfall.Engine.Audio;

/// <summary>
/// Plays one music loop at a time and cross-fades to the next: the old loop fades out while the new one
/// fades in, over <see cref="FadeSeconds"/> of real time (a paused game keeps its music). Asking for the loop
/// already playing changes nothing, so a scene that follows one with the same music goes on seamlessly.
/// While music is switched off the loop fades out and is stopped; switched on again, it comes back.
/// </summary>
public sealed class MusicPlayer : IFrameSystem
{
    public const float FadeSeconds = 1.5f;

    private readonly GameLoop _loop;
    private readonly SoundBoard _board;
    private readonly List<ILoopVoice> _fading = [];
    private ILoopVoice? _voice;

    internal MusicPlayer(GameLoop loop, SoundBoard board)
    {
        _loop = loop;
        _board = board;
        loop.AddFrameSystem(this);
    }

    /// <summary>The loop wanted now, whether or not it sounds (music may be off).</summary>
    public AudioClip? Wanted { get; private set; }

    /// <summary>Full volume of the music.</summary>
    public float Volume { get; set; } = 0.55f;

    /// <summary>The voice of the wanted loop, when it plays.</summary>
    public ILoopVoice? Voice => _voice;

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Wanted == clip)
        {
            return;
        }

        Wanted = clip;
        FadeOutCurrent();
    }

    /// <summary>Fades the music out and wants none.</summary>
    public void Stop()
    {
        Wanted = null;
        FadeOutCurrent();
    }

    void IFrameSystem.Update(GameTime time)
    {
        var step = time.UnscaledDeltaTime / FadeSeconds;
        var on = _board.IsMusicOn;
        if (_voice is null && on && Wanted is not null)
        {
            _voice = _loop.Audio.PlayLoop(Wanted, 0f);
        }
        else if (_voice is { } voice)
        {
            var target = on ? Volume : 0f;
            voice.Volume = MoveTowards(voice.Volume, target, step * Volume);
            if (!on && voice.Volume <= 0f)
            {
                voice.Stop();
                _voice = null;
            }
        }

        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var old = _fading[i];
            old.Volume = MoveTowards(old.Volume, 0f, step * Volume);
            if (old.Volume <= 0f)
            {
                old.Stop();
                _fading.RemoveAt(i);
            }
        }
    }

    private void FadeOutCurrent()
    {
        if (_voice is { } voice)
        {
            _fading.Add(voice);
            _voice = null;
        }
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
