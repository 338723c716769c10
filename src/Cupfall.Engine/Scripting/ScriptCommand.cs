namespace Cupfall.Engine.Scripting;

/// <summary>One line of a script: its verb and the rest of the line, with where it came from.</summary>
public sealed record ScriptCommand(int Line, string Verb, string Rest, string Text)
{
    /// <summary>The rest of the line split on spaces; a part in double quotes stays whole.</summary>
    public IReadOnlyList<string> Args => ScriptParser.SplitArgs(Rest);

    /// <summary>The first word, and everything after it as written (quotes kept, so a pattern such as
    /// <c>/"Coins":10000/</c> survives), unwrapped only when wholly quoted.</summary>
    public (string First, string Remainder) SplitFirst()
    {
        var space = Rest.IndexOf(' ', StringComparison.Ordinal);
        return space < 0
            ? (ScriptParser.Unquote(Rest), "")
            : (ScriptParser.Unquote(Rest[..space]), ScriptParser.Unquote(Rest[(space + 1)..].Trim()));
    }

    /// <summary>The verb that read this line, and what it read; null only for lines made by hand.</summary>
    internal ScriptVerb? Definition { get; init; }

    internal object? Parsed { get; set; }

    public override string ToString() => $"line {Line}: {Text}";
}

public sealed class ScriptException(string message) : Exception(message);
