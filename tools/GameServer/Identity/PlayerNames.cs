namespace Cupfall.GameServer.Identity;

/// <summary>Names and device ids as the server takes them. Names follow the game's own rule (Latin letters,
/// digits, spaces and hyphens, at most 16), since other players see them on their name tags.</summary>
public static class PlayerNames
{
    public const int MaxName = 16;
    public const int MaxDeviceId = 64;

    /// <summary>The trimmed name, or null when it is empty, too long or has a character the game does not draw.</summary>
    public static string? Clean(string? name)
    {
        var trimmed = name?.Trim();
        return string.IsNullOrEmpty(trimmed) || trimmed.Length > MaxName || !trimmed.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-')
            ? null
            : trimmed;
    }

    public static bool IsDeviceId(string? id) =>
        id is { Length: >= 8 and <= MaxDeviceId } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
