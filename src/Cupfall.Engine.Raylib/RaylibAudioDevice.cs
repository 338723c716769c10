using Cupfall.Engine.Audio;
using Cupfall.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Plays one-shots and streamed music loops through raylib's audio device. Without a device it reports that once and stays silent; a
/// clip that cannot be loaded is reported once and then skipped. Each clip keeps a few voices (aliases that
/// share its samples), so the same sound can overlap itself.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int MaxVoicesPerClip = 6;

    private readonly ILog _log;
    private readonly List<AudioClip> _loaded = [];
    private readonly List<LoopVoice> _loops = [];
    private readonly HashSet<AudioClip> _unplayableLoops = [];
    private bool _disposed;

    public RaylibAudioDevice(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        // Without a sound device raylib and its back-end print a screenful; our one warning below says it.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        NativeStderr.Quietly(Rl.InitAudioDevice);
        Rl.SetTraceLogLevel(RaylibBackend.TraceLevel);
        IsReady = Rl.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Warning("No audio device; the game goes on silent.");
        }
    }

    public bool IsReady { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _disposed || Voices(clip) is not { } voices)
        {
            return;
        }

        var sound = voices.Next();
        // NaN would reach the mixer as noise; negative volume and zero or negative pitch have no meaning here.
        Rl.SetSoundVolume(sound, float.IsNaN(volume) ? 1f : MathF.Max(0f, volume));
        Rl.SetSoundPitch(sound, float.IsNaN(pitch) ? 1f : MathF.Max(0.05f, pitch));
        Rl.PlaySound(sound);
    }

    /// <summary>Streams the clip from its file, looping; a clip that cannot be opened is reported once and then refused.</summary>
    public ILoopVoice? PlayLoop(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _disposed || _unplayableLoops.Contains(clip))
        {
            return null;
        }

        if (!File.Exists(clip.FilePath))
        {
            _unplayableLoops.Add(clip);
            _log.Warning($"Music '{clip.Name}' is missing at {clip.FilePath}; it stays silent.");
            return null;
        }

        var music = Rl.LoadMusicStream(clip.FilePath);
        if (!Rl.IsMusicValid(music))
        {
            _unplayableLoops.Add(clip);
            _log.Warning($"Music '{clip.Name}' could not be opened; it stays silent.");
            return null;
        }

        music.Looping = true;
        var voice = new LoopVoice(this, clip, music) { Volume = volume };
        Rl.PlayMusicStream(music);
        _loops.Add(voice);
        return voice;
    }

    /// <summary>Feeds the playing loops; raylib streams music in small buffers that run dry without this.</summary>
    public void Update()
    {
        if (!IsReady || _disposed)
        {
            return;
        }

        foreach (var loop in _loops)
        {
            Rl.UpdateMusicStream(loop.Music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var loop in _loops.ToArray())
        {
            loop.Stop();
        }

        _disposed = true;
        foreach (var clip in _loaded)
        {
            if (clip.BackendHandle is ClipVoices voices && voices.Owner == this)
            {
                voices.Unload();
                clip.BackendHandle = null;
            }
        }

        _loaded.Clear();
        if (IsReady)
        {
            Rl.CloseAudioDevice();
            IsReady = false;
        }
    }

    /// <summary>The clip's voices, loading it on first use; null when it cannot be loaded.</summary>
    private ClipVoices? Voices(AudioClip clip)
    {
        if (clip.BackendHandle is ClipVoices known && known.Owner == this)
        {
            return known.IsValid ? known : null;
        }

        var voices = Load(clip);
        clip.BackendHandle = voices;
        _loaded.Add(clip);
        return voices.IsValid ? voices : null;
    }

    private ClipVoices Load(AudioClip clip)
    {
        var bytes = AssetFile.TryRead(clip.FilePath, out var error);
        if (bytes is null)
        {
            _log.Warning($"Sound '{clip.Name}' could not be read from {clip.FilePath}: {error}; it stays silent.");
            return new ClipVoices(this, null);
        }

        var wave = Rl.LoadWaveFromMemory(AssetFile.Extension(clip.FilePath), bytes);
        if (!Rl.IsWaveValid(wave))
        {
            _log.Warning($"Sound '{clip.Name}' could not be decoded; it stays silent.");
            return new ClipVoices(this, null);
        }

        var sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        if (!Rl.IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            return new ClipVoices(this, null);
        }

        return new ClipVoices(this, sound);
    }

    /// <summary>One streamed loop; stopping it unloads the stream.</summary>
    private sealed class LoopVoice(RaylibAudioDevice owner, AudioClip clip, Music music) : ILoopVoice
    {
        private float _volume;
        private bool _stopped;

        public AudioClip Clip { get; } = clip;
        public Music Music { get; } = music;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (!_stopped)
                {
                    Rl.SetMusicVolume(Music, _volume);
                }
            }
        }

        public void Stop()
        {
            if (_stopped)
            {
                return;
            }

            _stopped = true;
            owner._loops.Remove(this);
            Rl.StopMusicStream(Music);
            Rl.UnloadMusicStream(Music);
        }
    }

    /// <summary>A loaded clip: voice 0 is the sound itself, the others are aliases made as overlaps need them.</summary>
    private sealed class ClipVoices(RaylibAudioDevice owner, Sound? sound)
    {
        private readonly List<Sound> _voices = sound is { } s ? [s] : [];
        private readonly VoicePicker _picker = new(MaxVoicesPerClip);

        public RaylibAudioDevice Owner { get; } = owner;
        public bool IsValid => _voices.Count > 0;

        public Sound Next()
        {
            var index = _picker.Pick(i => i < _voices.Count && Rl.IsSoundPlaying(_voices[i]));
            if (index == _voices.Count)
            {
                _voices.Add(Rl.LoadSoundAlias(_voices[0]));
            }

            _picker.Started(index);
            return _voices[index];
        }

        /// <summary>Aliases share the base sound's samples, so they go first.</summary>
        public void Unload()
        {
            for (var i = _voices.Count - 1; i >= 1; i--)
            {
                Rl.UnloadSoundAlias(_voices[i]);
            }

            if (_voices.Count > 0)
            {
                Rl.UnloadSound(_voices[0]);
            }

            _voices.Clear();
        }
    }
}
