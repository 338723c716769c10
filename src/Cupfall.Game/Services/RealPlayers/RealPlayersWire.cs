using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cupfall.Game.Services.RealPlayers;

/// <summary>The game server's JSON as the game reads and writes it (the server's own names).</summary>
public static class RealPlayersWire
{
    public sealed record RegisterRequest(string deviceId, string name);

    public sealed record RegisterAnswer(long playerId, string name, string token);

    public sealed record Refusal(string? error);

    /// <summary>A real player's accepted round; <see cref="replay"/> is the recording the owner's game made.</summary>
    public sealed record FetchedRound(long roundId, string name, int course, int strokes, bool holed, JsonElement replay);

    public sealed record RoundsAnswer(List<FetchedRound> rounds);

    public sealed record BoardEntry(int rank, string name, long points, int holed, bool you);

    public sealed record BoardAnswer(List<BoardEntry> rows, BoardEntry? me);

    /// <summary>What the game keeps of its first contact, in the data folder.</summary>
    public sealed record Identity(string server, long playerId, string token);

    /// <summary>The body of a round post: the name to show and the round's file.</summary>
    public static byte[] RoundPost(string name, Recording.CourseRoundRecording round)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WritePropertyName("replay");
            RoundFileJson.Write(writer, round);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}

[JsonSerializable(typeof(RealPlayersWire.RegisterRequest))]
[JsonSerializable(typeof(RealPlayersWire.RegisterAnswer))]
[JsonSerializable(typeof(RealPlayersWire.Refusal))]
[JsonSerializable(typeof(RealPlayersWire.RoundsAnswer))]
[JsonSerializable(typeof(RealPlayersWire.BoardAnswer))]
[JsonSerializable(typeof(RealPlayersWire.Identity))]
internal sealed partial class RealPlayersJson : JsonSerializerContext;
