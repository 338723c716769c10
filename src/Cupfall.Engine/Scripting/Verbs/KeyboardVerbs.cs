/*
 * Feeds key presses and typed text into the environment's virtual input. Each command returns a
 * one-frame wait, which stops the runner from starting the next line until the game has had a
 * frame to react. ParseKey turns a script's key names into keys.
 */
namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>Commands that use the keyboard as a player does.</summary>
internal static class KeyboardVerbs
{
    public static ScriptVerb Key() => ScriptVerb.Create("key", "key NAME", "tap a key for one frame",
        a =>
        {
            a.RequireCount(1);
            return a.Words[0];
        },
        (context, name) =>
        {
            context.Environment.Input.TapKey(ParseKey(name));
            return new WaitFrames(1);
        });

    public static ScriptVerb KeyHold() => ScriptVerb.Create("key-hold", "key-hold NAME", "press a key and keep it down",
        a =>
        {
            a.RequireCount(1);
            // Resolved while the script is loaded, so a misspelt name rejects the script before
            // any line runs.
            return ParseKey(a.Words[0]);
        },
        (context, key) =>
        {
            // The key stays down across later lines until a key-release line names it.
            context.Environment.Input.HoldKey(key);
            return new WaitFrames(1);
        });

    public static ScriptVerb KeyRelease() => ScriptVerb.Create("key-release", "key-release NAME", "let go of a held key",
        a =>
        {
            a.RequireCount(1);
            return ParseKey(a.Words[0]);
        },
        (context, key) =>
        {
            context.Environment.Input.ReleaseKey(key);
            return new WaitFrames(1);
        });

    public static ScriptVerb Type() => ScriptVerb.Create("type", "type TEXT", "type the text",
        a =>
        {
            a.RequireCount(1);
            return a.Text;
        },
        (context, text) =>
        {
            context.Environment.Input.Type(text);
            return new WaitFrames(1);
        });

    private static readonly Dictionary<string, Input.Key> s_keyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Input.Key.Escape,
        ["return"] = Input.Key.Enter,
        ["del"] = Input.Key.Delete,
    };

    private static Input.Key ParseKey(string name)
    {
        if (s_keyAliases.TryGetValue(name, out var alias))
        {
            return alias;
        }

        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            // Digits are handled before the enum parse, which would take "7" as the member whose
            // underlying value is 7. Here '7' - '0' is 7, giving Digit0 + 7; this relies on the
            // digit keys being consecutive in the enum.
            return Input.Key.Digit0 + (name[0] - '0');
        }

        // TryParse also accepts numeric text, even for values with no member, so IsDefined is
        // needed to refuse those. None parses as a name but is no key to press.
        return Enum.TryParse<Input.Key>(name, ignoreCase: true, out var key) && key != Input.Key.None && Enum.IsDefined(key)
            ? key
            : throw new ScriptException($"unknown key '{name}'");
    }
}
