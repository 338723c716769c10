namespace Cupfall.Engine.Diagnostics;

/// <summary>A log that only remembers, for tests and tools that check what was reported.</summary>
public sealed class MemoryLog : ILog, ILogHistory
{
    private readonly LogHistory _history;
    private readonly Func<DateTimeOffset>? _clock;

    /// <param name="clock">Stamps each entry; without one entries carry the default time.</param>
    public MemoryLog(Func<DateTimeOffset>? clock = null, int capacity = LogHistory.DefaultCapacity)
    {
        _clock = clock;
        _history = new LogHistory(capacity);
    }

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _history.Add(new LogEntry(_clock?.Invoke() ?? default, level, LogText.Bounded(message)));
    }

    public IReadOnlyList<LogEntry> Entries => _history.Entries;

    public bool Contains(string text) => _history.Contains(text);

    public int CountAt(LogLevel level) => _history.CountAt(level);
}
