namespace Cupfall.Engine.Platform;

/// <summary>
/// The folders a picture chooser opens: the user's picture folders by default, or one folder set on the
/// command line (tests and scripts point it at a fixture folder). Only folders that exist are listed.
/// </summary>
public sealed class PictureFolders
{
    private readonly string[] _folders;

    private PictureFolders(IEnumerable<string> folders) =>
        _folders = folders.Where(f => f.Length > 0).Select(Path.GetFullPath).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>The folders in the order the chooser offers them, those missing now left out.</summary>
    public IReadOnlyList<string> Existing => _folders.Where(Directory.Exists).ToList();

    /// <summary>Only <paramref name="folder"/>.</summary>
    public static PictureFolders Only(string folder) => new([folder]);

    /// <summary>The user's pictures folder, and the desktop and downloads where pictures often land.</summary>
    public static PictureFolders OfUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new([
            Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
            home.Length > 0 ? Path.Combine(home, "Pictures") : "",
            Environment.GetFolderPath(Environment.SpecialFolder.DesktopDirectory),
            home.Length > 0 ? Path.Combine(home, "Downloads") : "",
        ]);
    }
}
