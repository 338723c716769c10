namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// The game's log. Every line goes into a bounded in-memory history and to an optional log file (rotated,
/// flushed line by line so a crash loses nothing); lines at or above <see cref="ConsoleLevel"/> are also
/// echoed to the console (standard error: standard output belongs to script prints). Safe to write from
/// any thread: ads and quit signals report from outside the main loop.
/// </summary>
public sealed class Log : ILog, ILogHistory, IDisposable
{
    private readonly Func<DateTimeOffset> _clock;
    private readonly TextWriter? _console;
    private readonly LogHistory _history;
    private readonly Lock _outputGate = new();
    private RotatingLogFile? _file;

    /// <param name="clock">Stamps every line.</param>
    /// <param name="console">Where lines are echoed; null for nowhere.</param>
    /// <param name="filePath">A file to append to (see <see cref="AttachFile"/>). Null for no file yet.</param>
    /// <param name="capacity">How many messages the in-memory history keeps.</param>
    /// <param name="consoleLevel">The least level echoed to <paramref name="console"/>.</param>
    public Log(Func<DateTimeOffset> clock, TextWriter? console, string? filePath = null,
        int capacity = LogHistory.DefaultCapacity, LogLevel consoleLevel = LogLevel.Info)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _console = console;
        _history = new LogHistory(capacity);
        ConsoleLevel = consoleLevel;
        if (filePath is not null)
        {
            AttachFile(filePath);
        }
    }

    /// <summary>The least level that reaches the console; lower lines go to the file and history only.</summary>
    public LogLevel ConsoleLevel { get; }

    /// <summary>The log file last asked for, whether or not it could be opened.</summary>
    public string? FilePath { get; private set; }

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

    /// <summary>
    /// Starts appending to <paramref name="filePath"/> (its folders are made; it is rotated past
    /// <paramref name="maxBytes"/>, keeping <paramref name="keptFiles"/> older files). The lines the history
    /// holds from before go in first, so the file tells the whole run. A file that cannot be opened is
    /// reported once as a warning and the log goes on without it.
    /// </summary>
    /// <returns>True when the file is being written.</returns>
    public bool AttachFile(string filePath, long maxBytes = RotatingLogFile.DefaultMaxBytes, int keptFiles = RotatingLogFile.DefaultKeptFiles)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        string? failure = null;
        lock (_outputGate)
        {
            CloseFile();
            FilePath = filePath;
            try
            {
                _file = RotatingLogFile.Open(filePath, maxBytes, keptFiles);
                foreach (var earlier in _history.Entries)
                {
                    _file.WriteLine(LogLineFormat.Format(earlier));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CloseFile();
                failure = ex.Message;
            }
        }

        if (failure is not null)
        {
            Write(LogLevel.Warning, $"log file {filePath} cannot be opened ({failure}); logging to the console only");
            return false;
        }

        return true;
    }

    public void Write(LogLevel level, string message) => Write(level, message, level >= ConsoleLevel);

    /// <summary>An information line the console shows even when it shows only warnings and errors: what a
    /// player should always see (the start line).</summary>
    public void Announce(string message) => Write(LogLevel.Info, message, toConsole: true);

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

    private void Write(LogLevel level, string message, bool toConsole)
    {
        ArgumentNullException.ThrowIfNull(message);
        var entry = new LogEntry(_clock(), level, LogText.Bounded(message));
        _history.Add(entry);
        var line = LogLineFormat.Format(entry);

        string? fileFailure = null;
        lock (_outputGate)
        {
            if (toConsole)
            {
                WriteConsoleLine(line);
            }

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
        _file?.Dispose();
        _file = null;
    }
}
