using System.Text.Json;

namespace Cupfall.GameServer.Rounds;

/// <summary>Refuses every round: a server that cannot re-play rounds must not store unproven ones.</summary>
public sealed class UnavailableVerifier : IRoundVerifier
{
    public string? KeyOf(JsonElement replay) => null;

    public RoundVerdict Verify(JsonElement replay, CancellationToken cancel) => new RoundVerdict.Refused("Rounds cannot be verified on this server.");
}
