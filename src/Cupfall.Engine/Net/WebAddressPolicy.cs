using System.Net;

namespace Cupfall.Engine.Net;

/// <summary>Which addresses the game may fetch: https anywhere, plain http only on this machine's loopback.</summary>
public static class WebAddressPolicy
{
    /// <summary>Null when <paramref name="url"/> may be fetched, else why not.</summary>
    public static string? Check(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return $"'{url}' is not an absolute web address";
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return $"'{url}' is neither https nor http";
        }

        return IsLoopback(uri) ? null : $"'{url}' uses plain http, which is allowed for loopback addresses only";
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.HostNameType != UriHostNameType.Dns || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) ||
        IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
