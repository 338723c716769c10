namespace Cupfall.Game.Recording;

/// <summary>
/// A real player's accepted round that sat in a bot's seat of a course round: the seat, the game server's id
/// of that round and the SHA-256 of its round file as the server handed it out (lower-case hex). That reference
/// is all the server needs: it seats the round from its own store, so a client cannot invent an opponent. The
/// round itself (<see cref="Round"/>) and its owner's name travel only in a match file on disk, so the replay
/// viewer can seat the ghost again without the server.
/// </summary>
public sealed record SeatedGhost(int Seat, long RoundId, string FileHash)
{
    /// <summary>The ghost's round; null in a posted round file, which carries references only.</summary>
    public CourseRoundRecording? Round { get; init; }

    /// <summary>The owner's name as the match showed it; empty when not known.</summary>
    public string Name { get; init; } = "";
}
