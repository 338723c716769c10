/*
 * Decides whether text read from the running game fits what a script line expects, and reports a
 * malformed pattern as a script failure rather than as a mismatch.
 */
using System.Text.RegularExpressions;

namespace Cupfall.Engine.Scripting;

/// <summary>An expected value: plain text compared exactly, or a regular expression between slashes.</summary>
public static class ValueMatch
{
    public static bool Matches(string actual, string expected)
    {
        if (expected.Length >= 2 && expected[0] == '/' && expected[^1] == '/')
        {
            try
            {
                // The pattern is not anchored: /10/ also matches 2100, while /^10$/ matches 10.
                // Matching stops with an exception after one second, which bounds a pattern that
                // backtracks heavily.
                return Regex.IsMatch(actual, expected[1..^1], RegexOptions.None, TimeSpan.FromSeconds(1));
            }
            catch (ArgumentException e)
            {
                throw new ScriptException($"bad regular expression {expected}: {e.Message}");
            }
        }

        return string.Equals(actual, expected, StringComparison.Ordinal);
    }
}
