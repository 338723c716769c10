namespace Cupfall.Engine.Platform;

/// <summary>
/// The app's private data folder: preferences, downloaded course bundles, the profile picture and logs.
/// By default the user's local application data folder (~/.local/share on Linux, %LOCALAPPDATA% on
/// Windows, ~/Library/Application Support on macOS) followed by "Cupfall".
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Cupfall";

    /// <summary>The default data folder (not created).</summary>
    /// <exception cref="InvalidOperationException">The system names no local application data folder.</exception>
    public static string Default()
    {
        // Not created here: Resolve creates the whole path, and its failure names the folder it could not make.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException("this system has no local application data folder; choose one with --data-dir");
        }

        return Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// The full path of <paramref name="overrideDir"/>, or of <see cref="Default"/> when none is given;
    /// the folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var folder = FullPath(overrideDir);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The full path <see cref="Resolve"/> would give, without creating anything (for readers).</summary>
    public static string FullPath(string? overrideDir) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(overrideDir) ? Default() : overrideDir);

    /// <summary>Why a folder cannot be used, in a player's words rather than the system's.</summary>
    public static string Explain(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied (it is read-only or belongs to another user)",
        IOException when e.Message.Contains("exists", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase)
            => "a file of that name is in the way",
        _ => e.Message,
    };
}
