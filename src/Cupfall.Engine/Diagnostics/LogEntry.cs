namespace Cupfall.Engine.Diagnostics;

/// <summary>One message as the log kept it.</summary>
public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message);
