using System.Security.Cryptography;

namespace Cupfall.Game.Session;

/// <summary>A course bundle opened from a file: its number, where it was read and the scene it opened.</summary>
public sealed record ShownCourseFile(int Number, string Path, string SceneName)
{
    /// <summary>SHA-256 of the bundle file as it is now, lower-case hex; null when it cannot be read.</summary>
    public string? Hash() => HashOf(Path);

    public static string? HashOf(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
