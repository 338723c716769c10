using System.Globalization;

namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>Commands that hold the script: for game time, for a scene, for a value.</summary>
internal static class WaitVerbs
{
    public static ScriptVerb Wait() => ScriptVerb.Create("wait", "wait S", "wait S game seconds",
        a =>
        {
            a.RequireCount(1);
            return a.Seconds(0, "seconds");
        },
        (context, seconds) => context.WaitSeconds(seconds));

    /// <summary>The scene as written, and split into a name and a trailing timeout when one was given.</summary>
    private sealed record SceneWait(string Whole, string Target, float Timeout);

    public static ScriptVerb WaitScene() => ScriptVerb.Create("wait-scene", "wait-scene NAME|INDEX [TIMEOUT_S]",
        "wait until that scene is active (default 30 s)",
        a =>
        {
            a.RequireCount(1);
            var whole = ScriptParser.Unquote(a.Command.Rest.Trim());
            if (TrailingTimeout(a.Command.Rest) is { } split)
            {
                return split.Timeout >= 0
                    ? new SceneWait(whole, split.Target, split.Timeout)
                    : throw a.Fail($"timeout '{a.Words[^1]}' is less than zero");
            }

            // Two words and no number at the end is a typo, not a scene: a name with spaces is quoted.
            return a.Count == 1
                ? new SceneWait(whole, whole, ScriptRunner.DefaultTimeoutSeconds)
                : throw a.Fail($"timeout '{a.Words[^1]}' is not a number (quote a scene name that holds spaces: wait-scene \"Level 1\" 10)");
        },
        (context, wait) =>
        {
            var scenes = context.Loop.Scenes;
            // "Level 1" unquoted is the scene Level 1, not the scene Level within 1 s.
            var (target, timeout) = scenes.FindDefinition(wait.Whole) is not null
                ? (wait.Whole, ScriptRunner.DefaultTimeoutSeconds)
                : (wait.Target, wait.Timeout);
            return context.WaitUntil(
                () => !scenes.IsLoadPending && scenes.IsActive(target),
                timeout,
                () => string.Create(CultureInfo.InvariantCulture, $"scene {target} was not reached within {timeout:0.##} s (the active scene is {scenes.ActiveScene})"));
        });

    private sealed record ValueWait(string Expression, string Expected, float Timeout);

    public static ScriptVerb WaitValue() => ScriptVerb.Create("wait-value", "wait-value EXPR VALUE [TIMEOUT_S]",
        "wait until it does (default 30 s)",
        a =>
        {
            a.RequireCount(2);
            var remainder = a.Command.SplitFirst().Remainder;
            var (expected, timeout) = TrailingTimeout(remainder) ?? (ScriptParser.Unquote(remainder.Trim()), ScriptRunner.DefaultTimeoutSeconds);
            return new ValueWait(a.Words[0], expected, timeout);
        },
        (context, wait) =>
        {
            var values = context.Environment.Values;
            var last = "";
            return context.WaitUntil(
                () => ValueMatch.Matches(last = ValuePath.Format(values.Evaluate(wait.Expression)), wait.Expected),
                wait.Timeout,
                () => string.Create(CultureInfo.InvariantCulture, $"{wait.Expression} did not become {wait.Expected} within {wait.Timeout:0.##} s (it is {last})"));
        });

    /// <summary>"Level 1 20" as "Level 1" within 20 s; null when the last word is not a number.</summary>
    private static (string Target, float Timeout)? TrailingTimeout(string rest)
    {
        var trimmed = rest.TrimEnd();
        var space = trimmed.LastIndexOf(' ');
        if (space < 0 || !float.TryParse(trimmed[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var timeout) || !float.IsFinite(timeout))
        {
            return null;
        }

        return (ScriptParser.Unquote(trimmed[..space].Trim()), timeout);
    }
}
