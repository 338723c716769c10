using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Recording;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>Stored 1 while the table list's "Real players" switch is on.</summary>
    public const string RealPlayersKey = "real_players";

    private bool? _realPlayers;

    /// <summary>The table list's "Real players" switch: matches seat real players' verified rounds as opponents
    /// (bots fill the seats no round fills). Kept across runs.</summary>
    public bool RealPlayers => _realPlayers ??= Loop.Services.TryGet<IPreferences>()?.GetInt(RealPlayersKey, 0) == 1;

    /// <summary>The real players' rounds seated for the course about to open, by seat number; their balls replay
    /// them. Empty in a match of bots.</summary>
    public Dictionary<int, CourseRoundRecording> RealRounds { get; } = [];

    /// <summary>Where each of <see cref="RealRounds"/> came from (the server's round id and file hash, the
    /// owner's name), by seat: the course's recording names them, so the server and the replay viewer can seat
    /// the same rounds again.</summary>
    public Dictionary<int, SeatedGhost> SeatedGhosts { get; } = [];

    /// <summary>Seats <paramref name="ghost"/>'s round in its bot seat for the course about to open.</summary>
    public void SeatGhost(SeatedGhost ghost)
    {
        ArgumentNullException.ThrowIfNull(ghost.Round);
        RealRounds[ghost.Seat] = ghost.Round;
        SeatedGhosts[ghost.Seat] = ghost;
    }

    /// <summary>Bots in every seat again.</summary>
    public void ClearGhosts()
    {
        RealRounds.Clear();
        SeatedGhosts.Clear();
    }

    /// <summary>Runs before each course of a match opens (real players' rounds are fetched and seated there);
    /// the course waits for it.</summary>
    public Func<int, IEnumerator<Wait?>>? BeforeMatchCourse;

    public void SetRealPlayers(bool on)
    {
        _realPlayers = on;
        if (Loop.Services.TryGet<IPreferences>() is { } prefs)
        {
            prefs.SetInt(RealPlayersKey, on ? 1 : 0);
            StoreWriter.Of(Loop).MarkDirty();
        }
    }
}
