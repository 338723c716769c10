using System.Text;

namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// The game's log. Every line goes to standard error (standard output belongs to script prints), to an
/// optional log file that is flushed line by line so a crash loses nothing, and into a bounded in-memory
/// history. Safe to write from any thread: ads and quit signals report from outside the main loop.
/// </summary>
public sealed class Log : ILog, ILogHistory, IDisposable
{
    private readonly Func<DateTimeOffset> _clock;
    private readonly TextWriter? _console;
    private readonly LogHistory _history;
    private readonly Lock _outputGate = new();
    private StreamWriter? _file;

    /// <param name="clock">Stamps every line.</param>
    /// <param name="filePath">A file to append to; its folders are made. Null for no file.</param>
    /// <param name="echoToConsole">False keeps standard error quiet (tests).</param>
    public Log(Func<DateTimeOffset> clock, string? filePath = null, bool echoToConsole = true)
        : this(clock, echoToConsole ? Console.Error : null, filePath)
    {
    }

    /// <param name="clock">Stamps every line.</param>
    /// <param name="console">Where lines are echoed; null for nowhere.</param>
    /// <param name="filePath">A file to append to; its folders are made. Null for no file.</param>
    /// <param name="capacity">How many messages the in-memory history keeps.</param>
    public Log(Func<DateTimeOffset> clock, TextWriter? console, string? filePath = null,
        int capacity = LogHistory.DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _console = console;
        _history = new LogHistory(capacity);
        FilePath = filePath;
        if (filePath is not null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>The log file asked for, whether or not it could be opened.</summary>
    public string? FilePath { get; }

    /// <summary>True while lines are being appended to <see cref="FilePath"/>.</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_outputGate)
            {
                return _file is not null;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var entry = new LogEntry(_clock(), level, message);
        _history.Add(entry);
        var line = LogLineFormat.Format(entry);

        string? fileFailure = null;
        lock (_outputGate)
        {
            WriteConsoleLine(line);
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    CloseFile();
                    fileFailure = ex.Message;
                }
            }
        }

        if (fileFailure is not null)
        {
            Write(LogLevel.Warning, $"log file {FilePath} can no longer be written ({fileFailure}); logging goes on without it");
        }
    }

    public IReadOnlyList<LogEntry> Entries => _history.Entries;

    public bool Contains(string text) => _history.Contains(text);

    public int CountAt(LogLevel level) => _history.CountAt(level);

    public void Dispose()
    {
        lock (_outputGate)
        {
            CloseFile();
        }
    }

    private void OpenFile(string filePath)
    {
        try
        {
            var fullPath = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write(LogLevel.Warning, $"log file {filePath} cannot be opened ({ex.Message}); logging to the console only");
        }
    }

    private void WriteConsoleLine(string line)
    {
        if (_console is null)
        {
            return;
        }

        try
        {
            _console.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed standard error (a detached terminal) must not take the game down.
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the lines already written stay.
        }

        _file = null;
    }
}
