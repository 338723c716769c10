namespace Cupfall.Game.Services.Analytics;

/// <summary>A message delivered by the messaging service.</summary>
public sealed record FirebaseMessage(
    string From,
    string? MessageId,
    IReadOnlyDictionary<string, string> Data,
    string? NotificationTitle,
    string? NotificationBody);

/// <summary>The device's new registration token. It is a credential: it is never written to the log.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;

    public override string ToString() => "a registration token";
}

public sealed class MessageReceivedEventArgs(FirebaseMessage message) : EventArgs
{
    public FirebaseMessage Message { get; } = message;
}
