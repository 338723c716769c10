using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Audio;

/// <summary>
/// A list of named sound effects, each with its own source so that different sounds overlap. Controls and
/// animations call <see cref="Play"/> by name. The player's sound switch silences it. It is the loop's
/// <see cref="IUiFeedback"/>, so shared widgets play their sounds and ease their pop-ups with the session's
/// curves without reaching for the session object.
/// </summary>
public sealed class AudioManager : Component, IUiFeedback
{
    public Sound[] Sounds = [];

    private readonly HashSet<string> _reportedMissing = [];

    public Ease PopupOpenEase => GS.Inst is { IsAlive: true } gs ? gs._popupOpen : Ease.OutBack;

    public Ease PopupCloseEase => GS.Inst is { IsAlive: true } gs ? gs._popupClose : Ease.InBack;

    void IUiFeedback.PlaySound(string name) => Play(name);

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

    /// <summary>Plays the first sound named <paramref name="i_name"/> once, over any earlier play.</summary>
    public void Play(string i_name)
    {
        var sound = Array.Find(Sounds, s => s.name == i_name);
        if (sound?.source is null)
        {
            if (_reportedMissing.Add(i_name))
            {
                Log.Warning($"No sound named '{i_name}'.");
            }

            return;
        }

        if (GS.Inst is { isSound: false })
        {
            return;
        }

        sound.source.PlayOneShot();
    }
}
