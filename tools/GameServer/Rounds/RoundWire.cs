using System.Text.Json;
using System.Text.Json.Serialization;
using Cupfall.GameServer.Store;

namespace Cupfall.GameServer.Rounds;

/// <summary>The JSON the game server reads and writes. Member names are the wire's; changing one breaks
/// every game already shipped.</summary>
public static class RoundWire
{
    public sealed record RegisterRequest(string? deviceId, string? name);

    public sealed record RegisterAnswer(long playerId, string name, string token);

    /// <summary>A finished course round: the recording the game made (<see cref="replay"/>) and the name to show
    /// (the player may have renamed since the last post).</summary>
    public sealed record RoundPost(string? name, JsonElement replay);

    public sealed record RoundAnswer(long roundId, string status);

    public sealed record Refusal(string error);

    public sealed record FetchedRound(long roundId, string name, int course, int strokes, bool holed, JsonElement replay);

    public sealed record RoundsAnswer(IReadOnlyList<FetchedRound> rounds);

    public sealed record BoardEntry(int rank, string name, long points, int holed, bool you);

    public sealed record BoardAnswer(IReadOnlyList<BoardEntry> rows, BoardEntry? me);

    public sealed record PlayerAnswer(long playerId, string name, BoardEntry? rank);

    public const string Accepted = "accepted";

    /// <summary>The same round was stored before (a retry after a lost answer, or the queue posting again).</summary>
    public const string AlreadyStored = "already-stored";

    public static BoardEntry Entry(BoardRow row, long? me) => new(row.Rank, row.Name, row.Points, row.CoursesHoled, row.PlayerId == me);
}

[JsonSerializable(typeof(RoundWire.RegisterRequest))]
[JsonSerializable(typeof(RoundWire.RegisterAnswer))]
[JsonSerializable(typeof(RoundWire.RoundPost))]
[JsonSerializable(typeof(RoundWire.RoundAnswer))]
[JsonSerializable(typeof(RoundWire.Refusal))]
[JsonSerializable(typeof(RoundWire.RoundsAnswer))]
[JsonSerializable(typeof(RoundWire.BoardAnswer))]
[JsonSerializable(typeof(RoundWire.PlayerAnswer))]
public sealed partial class RoundWireJson : JsonSerializerContext;
