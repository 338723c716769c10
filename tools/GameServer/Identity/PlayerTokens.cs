using System.Security.Cryptography;
using System.Text;

namespace Cupfall.GameServer.Identity;

/// <summary>The bearer tokens the server hands out at first contact: 32 random bytes, sent as base64url. Only
/// their SHA-256 is stored, so a copy of the database cannot act as any player; tokens are never logged.</summary>
public static class PlayerTokens
{
    public const int TokenBytes = 32;

    public static string Issue() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The token of an "Authorization: Bearer …" header, null when there is none of a token's shape.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 64 && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? token : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
