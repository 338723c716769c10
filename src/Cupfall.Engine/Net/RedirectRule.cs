namespace Cupfall.Engine.Net;

/// <summary>
/// Which redirects a request follows: to the same scheme and host only (a loopback http address may move up to
/// https on the same host), at most <see cref="MaxRedirects"/> times. The address reached must also pass
/// <see cref="WebAddressPolicy"/>, so a redirect can never step around the https rule.
/// </summary>
public static class RedirectRule
{
    public const int MaxRedirects = 5;

    /// <summary>Null when a redirect from <paramref name="from"/> to <paramref name="to"/> may be followed, else why not.</summary>
    public static string? Check(Uri from, Uri to)
    {
        if (!to.Host.Equals(from.Host, StringComparison.OrdinalIgnoreCase))
        {
            return $"the server redirected to another host ({to.Host})";
        }

        var sameOrigin = to.Scheme == from.Scheme && to.Port == from.Port;
        var upToHttps = from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && WebAddressPolicy.Check(from.AbsoluteUri) is null;
        if (!sameOrigin && !upToHttps)
        {
            return $"the server redirected from {from.Scheme}://{from.Authority} to {to.Scheme}://{to.Authority}";
        }

        return WebAddressPolicy.Check(to.AbsoluteUri) is { } refused ? "the server redirected to " + refused : null;
    }

    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;
}
