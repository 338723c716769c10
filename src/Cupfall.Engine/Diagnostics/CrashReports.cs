namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// The crash reports of a data folder. A new report waits in the folder until the next start announces it
/// in the log and moves it among the seen ones, which are kept for a person to read, the newest few only.
/// </summary>
public static class CrashReports
{
    public const string FolderName = "crash-reports";
    public const string SeenFolderName = "seen";
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";

    /// <summary>How many seen reports are kept.</summary>
    public const int SeenKept = 20;

    internal const string TimeLabel = "Time: ";
    internal const string ExceptionLabel = "Exception: ";

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Reports written since the last start that have not been announced yet, oldest first.</summary>
    public static IReadOnlyList<string> Waiting(string dataFolder)
    {
        var folder = FolderOf(dataFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension)
            .Where(p => Path.GetFileName(p).StartsWith(FilePrefix, StringComparison.Ordinal)
                && p.EndsWith(FileExtension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Logs one warning per waiting report, with when it crashed and why, and moves it among the seen
    /// reports so the next start does not announce it again.
    /// </summary>
    /// <returns>Where the announced reports are now.</returns>
    public static IReadOnlyList<string> AnnounceWaiting(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var announced = new List<string>();
        if (File.Exists(FolderOf(dataFolder)))
        {
            // Said now, while it can be mended: at a crash there is no one to read it and no report.
            log.Warning($"Crash reports cannot be kept in {FolderOf(dataFolder)}: a file of that name is in the way.");
            return announced;
        }

        IReadOnlyList<string> waiting;
        try
        {
            waiting = Waiting(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The crash reports in {FolderOf(dataFolder)} cannot be listed: {e.Message}");
            return announced;
        }

        if (waiting.Count == 0)
        {
            return announced;
        }

        var seenFolder = Path.Combine(FolderOf(dataFolder), SeenFolderName);
        foreach (var report in waiting)
        {
            var summary = Summary(report);
            var now = MoveAmongSeen(report, seenFolder);
            log.Warning($"A crash report is waiting: {LogText.Outside(now)} ({summary}).");
            announced.Add(now);
        }

        PruneSeen(seenFolder, log);
        return announced;
    }

    /// <summary>"crashed at TIME: EXCEPTION" from a report's header, or what is missing from it.</summary>
    private static string Summary(string report)
    {
        try
        {
            string? time = null;
            string? exception = null;
            foreach (var line in File.ReadLines(report).Take(12))
            {
                if (line.StartsWith(TimeLabel, StringComparison.Ordinal))
                {
                    time = line[TimeLabel.Length..];
                }
                else if (line.StartsWith(ExceptionLabel, StringComparison.Ordinal))
                {
                    exception = line[ExceptionLabel.Length..];
                }
            }

            // The report is a file anyone could have put there: its lines are outside text.
            return $"crashed at {(time is null ? "an unknown time" : LogText.Outside(time))}: {(exception is null ? "no exception recorded" : LogText.Outside(exception))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"unreadable: {e.Message}";
        }
    }

    private static string MoveAmongSeen(string report, string seenFolder)
    {
        try
        {
            Directory.CreateDirectory(seenFolder);
            var target = Path.Combine(seenFolder, Path.GetFileName(report));
            File.Move(report, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it is announced again next time: better twice than never.
            return report;
        }
    }

    private static void PruneSeen(string seenFolder, ILog log)
    {
        try
        {
            var seen = Directory.EnumerateFiles(seenFolder, FilePrefix + "*" + FileExtension).Order(StringComparer.Ordinal).ToList();
            foreach (var old in seen.Take(Math.Max(0, seen.Count - SeenKept)))
            {
                File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Old crash reports in {seenFolder} could not be removed: {e.Message}");
        }
    }
}
