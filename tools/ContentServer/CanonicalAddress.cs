using System.Text.RegularExpressions;
using Cupfall.Engine.Content.Bundles;

namespace Cupfall.ContentServer;

/// <summary>
/// The one address of everything the server sends, matched against the request target exactly as the client
/// wrote it (before percent-decoding, dot-segment removal or case folding): /courses/count, /courses/manifest.json
/// and a bundle as /courses/gN or /courses/N (N from 1 to 9999 without leading zeros; the bare number is for
/// clients configured with it). Any other spelling of those names is not found, so a cache or a log never holds
/// one file under many keys. A query string is ignored.
/// </summary>
public static partial class CanonicalAddress
{
    public const string Prefix = "/courses/";
    public const string CountName = "count";

    /// <summary>The folder file (or <see cref="CountName"/>) that <paramref name="rawTarget"/> names, null when
    /// it is not one of the canonical addresses.</summary>
    public static string? Resolve(string rawTarget)
    {
        var query = rawTarget.IndexOf('?', StringComparison.Ordinal);
        var path = query < 0 ? rawTarget : rawTarget[..query];
        if (!path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = path[Prefix.Length..];
        return name switch
        {
            CountName or BundleManifest.FileName => name,
            _ when BareNumber().IsMatch(name) => "g" + name,
            _ when BundleName().IsMatch(name) => name,
            _ => null,
        };
    }

    [GeneratedRegex("^[1-9][0-9]{0,3}$")]
    private static partial Regex BareNumber();

    [GeneratedRegex("^g[1-9][0-9]{0,3}$")]
    private static partial Regex BundleName();
}
