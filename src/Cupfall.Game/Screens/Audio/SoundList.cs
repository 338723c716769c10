using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;

namespace Cupfall.Game.Screens.Audio;

/// <summary>
/// The scenes' sound lists: names, files, volumes and pitches. The lobby's list holds the controls and the
/// payoffs; a course's adds the golf. Every clip is made by tools/SoundGen.
/// </summary>
public static class SoundList
{
    public const string Click = "click";
    public const string Toast = "toast";
    public const string Whoosh = "whoosh";
    public const string Coin = "coin";
    public const string Chest = "chest";
    public const string Denied = "denied";
    public const string Putt = "putt";
    public const string Wall = "wall";
    public const string Cup = "cup";
    public const string BotCup = "botcup";
    public const string Tick = "tick";
    public const string StageEnd = "stageend";
    public const string Podium = "podium";

    public const string LobbyMusic = "music_lobby.wav";
    public const string MatchMusic = "music_match.wav";

    private static readonly (string Name, string File, float Volume, float Pitch)[] s_common =
    [
        (Click, "click.wav", 0.8f, 1f),
        (Toast, "toast.wav", 0.7f, 1f),
        (Whoosh, "whoosh.wav", 0.6f, 1f),
        (Coin, "coin.wav", 0.8f, 1f),
        (Chest, "chest.wav", 0.9f, 1f),
        (Denied, "denied.wav", 0.7f, 1f),
    ];

    private static readonly (string Name, string File, float Volume, float Pitch)[] s_match =
    [
        (Putt, "putt.wav", 1f, 1f),
        (Wall, "wall.wav", 0.9f, 1f),
        (Cup, "cup.wav", 1f, 1f),
        // Another player's ball dropping: the same cup, quieter and a little lower, so it reads as not yours.
        (BotCup, "cup.wav", 0.4f, 0.9f),
        (Tick, "tick.wav", 0.8f, 1f),
        (StageEnd, "stageend.wav", 0.9f, 1f),
        (Podium, "podium.wav", 0.9f, 1f),
    ];

    /// <summary>The lobby's and the start-up's list; a missing file leaves its sound silent.</summary>
    public static Sound[] Lobby(AssetLibrary assets) => Make(assets, s_common);

    /// <summary>A course's list in a match: the controls' sounds and the golf.</summary>
    public static Sound[] Match(AssetLibrary assets) => Make(assets, [.. s_common, .. s_match]);

    public static AudioClip? Music(AssetLibrary assets, string file) => assets.LoadClip(file);

    private static Sound[] Make(AssetLibrary assets, (string Name, string File, float Volume, float Pitch)[] entries) =>
        entries.Select(e => new Sound { name = e.Name, clip = assets.LoadClip(e.File), volume = e.Volume, pitch = e.Pitch }).ToArray();
}
