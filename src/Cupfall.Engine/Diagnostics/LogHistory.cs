namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// A bounded, thread-safe record of log messages: the oldest are dropped past the capacity so a long run
/// cannot grow without end, while the per-level counts keep covering the whole run.
/// </summary>
public sealed class LogHistory : ILogHistory
{
    public const int DefaultCapacity = 10_000;

    private readonly Lock _gate = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly int[] _counts = new int[Enum.GetValues<LogLevel>().Length];
    private readonly int _capacity;

    public LogHistory(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _capacity = capacity;
    }

    public void Add(LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == _capacity)
            {
                _entries.Dequeue();
            }

            _entries.Enqueue(entry);
            _counts[(int)entry.Level]++;
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public bool Contains(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            foreach (var entry in _entries)
            {
                if (entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int CountAt(LogLevel level)
    {
        lock (_gate)
        {
            return (uint)level < (uint)_counts.Length ? _counts[(int)level] : 0;
        }
    }
}
