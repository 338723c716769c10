namespace Cupfall.Engine.Scripting;

/// <summary>One line of a script: its verb and the rest of the line, with where it came from.</summary>
public sealed record ScriptCommand(int Line, string Verb, string Rest, string Text)
{
    /// <summary>The rest of the line split on spaces; a part in double quotes stays whole.</summary>
    public IReadOnlyList<string> Args => ScriptParser.SplitArgs(Rest);

    public override string ToString() => $"line {Line}: {Text}";
}

public sealed class ScriptException(string message) : Exception(message);
