namespace Cupfall.Engine.Scripting;

/// <summary>
/// One script command: its name, how its arguments are read when the script is loaded, and what it does
/// when its line is reached. Reading throws <see cref="ScriptException"/> (through
/// <see cref="ScriptArguments"/>' helpers or <see cref="ScriptArguments.Fail"/>) to reject the script before
/// anything runs; running may return a wait that holds the script, and throws to fail its line.
/// </summary>
public sealed class ScriptVerb
{
    private readonly Func<ScriptArguments, object?> _parse;
    private readonly Func<ScriptContext, object?, IScriptWait?> _run;

    private ScriptVerb(string name, string usage, string summary, Func<ScriptArguments, object?> parse, Func<ScriptContext, object?, IScriptWait?> run)
    {
        if (name.Length == 0 || name.Any(ch => !(char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) || ch == '-')))
        {
            throw new ArgumentException($"a script command name is lower-case letters, digits and '-', not '{name}'", nameof(name));
        }

        Name = name;
        Usage = usage;
        Summary = summary;
        _parse = parse;
        _run = run;
    }

    public string Name { get; }

    /// <summary>The command as a script writes it, such as <c>aim HEADING POWER</c>.</summary>
    public string Usage { get; }

    /// <summary>One line on what it does, for --help.</summary>
    public string Summary { get; }

    /// <summary>A command whose arguments are read into a <typeparamref name="T"/> when the script is loaded.</summary>
    public static ScriptVerb Create<T>(string name, string usage, string summary, Func<ScriptArguments, T> parse, Func<ScriptContext, T, IScriptWait?> run)
    {
        ArgumentNullException.ThrowIfNull(parse);
        ArgumentNullException.ThrowIfNull(run);
        return new ScriptVerb(name, usage, summary, a => parse(a), (c, p) => run(c, (T)p!));
    }

    internal object? Parse(ScriptArguments arguments) => _parse(arguments);

    internal IScriptWait? Run(ScriptContext context, object? parsed) => _run(context, parsed);
}
