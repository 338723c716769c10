using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Cupfall.Engine.Storage;

namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// Turns an exception that nothing caught, on any thread, into a readable crash report in the data folder
/// before the process ends: when it happened, the version, the thread, the stack and the last lines of the
/// log. The next start finds the report through <see cref="CrashReports.AnnounceWaiting"/>.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    /// <summary>How many of the newest log lines a report carries.</summary>
    public const int LogLinesInReport = 50;

    private readonly string _folder;
    private readonly string _appName;
    private readonly string _version;
    private readonly ILogHistory _history;
    private readonly ILog _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Lock _gate = new();
    private bool _installed;
    private bool _crashed;

    /// <param name="dataFolder">The app's data folder; reports go to its <see cref="CrashReports.FolderName"/> folder.</param>
    /// <param name="appName">Named in the report's first line.</param>
    /// <param name="version">The running version.</param>
    /// <param name="history">The log lines the report ends with.</param>
    /// <param name="log">Where the crash itself is reported, as the last line of the run.</param>
    /// <param name="clock">Stamps the report.</param>
    public CrashReporter(string dataFolder, string appName, string version, ILogHistory history, ILog log, Func<DateTimeOffset> clock)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _folder = CrashReports.FolderOf(dataFolder);
        _appName = appName;
        _version = version;
        _history = history;
        _log = log;
        _clock = clock;
    }

    /// <summary>Starts watching for exceptions that end the process; <see cref="Dispose"/> stops.</summary>
    public CrashReporter Install()
    {
        if (!_installed)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            _installed = true;
        }

        return this;
    }

    public void Dispose()
    {
        if (_installed)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            _installed = false;
        }
    }

    /// <summary>Writes a report of <paramref name="exception"/>, thrown on <paramref name="thread"/>.</summary>
    /// <returns>The report's path, or null when it could not be written.</returns>
    public string? Write(Exception exception, Thread thread)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(thread);
        var time = _clock();
        var text = Format(exception, thread, time);
        var path = FreePath(time);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            return path;
        }
        catch (StorageWriteException)
        {
            return null;
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        // Two threads may fail together; the first one's report is the one that explains the crash, and the
        // second must not let the process end while that report is still being written.
        lock (_gate)
        {
            if (_crashed)
            {
                return;
            }

            _crashed = true;
            var exception = e.ExceptionObject as Exception
                ?? new InvalidOperationException($"A non-exception object was thrown: {e.ExceptionObject}");
            var path = Write(exception, Thread.CurrentThread);
            _log.Error(path is null
                ? $"{_appName} crashed ({exception.GetType().Name}: {exception.Message}); the crash report could not be written to {_folder}."
                : $"{_appName} crashed ({exception.GetType().Name}: {exception.Message}); crash report written to {path}.");
        }
    }

    private string Format(Exception exception, Thread thread, DateTimeOffset time)
    {
        var text = new StringBuilder();
        text.Append(_appName).AppendLine(" crash report");
        text.Append(CrashReports.TimeLabel).AppendLine(time.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture));
        text.Append("Version: ").AppendLine(_version);
        text.Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(" on ").AppendLine(RuntimeInformation.OSDescription);
        text.Append("Thread: ").Append(string.IsNullOrEmpty(thread.Name) ? "(unnamed)" : thread.Name)
            .Append(" (id ").Append(thread.ManagedThreadId.ToString(CultureInfo.InvariantCulture)).Append(')')
            .AppendLine(thread.IsBackground ? ", background" : "");
        text.Append(CrashReports.ExceptionLabel).Append(exception.GetType().FullName).Append(": ").AppendLine(OneLine(exception.Message));
        text.AppendLine();
        text.AppendLine("Stack:");
        text.AppendLine(exception.ToString());
        text.AppendLine();

        var entries = _history.Entries;
        var first = Math.Max(0, entries.Count - LogLinesInReport);
        text.Append("Last log lines (").Append((entries.Count - first).ToString(CultureInfo.InvariantCulture)).AppendLine("):");
        for (var i = first; i < entries.Count; i++)
        {
            text.AppendLine(LogLineFormat.Format(entries[i]));
        }

        return text.ToString();
    }

    private string FreePath(DateTimeOffset time)
    {
        var stem = CrashReports.FilePrefix + time.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(_folder, stem + CrashReports.FileExtension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(_folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{CrashReports.FileExtension}");
        }

        return path;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
