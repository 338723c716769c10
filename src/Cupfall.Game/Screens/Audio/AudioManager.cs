using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Audio;

/// <summary>
/// A list of named sound effects, each with its own source so that different sounds overlap. Controls and
/// animations call <see cref="Play"/> by name. The player's sound switch silences it.
/// </summary>
public sealed class AudioManager : Component
{
    public Sound[] Sounds = [];

    private readonly HashSet<string> _reportedMissing = [];

    protected override void Awake()
    {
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
