namespace Cupfall.Game.Session;

/// <summary>A content server chosen when the game was started (--content-url), in place of the settings file's.</summary>
public sealed record ContentServerAddress(string BaseUrl)
{
    public string CountUrl => BaseUrl.TrimEnd('/') + "/count";
    /// <summary>Bundles are fetched by their file names (BASE/g6), so any static file host can serve the folder.</summary>
    public string DownloadPrefix => BaseUrl.TrimEnd('/') + "/g";
    public string ManifestUrl => BaseUrl.TrimEnd('/') + "/manifest.json";
}
