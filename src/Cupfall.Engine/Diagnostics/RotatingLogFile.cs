using System.Globalization;
using System.Text;

namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// A log file that cannot fill the disk: lines are appended (and flushed one by one, so a crash loses
/// nothing) until the file would pass its size limit; then it becomes <c>NAME.1</c>, the older
/// ones move up to <c>NAME.2</c> … <c>NAME.K</c>, the oldest is dropped, and a new file is begun. A
/// file already over the size when opened is rotated first. Not thread-safe: <see cref="Log"/> holds its
/// own lock around every call.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private FileStream? _stream;
    private long _length;

    private RotatingLogFile(string path, long maxBytes, int keptFiles)
    {
        FilePath = path;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
    }

    /// <summary>The full path of the current file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (and makes the folders of) <paramref name="path"/> for appending.</summary>
    /// <exception cref="IOException">Also <see cref="UnauthorizedAccessException"/>, <see cref="ArgumentException"/>
    /// and <see cref="NotSupportedException"/>: the file cannot be used.</exception>
    public static RotatingLogFile Open(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var file = new RotatingLogFile(fullPath, maxBytes, keptFiles);
        file.OpenCurrent();
        if (file._length >= maxBytes)
        {
            file.Rotate();
        }

        return file;
    }

    /// <summary>The name the <paramref name="age"/>-th older file has (1 is the most recent).</summary>
    public static string OlderFile(string path, int age) => path + "." + age.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends one line (a newline is added), rotating first when it would not fit.</summary>
    /// <exception cref="IOException">Also <see cref="UnauthorizedAccessException"/>: the file cannot be written
    /// or rotated any more; it is closed.</exception>
    public void WriteLine(string line)
    {
        ObjectDisposedException.ThrowIf(_stream is null, this);
        var bytes = s_utf8.GetBytes(line + "\n");
        // A line longer than a whole file still goes in, alone: bounded by the line, not lost.
        if (_length > 0 && _length + bytes.Length > _maxBytes)
        {
            Rotate();
        }

        try
        {
            _stream!.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the lines already written stay.
        }
    }

    private void OpenCurrent()
    {
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        try
        {
            _stream?.Dispose();
            _stream = null;
            if (_keptFiles == 0)
            {
                File.Delete(FilePath);
            }
            else
            {
                File.Delete(OlderFile(FilePath, _keptFiles));
                for (var age = _keptFiles - 1; age >= 1; age--)
                {
                    if (File.Exists(OlderFile(FilePath, age)))
                    {
                        File.Move(OlderFile(FilePath, age), OlderFile(FilePath, age + 1));
                    }
                }

                File.Move(FilePath, OlderFile(FilePath, 1));
            }

            OpenCurrent();
        }
        catch
        {
            // Appending on to a file that cannot be rotated would grow it without end.
            Dispose();
            throw;
        }
    }
}
