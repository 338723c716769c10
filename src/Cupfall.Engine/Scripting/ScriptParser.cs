using System.Text;

namespace Cupfall.Engine.Scripting;

/// <summary>Reads a script: one command per line, blank lines and text after '#' ignored.</summary>
public static class ScriptParser
{
    /// <summary>The verbs the driver knows, with the number of arguments each needs at least.</summary>
    public static readonly IReadOnlyDictionary<string, int> Verbs = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["wait"] = 1,
        ["wait-scene"] = 1,
        ["click"] = 1,
        ["press"] = 2,
        ["move"] = 2,
        ["release"] = 2,
        ["drag"] = 5,
        ["key"] = 1,
        ["type"] = 1,
        ["expect-scene"] = 1,
        ["expect-text"] = 1,
        ["expect-pref"] = 2,
        ["expect-log"] = 1,
        ["print-pref"] = 1,
        ["print-value"] = 1,
        ["expect-value"] = 2,
        ["wait-value"] = 2,
        ["screenshot"] = 1,
        ["quit"] = 0,
        ["crash"] = 1,
    };

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            if (!Verbs.TryGetValue(verb, out var needed))
            {
                throw new ScriptException($"line {i + 1}: unknown command '{verb}'");
            }

            var command = new ScriptCommand(i + 1, verb, rest, line);
            if (command.Args.Count < needed)
            {
                throw new ScriptException($"line {i + 1}: '{verb}' needs {needed} argument(s)");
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
