/*
 * Registers the engine's built-in script commands, each with a least word count, a usage line, a
 * summary and, where numbers are expected, a check. Every command goes through the private Add,
 * which gives its verb two halves: one that counts and checks the words when the line is read, and
 * one that hands the command to ScriptActions.Run. The checks throw away the numbers they parse,
 * and ScriptActions parses the words again. A name registered here therefore also needs a case in
 * the switch of ScriptActions.Run, or running it throws "unknown command".
 */
namespace Cupfall.Engine.Scripting;

/// <summary>The engine's own script commands. Arguments are checked at load time; the actions live in
/// <see cref="ScriptActions"/>.</summary>
internal static class BuiltInScriptVerbs
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        Add(registry, "wait", 1, "wait S", "wait S game seconds", a => a.Seconds(0, "seconds"));
        Add(registry, "wait-scene", 1, "wait-scene NAME|INDEX [TIMEOUT_S]", "wait until that scene is active (default 30 s)");
        Add(registry, "click", 1, "click LABEL", "click the one visible control or pointer target named or captioned LABEL");
        Add(registry, "press", 2, "press X Y", "press the pointer (1280x720 reference frame)", Point);
        Add(registry, "move", 2, "move X Y", "move the pointer", Point);
        Add(registry, "release", 2, "release X Y", "release the pointer", Point);
        // Point covers words 0 and 1, the start; the end point and the duration are words 2 to 4.
        Add(registry, "drag", 5, "drag X1 Y1 X2 Y2 S", "press, move over S seconds, release", a =>
        {
            Point(a);
            a.Number(2, "x");
            a.Number(3, "y");
            a.Seconds(4, "seconds");
        });
        Add(registry, "key", 1, "key NAME", "tap a key for one frame");
        Add(registry, "type", 1, "type TEXT", "type the text");
        Add(registry, "expect-scene", 1, "expect-scene NAME|INDEX", "the active scene is that one");
        Add(registry, "expect-text", 1, "expect-text TEXT", "some visible text contains TEXT");
        Add(registry, "expect-pref", 2, "expect-pref KEY VALUE", "the stored value of KEY equals VALUE or matches /regex/");
        Add(registry, "expect-log", 1, "expect-log TEXT", "a message of this run's log contains TEXT");
        Add(registry, "print-pref", 1, "print-pref KEY", "print KEY=VALUE");
        Add(registry, "print-value", 1, "print-value EXPR", "print EXPR=VALUE");
        Add(registry, "expect-value", 2, "expect-value EXPR VALUE", "EXPR's value equals VALUE or matches /regex/");
        Add(registry, "wait-value", 2, "wait-value EXPR VALUE [TIMEOUT_S]", "wait until it does (default 30 s)");
        Add(registry, "screenshot", 1, "screenshot NAME", "write NAME.png (window host only)");
        Add(registry, "quit", 0, "quit", "end the run through the game's quit path");
    }

    private static void Point(ScriptArguments a)
    {
        a.Number(0, "x");
        a.Number(1, "y");
    }

    private static void Add(ScriptCommandRegistry registry, string name, int needed, string usage, string summary, Action<ScriptArguments>? check = null) =>
        registry.Register(ScriptVerb.Create<object?>(name, usage, summary,
            a =>
            {
                // The count is only a minimum, so "click Play Now" passes with two words and the
                // action reads the whole rest of the line as its label.
                if (a.Count < needed)
                {
                    throw a.Fail($"'{name}' needs {needed} argument(s)");
                }

                check?.Invoke(a);
                // Nothing parsed is kept, because the runner below ignores its second argument and
                // works from the command itself.
                return null;
            },
            (context, _) => context.Actions.Run(context.Command)));
}
