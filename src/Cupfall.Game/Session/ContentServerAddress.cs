namespace Cupfall.Game.Session;

/// <summary>A content server chosen when the game was started (--content-url), in place of the settings file's.</summary>
public sealed record ContentServerAddress(string BaseUrl)
{
    public string CountUrl => BaseUrl.TrimEnd('/') + "/count";
    public string DownloadPrefix => BaseUrl.TrimEnd('/') + "/";
    public string ManifestUrl => BaseUrl.TrimEnd('/') + "/manifest.json";
}
