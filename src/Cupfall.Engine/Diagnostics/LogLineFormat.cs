using System.Globalization;
using System.Text;

namespace Cupfall.Engine.Diagnostics;

/// <summary>The text form of a log line: <c>HH:mm:ss.fff [LEVEL] message</c>.</summary>
public static class LogLineFormat
{
    private const string ContinuationIndent = "    ";

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Formats one entry as a single logical line. Messages can carry text from outside (bundle names,
    /// server replies), so later lines of a multi-line message are indented and cannot pose as entries, and
    /// control characters are written as escapes: nothing reaches a terminal as a command.
    /// </summary>
    public static string Format(LogEntry entry)
    {
        var text = new StringBuilder(entry.Message.Length + 24);
        text.Append(entry.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(LevelTag(entry.Level)).Append("] ");

        var message = entry.Message.AsSpan();
        while (true)
        {
            var lineBreak = message.IndexOfAny('\r', '\n');
            if (lineBreak < 0)
            {
                LogText.AppendEscaped(text, message, keepLineBreaks: true);
                break;
            }

            LogText.AppendEscaped(text, message[..lineBreak], keepLineBreaks: true);
            var skip = message[lineBreak] == '\r' && lineBreak + 1 < message.Length && message[lineBreak + 1] == '\n'
                ? 2
                : 1;
            message = message[(lineBreak + skip)..];
            text.Append('\n').Append(ContinuationIndent);
        }

        return text.ToString();
    }
}
