using System.Text;

namespace Cupfall.Engine.Scripting;

/// <summary>Reads a script: one command per line, blank lines and text after '#' ignored.</summary>
public static class ScriptParser
{
    /// <summary>Reads a script with the engine's commands only.</summary>
    public static List<ScriptCommand> Parse(string text) => Parse(text, ScriptCommandRegistry.CreateDefault());

    /// <summary>Reads a script against <paramref name="verbs"/>; the first bad line throws a
    /// <see cref="ScriptException"/> that names it, and nothing is run.</summary>
    public static List<ScriptCommand> Parse(string text, ScriptCommandRegistry verbs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(verbs);
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line.Count(ch => ch == '"') % 2 != 0)
            {
                throw new ScriptException($"line {i + 1}: a quote is not closed");
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var verbName = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            if (verbs.Find(verbName) is not { } verb)
            {
                throw new ScriptException($"line {i + 1}: unknown command '{verbName}'");
            }

            var command = new ScriptCommand(i + 1, verbName, rest, line) { Definition = verb };
            try
            {
                command.Parsed = verb.Parse(new ScriptArguments(command));
            }
            catch (Exception e) when (e is not ScriptException)
            {
                // A game's reader that trips over its own arguments still rejects the script, not the run.
                throw new ScriptException($"line {i + 1}: {e.Message}");
            }

            commands.Add(command);
        }

        return commands;
    }

    /// <summary>Everything before a '#' that is not inside double quotes.</summary>
    private static string StripComment(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return line[..i];
            }
        }

        return line;
    }

    public static List<string> SplitArgs(string rest)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var ch in rest)
        {
            if (ch == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (ch == ' ' && !quoted)
            {
                if (any)
                {
                    args.Add(current.ToString());
                    current.Clear();
                    any = false;
                }
            }
            else
            {
                current.Append(ch);
                any = true;
            }
        }

        if (any)
        {
            args.Add(current.ToString());
        }

        return args;
    }

    /// <summary>The whole rest of a line as one text, without surrounding quotes.</summary>
    public static string Unquote(string rest) =>
        rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"' ? rest[1..^1] : rest;
}
