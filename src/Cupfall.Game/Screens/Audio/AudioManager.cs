using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Audio;

/// <summary>
/// A scene's list of named sound effects, each with its own source so that different sounds overlap, and the
/// scene's music loop. While it is on it is the list the loop's <see cref="SoundBoard"/> plays from, so
/// controls, animations and the game's moments all call <see cref="Play(string)"/> by name. The player's
/// sound and music switches gate it through the board. The first list made (the session's) is also the loop's
/// <see cref="IUiFeedback"/>: shared widgets play through it, which hands their sounds to the board, and ease
/// their pop-ups with the session's curves without reaching for the session object.
/// </summary>
public sealed class AudioManager : Component, ISoundList, IUiFeedback
{
    public Sound[] Sounds = [];

    /// <summary>The loop this scene plays; null keeps whatever music is playing.</summary>
    public AudioClip? MusicLoop;

    private readonly HashSet<string> _reportedMissing = [];

    AudioClip? ISoundList.Music => MusicLoop;

    public Ease PopupOpenEase => GS.Inst is { IsAlive: true } gs ? gs._popupOpen : Ease.OutBack;

    public Ease PopupCloseEase => GS.Inst is { IsAlive: true } gs ? gs._popupClose : Ease.InBack;

    /// <summary>A widget's sound goes to the list of the scene on screen, which may be another than this one.</summary>
    void IUiFeedback.PlaySound(string name) => SoundBoard.Of(Loop).Play(name);

    protected override void Awake()
    {
        // The session's own sounds serve the widgets; a second list (a test's) does not take over while it lives.
        if (IUiFeedback.Of(Loop) is null)
        {
            Loop.Services.Add<IUiFeedback>(this);
        }

        foreach (var s in Sounds)
        {
            s.source = AddComponent<AudioSource>();
            s.source.Clip = s.clip;
            s.source.Volume = s.volume;
            s.source.Pitch = s.pitch;
        }
    }

    protected override void OnEnable() => SoundBoard.Of(Loop).Register(this);

    protected override void OnDisable() => SoundBoard.Of(Loop).Unregister(this);

    /// <summary>Plays the first sound named <paramref name="i_name"/> once, over any earlier play.</summary>
    public void Play(string i_name) => Play(i_name, 1f);

    /// <summary>Plays it at <paramref name="volumeScale"/> (0 to 1) of its listed volume: a soft stroke, a light knock.</summary>
    public void Play(string i_name, float volumeScale)
    {
        var sound = Named(i_name);
        if (sound?.source is null)
        {
            if (_reportedMissing.Add(i_name))
            {
                Log.Warning($"No sound named '{i_name}'.");
            }

            return;
        }

        sound.source.PlayOneShot(null, Math.Clamp(volumeScale, 0f, 1f));
    }

    // A plain search: a predicate naming the sound would be a closure made for every sound played.
    private Sound? Named(string name)
    {
        foreach (var s in Sounds)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }
}
