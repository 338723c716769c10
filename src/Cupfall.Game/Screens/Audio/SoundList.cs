using Cupfall.Engine.Content;

namespace Cupfall.Game.Screens.Audio;

/// <summary>The game's sound effects: names, files, volumes and pitches.</summary>
public static class SoundList
{
    public const string Click = "click";
    public const string Toast = "toast";
    public const string Whoosh = "whoosh";
    public const string Coin = "coin";
    public const string Putt = "putt";
    public const string Cup = "cup";

    private static readonly (string Name, string File, float Volume, float Pitch)[] s_entries =
    [
        (Click, "click.wav", 0.8f, 1f),
        (Toast, "toast.wav", 0.7f, 1f),
        (Whoosh, "whoosh.wav", 0.6f, 1f),
        (Coin, "coin.wav", 0.8f, 1f),
        (Putt, "putt.wav", 1f, 1f),
        (Cup, "cup.wav", 1f, 1f),
    ];

    /// <summary>The sound list with the clips that the assets hold; a missing file leaves its sound silent.</summary>
    public static Sound[] Create(AssetLibrary assets) =>
        s_entries.Select(e => new Sound { name = e.Name, clip = assets.LoadClip(e.File), volume = e.Volume, pitch = e.Pitch }).ToArray();
}
