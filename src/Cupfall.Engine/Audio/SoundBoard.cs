using Cupfall.Engine.Core;

namespace Cupfall.Engine.Audio;

/// <summary>
/// The loop's one way to sound: code that has a moment to mark asks the board by name, and the board hands
/// it to the sound list of the scene on screen (the last list to come on). It holds the two gates every
/// sound and the music pass through, read from wherever the game keeps its switches, and the music player.
/// </summary>
public sealed class SoundBoard
{
    private readonly List<ISoundList> _lists = [];

    private SoundBoard(GameLoop loop) => Music = new MusicPlayer(loop, this);

    /// <summary>Whether sound effects may play; the game points it at its switch.</summary>
    public Func<bool> SoundOn { get; set; } = static () => true;

    /// <summary>Whether music may play; the game points it at its switch.</summary>
    public Func<bool> MusicOn { get; set; } = static () => true;

    public MusicPlayer Music { get; }

    /// <summary>The list sounds go to now, if any.</summary>
    public ISoundList? Current => _lists.Count > 0 ? _lists[^1] : null;

    /// <summary>The board of <paramref name="loop"/>, made on first use.</summary>
    public static SoundBoard Of(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Services.TryGet<SoundBoard>() is { } board)
        {
            return board;
        }

        board = new SoundBoard(loop);
        loop.Services.Add(board);
        return board;
    }

    /// <summary>Plays a named sound of the scene on screen; nothing when sound is off or no list is on.</summary>
    public static void Play(GameLoop? loop, string name, float volumeScale = 1f)
    {
        if (loop?.Services.TryGet<SoundBoard>() is { } board)
        {
            board.Play(name, volumeScale);
        }
    }

    public void Play(string name, float volumeScale = 1f)
    {
        if (IsSoundOn && Current is { } list && volumeScale > 0f)
        {
            list.Play(name, Math.Clamp(volumeScale, 0f, 1f));
        }
    }

    public bool IsSoundOn => SoundOn();

    public bool IsMusicOn => MusicOn();

    /// <summary>A scene's list comes on: it takes the sounds, and its music (if it has one) fades in.</summary>
    public void Register(ISoundList list)
    {
        _lists.Remove(list);
        _lists.Add(list);
        if (list.Music is { } music)
        {
            Music.Play(music);
        }
    }

    public void Unregister(ISoundList list) => _lists.Remove(list);
}
