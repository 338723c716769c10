/*
 * Builds the commands that inspect the game without sending it input. Three helpers supply the
 * shapes: TextVerb takes one text, KeyAndExpected a key or expression plus an expected value, and
 * FirstWordVerb a single word whose result is printed. Each helper reads its arguments at load
 * time and does its work when the line is reached. A failed check throws ScriptException, which
 * the runner turns into a failed run; otherwise the command returns null, so the runner carries on
 * with the next line without waiting for a frame.
 */
namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>Commands that check or print what the game shows, stores and logs.</summary>
internal static class CheckVerbs
{
    public static ScriptVerb ExpectScene() => TextVerb("expect-scene", "expect-scene NAME|INDEX", "the active scene is that one", (context, target) =>
    {
        var scenes = context.Loop.Scenes;
        if (!scenes.IsActive(target))
        {
            throw new ScriptException($"the active scene is {scenes.ActiveScene}, not {target}");
        }
    });

    public static ScriptVerb ExpectText() => TextVerb("expect-text", "expect-text TEXT", "some visible text contains TEXT", (context, text) =>
    {
        var ui = context.Loop.Ui;
        // Layout is brought up to date before the labels are read, because this runs between
        // frames and earlier lines may have run since the last layout.
        ui.UpdateLayout();
        // The text must lie within one label and match in case; words spread over two labels are
        // not joined.
        if (!ui.VisibleLabels().Any(l => l.Text.Contains(text, StringComparison.Ordinal)))
        {
            // Lists at most 20 labels, so a crowded screen does not swamp the failure message.
            var shown = string.Join(" | ", ui.VisibleLabels().Select(l => l.Text).Take(20));
            throw new ScriptException($"no visible text contains \"{text}\" (visible: {shown})");
        }
    });

    public static ScriptVerb ExpectLog() => TextVerb("expect-log", "expect-log TEXT", "a message of this run's log contains TEXT", (context, text) =>
    {
        if (!context.Environment.LogHistory.Contains(text))
        {
            throw new ScriptException($"the log holds no message containing \"{text}\"");
        }
    });

    /// <summary>
    /// PrefText gives null for a key with no entry, which Expect reports as "is not set" rather
    /// than as a mismatch.
    /// </summary>
    public static ScriptVerb ExpectPref() => KeyAndExpected("expect-pref", "expect-pref KEY VALUE",
        "the stored value of KEY equals VALUE or matches /regex/",
        (context, key, expected) => Expect(PrefText(context, key), expected, $"preference {key}"));

    /// <summary>
    /// Format turns a null value into the text "null", so a line expecting null passes when the
    /// expression evaluates to null, and the "is not set" branch of Expect is not reached from
    /// here.
    /// </summary>
    public static ScriptVerb ExpectValue() => KeyAndExpected("expect-value", "expect-value EXPR VALUE",
        "EXPR's value equals VALUE or matches /regex/",
        (context, expression, expected) => Expect(ValuePath.Format(context.Environment.Values.Evaluate(expression)), expected, expression));

    /// <summary>
    /// A key with no entry prints as KEY= with nothing after the sign, just as one holding empty
    /// text does; this command does not fail on it.
    /// </summary>
    public static ScriptVerb PrintPref() => FirstWordVerb("print-pref", "print-pref KEY", "print KEY=VALUE",
        (context, key) => $"{key}={PrefText(context, key) ?? ""}");

    public static ScriptVerb PrintValue() => FirstWordVerb("print-value", "print-value EXPR", "print EXPR=VALUE",
        (context, expression) => $"{expression}={ValuePath.Format(context.Environment.Values.Evaluate(expression))}");

    /// <summary>A check on the whole rest of the line.</summary>
    private static ScriptVerb TextVerb(string name, string usage, string summary, Action<ScriptContext, string> check) =>
        ScriptVerb.Create(name, usage, summary,
            a =>
            {
                a.RequireCount(1);
                return a.Text;
            },
            (context, text) =>
            {
                check(context, text);
                return null;
            });

    /// <summary>A check of a key or expression against the rest of the line as written (so a pattern such as
    /// <c>/"Coins":10000/</c> keeps its quotes).</summary>
    private static ScriptVerb KeyAndExpected(string name, string usage, string summary, Action<ScriptContext, string, string> check) =>
        ScriptVerb.Create(name, usage, summary,
            a =>
            {
                a.RequireCount(2);
                return (Key: a.Words[0], Expected: a.Command.SplitFirst().Remainder);
            },
            (context, line) =>
            {
                check(context, line.Key, line.Expected);
                return null;
            });

    /// <summary>A line printed on standard output.</summary>
    private static ScriptVerb FirstWordVerb(string name, string usage, string summary, Func<ScriptContext, string, string> print) =>
        ScriptVerb.Create(name, usage, summary,
            a =>
            {
                a.RequireCount(1);
                return a.Words[0];
            },
            (context, word) =>
            {
                var output = context.Environment.Output;
                output.WriteLine(print(context, word));
                // Flushed after each line so that a program reading redirected output receives it
                // before the next command runs.
                output.Flush();
                return null;
            });

    /// <summary>
    /// The null test comes first because ValueMatch needs real text to compare. With actual 5 and
    /// expected 10 for preference Coins, the message reads "preference Coins is 5, expected 10".
    /// </summary>
    private static void Expect(string? actual, string expected, string what)
    {
        if (actual is null)
        {
            throw new ScriptException($"{what} is not set (expected {expected})");
        }

        if (!ValueMatch.Matches(actual, expected))
        {
            throw new ScriptException($"{what} is {actual}, expected {expected}");
        }
    }

    /// <summary>
    /// Scans the entries for an exact, case-sensitive key and returns the first match; null means
    /// that no entry has the key, which callers tell apart from empty text.
    /// </summary>
    private static string? PrefText(ScriptContext context, string key)
    {
        foreach (var entry in context.Environment.Preferences.Entries)
        {
            if (entry.Key == key)
            {
                return entry.Value;
            }
        }

        return null;
    }
}
