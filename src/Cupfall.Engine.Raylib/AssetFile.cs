namespace Cupfall.Engine.Raylib;

/// <summary>
/// Reads a picture, font or sound file in managed code before handing the bytes to raylib: errors come back as
/// text for the log, paths with any characters work on every platform, and an oversized file is refused.
/// </summary>
internal static class AssetFile
{
    public const long MaxBytes = 64L * 1024 * 1024;

    public static byte[]? TryRead(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "no such file";
                return null;
            }

            if (info.Length > MaxBytes)
            {
                error = $"file too large ({info.Length} bytes)";
                return null;
            }

            error = "";
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The extension raylib picks a decoder by (".png", ".wav"); lower case.</summary>
    public static string Extension(string path) => Path.GetExtension(path).ToLowerInvariant();
}
