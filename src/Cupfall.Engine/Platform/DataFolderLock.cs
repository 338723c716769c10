using System.Globalization;
using System.Text;

namespace Cupfall.Engine.Platform;

/// <summary>
/// Claims a data folder for one process: the game holds <c>cupfall.lock</c> open without sharing while it
/// runs, so a second copy of the game or the prefs tool cannot write the same files underneath it. The
/// operating system drops the claim when the process ends, even after a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cupfall.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The lock of <paramref name="dataDir"/> (created when needed), or null while another
    /// process, or another holder in this one, has it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        var folder = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (HeldByAnother(path))
        {
            return null;
        }

        try
        {
            // The process id is only for a person wondering who holds the folder.
            var owner = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(owner);
            stream.Flush();
        }
        catch (IOException)
        {
            // The claim is the open handle; the note inside is optional.
        }

        return new DataFolderLock(stream, path);
    }

    /// <summary>
    /// Whether a failed claim means someone else holds the lock: the file is there and even a shared read of it
    /// is refused. Any other failure (a read-only file system, a full disk, a path too long) is not a game
    /// running elsewhere, and the caller must hear it as what it is.
    /// </summary>
    private static bool HeldByAnother(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Releases the folder. The file stays: deleting it could let two processes each lock a
    /// different file of the same name.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
