/*
 * Carries out the built-in script commands against the game loop and the script environment. Run
 * picks the action by verb and ends in one of three ways: null when the command is finished, a
 * wait when it needs later frames, or a ScriptException when an expectation or an argument fails.
 * Pointer and key commands put their input in and then wait a frame before the script goes on.
 * Longer gestures are built from chained or stepped waits, using the extension at the end.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Scripting;

/// <summary>What each script command does; a command that must wait returns what it waits for.</summary>
internal sealed class ScriptActions(GameLoop loop, ScriptEnvironment env)
{
    public IScriptWait? Run(ScriptCommand c)
    {
        // Args splits the line again on each read, so it is read once here. Verbs whose text may
        // hold spaces use Rest instead.
        var args = c.Args;
        switch (c.Verb)
        {
            case "wait":
                // The wait holds an absolute game time: "wait 3" begun at 12 s ends at 15 s.
                return new WaitGameTime(loop.Time.Time + ScriptRunner.ParseNumber(args[0], "seconds"));
            case "wait-scene":
                return WaitScene(c.Rest);
            case "click":
                return Click(ScriptParser.Unquote(c.Rest));
            case "press":
                env.Input.PressPointer(Point(args, 0));
                return new WaitFrames(1);
            case "move":
                env.Input.MovePointer(Point(args, 0));
                return new WaitFrames(1);
            case "release":
                env.Input.ReleasePointer(Point(args, 0));
                return new WaitFrames(1);
            case "drag":
                return Drag(Point(args, 0), Point(args, 2), ScriptRunner.ParseNumber(args[4], "seconds"));
            case "key":
                env.Input.TapKey(ParseKey(args[0]));
                return new WaitFrames(1);
            case "type":
                env.Input.Type(ScriptParser.Unquote(c.Rest));
                return new WaitFrames(1);
            case "expect-scene":
                ExpectScene(ScriptParser.Unquote(c.Rest));
                return null;
            case "expect-text":
                ExpectText(ScriptParser.Unquote(c.Rest));
                return null;
            case "expect-pref":
                // An unset preference arrives as null and fails as "not set" before any matching
                // is tried.
                Expect(PrefText(args[0]), RestAfterFirst(c), $"preference {args[0]}");
                return null;
            case "expect-log":
                var text = ScriptParser.Unquote(c.Rest);
                if (!env.LogHistory.Contains(text))
                {
                    throw new ScriptException($"the log holds no message containing \"{text}\"");
                }

                return null;
            case "print-pref":
                // An unset key prints as "KEY=", just like one stored with empty text; expect-pref
                // does tell the two apart.
                env.Output.WriteLine($"{args[0]}={PrefText(args[0]) ?? ""}");
                env.Output.Flush();
                return null;
            case "print-value":
                env.Output.WriteLine($"{args[0]}={ValuePath.Format(env.Values.Evaluate(args[0]))}");
                env.Output.Flush();
                return null;
            case "expect-value":
                Expect(ValuePath.Format(env.Values.Evaluate(args[0])), RestAfterFirst(c), args[0]);
                return null;
            case "wait-value":
                return WaitValue(c);
            case "screenshot":
                return Screenshot(args[0]);
            case "quit":
                loop.RequestQuit(0);
                return null;
            default:
                throw new ScriptException($"unknown command '{c.Verb}'");
        }
    }

    private IScriptWait WaitScene(string rest)
    {
        // The whole text is tried as a scene name first, so a scene called "Level 2" is not read
        // as "Level" with a 2 s timeout.
        var (target, timeout) = SplitTimeout(rest, name => loop.Scenes.FindDefinition(name) is not null);
        var deadline = loop.Time.Time + timeout;
        return new WaitUntil(
            () => !loop.Scenes.IsLoadPending && loop.Scenes.IsActive(target),
            deadline,
            () => $"scene {target} was not reached within {timeout:0.##} s (the active scene is {loop.Scenes.ActiveScene})");
    }

    private IScriptWait WaitValue(ScriptCommand c)
    {
        var expression = c.Args[0];
        // No expected value counts as a whole name here, so a last word that is a number is taken
        // as the timeout: "5 10" means 5 within 10 s, while a lone "5" has no space and gets the
        // default timeout.
        var (expected, timeout) = SplitTimeout(RestAfterFirst(c), _ => false);
        var deadline = loop.Time.Time + timeout;
        string last = "";
        return new WaitUntil(
            () => ValueMatch.Matches(last = ValuePath.Format(env.Values.Evaluate(expression)), expected),
            deadline,
            () => $"{expression} did not become {expected} within {timeout:0.##} s (it is {last})");
    }

    /// <summary>Splits a trailing timeout off a target: "Level 1 20" is "Level 1" within 20 s, unless the
    /// whole text already names something.</summary>
    private static (string Target, float Timeout) SplitTimeout(string rest, Func<string, bool> isWhole)
    {
        var whole = ScriptParser.Unquote(rest.Trim());
        // Trimming only the end leaves positions unchanged, so this index is valid in rest too.
        // For "Level 1 20" it is 7, giving the target "Level 1" and 20 s. For a quoted "Level 1"
        // the last piece is 1 with a closing quote, which does not parse, so the text stays whole.
        var space = rest.TrimEnd().LastIndexOf(' ');
        if (isWhole(whole) || space < 0
            || !float.TryParse(rest[(space + 1)..].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var timeout))
        {
            return (whole, ScriptRunner.DefaultTimeoutSeconds);
        }

        return (ScriptParser.Unquote(rest[..space].Trim()), timeout);
    }

    /// <summary>
    /// The remainder keeps inner quotes and spaces that splitting into Args would lose, which
    /// matters for patterns over stored text.
    /// </summary>
    private static string RestAfterFirst(ScriptCommand c) => c.SplitFirst().Remainder;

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

    private string? PrefText(string key)
    {
        // Returns null only when no entry has exactly this key, which lets Expect separate a
        // missing preference from an empty one.
        foreach (var entry in env.Preferences.Entries)
        {
            if (entry.Key == key)
            {
                return entry.Value;
            }
        }

        return null;
    }

    private void ExpectScene(string target)
    {
        if (!loop.Scenes.IsActive(target))
        {
            throw new ScriptException($"the active scene is {loop.Scenes.ActiveScene}, not {target}");
        }
    }

    private void ExpectText(string text)
    {
        // Layout is brought up to date first, so the labels are judged by the current state of the
        // interface.
        loop.Ui.UpdateLayout();
        if (!loop.Ui.VisibleLabels().Any(l => l.Text.Contains(text, StringComparison.Ordinal)))
        {
            // The message lists at most 20 labels to stay readable.
            var shown = string.Join(" | ", loop.Ui.VisibleLabels().Select(l => l.Text).Take(20));
            throw new ScriptException($"no visible text contains \"{text}\" (visible: {shown})");
        }
    }

    private IScriptWait Click(string label)
    {
        loop.Ui.UpdateLayout();
        // Names and captions must equal the label exactly, unlike expect-text, which accepts a
        // part. Anything but one match is an error, so a script cannot click an arbitrary one of
        // several.
        var matches = ClickCandidates()
            .Where(c => c.Object.Name == label || c.Captions.Contains(label))
            .ToList();
        if (matches.Count == 0)
        {
            throw new ScriptException($"no visible, interactable control is named or labelled \"{label}\"");
        }

        if (matches.Count > 1)
        {
            throw new ScriptException($"{matches.Count} controls are named or labelled \"{label}\": {string.Join(", ", matches.Select(m => m.Object.Name))}");
        }

        // The point is captured once, so the release lands where the press did even if the control
        // moves in between. A second one-frame wait follows the release before the next command
        // runs.
        var centre = matches[0].Point;
        env.Input.PressPointer(centre);
        return new WaitFrames(1, () => env.Input.ReleasePointer(centre)).Then(new WaitFrames(1));
    }

    /// <summary>Buttons the player can reach, then every other pointer target the game has placed.</summary>
    private IEnumerable<(GameObject Object, IReadOnlyCollection<string> Captions, Vector2 Point)> ClickCandidates()
    {
        // Objects already offered as buttons are skipped in the second pass; offering them twice
        // would make Click report an ambiguous label.
        var seen = new HashSet<GameObject>();
        foreach (var b in loop.Ui.InteractableButtons())
        {
            seen.Add(b.GameObject);
            yield return (b.GameObject, b.GameObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList(),
                b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        }

        var targets = new List<IPointerTarget>();
        // The copy keeps the walk valid if objects are added or removed while this lazy sequence
        // is being read, and the IsAlive test skips those destroyed since.
        foreach (var o in loop.AllObjects().ToList())
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || seen.Contains(o))
            {
                continue;
            }

            targets.Clear();
            o.GetComponents(targets);
            // An object with two clickable targets yields two candidates, so clicking it by name
            // is ambiguous; a caption held by just one of them still picks it out.
            foreach (var t in targets)
            {
                if (t is Component { IsActiveAndEnabled: true } && t.CanBeClicked)
                {
                    yield return (o, t.Caption is { } caption ? [caption] : [], t.ClickPoint);
                }
            }
        }
    }

    private IScriptWait Drag(Vector2 from, Vector2 to, float seconds)
    {
        // The press happens at once, while the body of Steps runs only as the returned wait
        // advances it.
        env.Input.PressPointer(from);
        return new WaitSteps(Steps());

        IEnumerator<bool> Steps()
        {
            // Read on the first step, so the duration counts from there and not from the press.
            var start = loop.Time.Time;
            while (loop.Time.Time - start < seconds)
            {
                var t = seconds <= 0 ? 1f : Math.Clamp((loop.Time.Time - start) / seconds, 0f, 1f);
                // The position follows elapsed game time, not the number of steps: 0.5 s into a 2
                // s drag the pointer is a quarter of the way.
                env.Input.MovePointer(Vector2.Lerp(from, to, t));
                yield return true;
            }

            // The loop can stop short of the end, so the pointer is put exactly on it and held for
            // a step before the release. A drag of 0 s skips the loop and starts here.
            env.Input.MovePointer(to);
            yield return true;
            env.Input.ReleasePointer(to);
            yield return true;
        }
    }

    private IScriptWait? Screenshot(string name)
    {
        // Path separators and a leading dot are refused, so the name can only be a plain file name
        // directly in the screenshot directory.
        if (name.Length == 0 || name.Length > 100 || name.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.')) || name.StartsWith('.'))
        {
            throw new ScriptException($"screenshot name \"{name}\" may hold only letters, digits, '-', '_' and '.'");
        }

        // Without a window the command logs and succeeds, so the same script can also run there.
        if (!env.CanTakeScreenshots)
        {
            loop.Log.Info($"No window: screenshot {name} skipped.");
            return null;
        }

        // "menu" becomes menu.png, while "menu.PNG" is kept as written.
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        Directory.CreateDirectory(env.ScreenshotDirectory);
        var path = Path.Combine(env.ScreenshotDirectory, file);
        loop.Renderer.RequestScreenshot(path);
        return new WaitFrames(1);
    }

    /// <summary>
    /// Reads two neighbouring words starting at first, which is why drag passes 0 and 2, and maps
    /// them from script coordinates to the current screen size.
    /// </summary>
    private Vector2 Point(IReadOnlyList<string> args, int first) =>
        ScriptRunner.ToScreen(new Vector2(ScriptRunner.ParseNumber(args[first], "x"), ScriptRunner.ParseNumber(args[first + 1], "y")), loop.Renderer.ScreenSize);

    private static readonly Dictionary<string, Key> s_keyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape,
        ["return"] = Key.Enter,
        ["del"] = Key.Delete,
    };

    private static Key ParseKey(string name)
    {
        if (s_keyAliases.TryGetValue(name, out var alias))
        {
            return alias;
        }

        // Digits are handled before Enum.TryParse, which would read "7" as the enum's numeric
        // value 7 and not as the 7 key. The sum relies on the digit keys being consecutive from
        // Digit0.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.Digit0 + (name[0] - '0');
        }

        // TryParse also accepts numbers that match no member, so IsDefined is needed to turn those
        // away.
        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key)
            ? key
            : throw new ScriptException($"unknown key '{name}'");
    }
}

internal static class WaitConditionExtensions
{
    /// <summary>One wait after another.</summary>
    public static IScriptWait Then(this IScriptWait first, IScriptWait second) => new Sequence(first, second);

    private sealed class Sequence(IScriptWait first, IScriptWait second) : IScriptWait
    {
        private bool _firstDone;

        public bool IsSatisfied(GameLoop loop)
        {
            if (!_firstDone)
            {
                // Returns false even when the first wait has just finished, so the second is first
                // asked on the next check and the two never complete in the same one.
                _firstDone = first.IsSatisfied(loop);
                return false;
            }

            return second.IsSatisfied(loop);
        }
    }
}
