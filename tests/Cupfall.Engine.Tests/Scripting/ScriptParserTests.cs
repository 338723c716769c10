/*
 * Pins down how script text becomes commands and how expected values are compared. Parsing checks
 * the whole text first and throws a ScriptException that names the first bad line, so these tests
 * need no game loop. ValueMatch is tested apart from the parser, on plain strings.
 */
using Cupfall.Engine.Scripting;

namespace Cupfall.Engine.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void Comments_blank_lines_and_quotes_are_read_as_a_script_author_means_them()
    {
        var commands = ScriptParser.Parse(
            """
            # a whole-line comment

            wait 2   # trailing comment
            click "Play now"
            expect-text "Price # 1"
            expect-pref NewProfileData /"Coins":10000/
            quit
            """);

        Assert.Equal(["wait", "click", "expect-text", "expect-pref", "quit"], commands.Select(c => c.Verb));
        Assert.Equal([3, 4, 5, 6, 7], commands.Select(c => c.Line));
        Assert.Equal("2", commands[0].Rest);
        Assert.Equal("Play now", ScriptParser.Unquote(commands[1].Rest));
        // A # inside quotes is part of the text, unlike the one after wait 2.
        Assert.Equal("Price # 1", ScriptParser.Unquote(commands[2].Rest));
        // Only the first gap splits, and the quotes inside the pattern stay.
        Assert.Equal(("NewProfileData", "/\"Coins\":10000/"), commands[3].SplitFirst());
    }

    /// <summary>
    /// Rows with a good first line prove that the number follows the faulty line.
    /// </summary>
    [Theory]
    [InlineData("jump 2", "line 1: unknown command 'jump'")]
    [InlineData("wait 1\ndrag 1 2 3", "line 2: 'drag' needs 5 argument(s)")]
    [InlineData("expect-pref onlykey", "line 1: 'expect-pref' needs 2 argument(s)")]
    [InlineData("wait 1\nwait-scene \"Lobby 10", "line 2: a quote is not closed")]
    [InlineData("wait abc", "line 1: seconds 'abc' is not a number")]
    [InlineData("press 10 ten", "line 1: y 'ten' is not a number")]
    [InlineData("drag 1 2 3 4 later", "line 1: seconds 'later' is not a number")]
    [InlineData("wait -5", "line 1: seconds '-5' is less than zero")]
    [InlineData("wait-scene 1 soon", "line 1: timeout 'soon' is not a number (quote a scene name that holds spaces: wait-scene \"Level 1\" 10)")]
    [InlineData("wait-scene Lobby -2", "line 1: timeout '-2' is less than zero")]
    [InlineData("drag 1 2 3 4 -0.5", "line 1: seconds '-0.5' is less than zero")]
    public void A_bad_line_is_named_before_anything_runs(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Plain text must match in full, so 1000 does not match 10000. A pattern may match anywhere
    /// unless anchored: 1\d{4} finds 10000 inside the braces, while ^Guest\d+$ needs at least one
    /// digit and rejects Guest.
    /// </summary>
    [Theory]
    [InlineData("10000", "10000", true)]
    [InlineData("10000", "1000", false)]
    [InlineData("{\"Coins\":10000}", "/\"Coins\":1\\d{4}/", true)]
    [InlineData("Guest123", "/^Guest\\d+$/", true)]
    [InlineData("Guest", "/^Guest\\d+$/", false)]
    public void Values_match_exactly_or_by_a_regular_expression_between_slashes(string actual, string expected, bool matches) =>
        Assert.Equal(matches, ValueMatch.Matches(actual, expected));
}
