namespace Cupfall.Engine.Platform;

/// <summary>The one check every opened address passes: an absolute https address with a host and no credentials.</summary>
public static class SafeUrl
{
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0
        && !url.Any(char.IsControl)
        && !url.Any(char.IsWhiteSpace);
}
