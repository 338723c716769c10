using System.Text.Json;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Services.RealPlayers;

/// <summary>A course round as the game server carries it: the game's round file (<see cref="RecordingCodec"/>),
/// base64 in {"format":"cfrp","data":"…"}. The server reads what it is posted, and the game what it fetches,
/// through the same checks.</summary>
public static class RoundFileJson
{
    public const string Format = "cfrp";

    /// <summary>The largest round file taken; a course round is a few KB.</summary>
    public const int MaxFileBytes = 40 * 1024;

    public static void Write(Utf8JsonWriter writer, CourseRoundRecording round)
    {
        writer.WriteStartObject();
        writer.WriteString("format", Format);
        writer.WriteBase64String("data", RecordingCodec.WriteRound(round));
        writer.WriteEndObject();
    }

    /// <summary>Why <paramref name="replay"/> is no round this game reads, or null with the round read.</summary>
    public static string? Read(JsonElement replay, out CourseRoundRecording? round) => Read(replay, out round, out _);

    /// <summary>As <see cref="Read(JsonElement, out CourseRoundRecording?)"/>, with the SHA-256 of the round file's
    /// bytes (lower-case hex): what a round played against this one names it by (<see cref="SeatedGhost"/>).</summary>
    public static string? Read(JsonElement replay, out CourseRoundRecording? round, out string? fileHash)
    {
        round = null;
        fileHash = null;
        if (replay.ValueKind != JsonValueKind.Object
            || !replay.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
            || !replay.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String)
        {
            return $"The replay is not a round file (format \"{Format}\" with its data in base64).";
        }

        if (!data.TryGetBytesFromBase64(out var file))
        {
            return "The replay's data is not base64.";
        }

        if (file.Length > MaxFileBytes)
        {
            return $"The round file is over {MaxFileBytes} bytes.";
        }

        try
        {
            round = RecordingCodec.ReadRound(file, GameVersion.Text);
            fileHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file));
            return null;
        }
        catch (ReplayFileException e)
        {
            return e.Message;
        }
    }
}
