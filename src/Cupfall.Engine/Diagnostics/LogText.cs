using System.Buffers;
using System.Globalization;
using System.Text;

namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// Makes text from outside the program (files, scripts, server answers, bundles, messages) safe to put in
/// a log line: it cannot end the line and start a forged one, cannot send escape sequences to a terminal,
/// and cannot flood the log with megabytes.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of one outside text a log line shows.</summary>
    public const int MaxOutsideLength = 300;

    /// <summary>The most characters a whole log message keeps, whatever it is made of.</summary>
    public const int MaxMessageLength = 16_000;

    // Control characters, and the invisible marks that reorder or break a line when a terminal or an
    // editor shows it.
    private static readonly SearchValues<char> s_unsafe = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Select(c => (char)c)) + "\u007f"
        + string.Concat(Enumerable.Range(0x80, 0x20).Select(c => (char)c))
        + "\u061c\u200e\u200f\u2028\u2029\u202a\u202b\u202c\u202d\u202e\u2066\u2067\u2068\u2069");

    /// <summary>
    /// <paramref name="text"/> on one line, with every control character written as an escape (<c>\n</c>,
    /// <c>\x1B</c>, <c>\u202E</c>) and cut after <paramref name="maxLength"/> characters with a note of
    /// the whole length. Null reads as an empty text.
    /// </summary>
    public static string Outside(string? text, int maxLength = MaxOutsideLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var kept = text.Length <= maxLength ? text.AsSpan() : text.AsSpan(0, CutPoint(text, maxLength));
        if (kept.Length == text.Length && kept.IndexOfAny(s_unsafe) < 0)
        {
            return text;
        }

        var result = new StringBuilder(kept.Length + 32);
        AppendEscaped(result, kept, keepLineBreaks: false);
        if (kept.Length < text.Length)
        {
            result.Append("… (").Append(text.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return result.ToString();
    }

    /// <summary>A whole message cut to <see cref="MaxMessageLength"/>: the last guard against a flood.</summary>
    internal static string Bounded(string message) =>
        message.Length <= MaxMessageLength
            ? message
            : string.Concat(message.AsSpan(0, CutPoint(message, MaxMessageLength)),
                $"… (message cut: {message.Length.ToString("N0", CultureInfo.InvariantCulture)} characters)");

    /// <summary>Appends <paramref name="text"/> with its unsafe characters escaped; line breaks and tabs
    /// stay as they are when <paramref name="keepLineBreaks"/> (the caller deals with the lines).</summary>
    internal static void AppendEscaped(StringBuilder to, ReadOnlySpan<char> text, bool keepLineBreaks)
    {
        while (true)
        {
            var at = text.IndexOfAny(s_unsafe);
            if (at < 0)
            {
                to.Append(text);
                return;
            }

            to.Append(text[..at]);
            var c = text[at];
            switch (c)
            {
                case '\n' or '\r' or '\t' when keepLineBreaks:
                    to.Append(c);
                    break;
                case '\n':
                    to.Append("\\n");
                    break;
                case '\r':
                    to.Append("\\r");
                    break;
                case '\t':
                    to.Append("\\t");
                    break;
                case < '\u0100':
                    to.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    break;
                default:
                    to.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }

            text = text[(at + 1)..];
        }
    }

    /// <summary>Where to cut so that a surrogate pair is not split.</summary>
    private static int CutPoint(string text, int length) =>
        length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
}
