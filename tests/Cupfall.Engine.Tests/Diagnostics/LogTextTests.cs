/*
 * Tests how text is made fit for the log at two levels. LogText.Outside is for short text from
 * elsewhere: it escapes line breaks and tabs too, so the result stays on one line, and cuts it at
 * a small limit. The log itself treats whole messages more loosely: it keeps line breaks as
 * indented continuations and has a much larger limit.
 */
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tests.Diagnostics;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("g7.bundle", "g7.bundle")]
    [InlineData("\u001b[31mred\n[ERROR] fake", "\\x1B[31mred\\n[ERROR] fake")]
    [InlineData("a\r\nb\tc\0d\u007fe", "a\\r\\nb\\tc\\x00d\\x7Fe")]
    [InlineData("bell\u0007 csi\u009b", "bell\\x07 csi\\x9B")]
    [InlineData("evil\u202Etxt.exe line\u2028sep", "evil\\u202Etxt.exe line\\u2028sep")]
    [InlineData("Zoë 🏌 golf", "Zoë 🏌 golf")]
    [InlineData(null, "")]
    public void Outside_text_comes_out_on_one_line_with_its_control_characters_escaped(string? text, string expected)
    {
        Assert.Equal(expected, LogText.Outside(text));
    }

    [Fact]
    public void Long_outside_text_is_cut_with_its_length_and_never_splits_a_character()
    {
        // No limit is passed, so this also fixes the default at 300 characters.
        var huge = new string('x', 52_428_800);
        Assert.Equal(new string('x', 300) + "… (52,428,800 characters)", LogText.Outside(huge));

        // 299 letters, then a two-unit character across the cut: it goes whole or not at all.
        var cut = LogText.Outside(new string('a', 299) + "🏌" + "tail", 300);
        // The length counts UTF-16 units: 299 + 2 + 4 = 305. Cutting at 300 would leave half of
        // the emoji, so the cut moves back to 299.
        Assert.Equal(new string('a', 299) + "… (305 characters)", cut);
        // Text exactly as long as the limit is not cut and gets no note.
        Assert.Equal("ab", LogText.Outside("ab", 2));
    }

    [Fact]
    public void Every_log_line_escapes_control_characters_keeps_indented_continuations_and_is_bounded()
    {
        var console = new StringWriter();
        var time = new DateTimeOffset(2024, 1, 2, 13, 4, 5, 678, TimeSpan.Zero);
        using var log = new Log(() => time, console);

        // An exception message quoting a file, written without the helper: still no escape reaches the terminal.
        log.Write(LogLevel.Error, "Exception in Hole: bad \u001b]0;title\u0007name\n   at Hole.Update()\twith a tab");
        log.Write(LogLevel.Warning, new string('y', 20_000_000));

        var lines = console.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("13:04:05.678 [ERROR] Exception in Hole: bad \\x1B]0;title\\x07name", lines[0]);
        // Four spaces from the log plus the three already in the message. The tab stays a tab
        // here, where Outside would have escaped it.
        Assert.Equal("       at Hole.Update()\twith a tab", lines[1]);
        // The 80 extra characters leave room for the time, the level and the note about the cut.
        Assert.InRange(lines[2].Length, LogText.MaxMessageLength, LogText.MaxMessageLength + 80);
        Assert.EndsWith("… (message cut: 20,000,000 characters)", lines[2], StringComparison.Ordinal);
        Assert.Equal(3, lines.Length);
        // The history must hold the shortened message as well, or one huge message would stay in
        // memory.
        Assert.InRange(log.Entries[1].Message.Length, LogText.MaxMessageLength, LogText.MaxMessageLength + 80);
    }
}
