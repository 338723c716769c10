namespace Cupfall.Engine.Diagnostics;

/// <summary>What a log remembers of this run, for scripts and tests that check what was reported.</summary>
public interface ILogHistory
{
    /// <summary>The retained messages, oldest first (a copy; later writes do not change it).</summary>
    IReadOnlyList<LogEntry> Entries { get; }

    /// <summary>True when a retained message of any level contains <paramref name="text"/> (ordinal).</summary>
    bool Contains(string text);

    /// <summary>How many messages of <paramref name="level"/> were written in this run, including any that
    /// were since dropped from <see cref="Entries"/>.</summary>
    int CountAt(LogLevel level);
}
