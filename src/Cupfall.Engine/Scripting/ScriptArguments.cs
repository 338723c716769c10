using System.Globalization;

namespace Cupfall.Engine.Scripting;

/// <summary>A command's arguments as its verb reads them at load time; failures name the line.</summary>
public sealed class ScriptArguments
{
    internal ScriptArguments(ScriptCommand command)
    {
        Command = command;
        Words = command.Args;
    }

    public ScriptCommand Command { get; }

    public int Line => Command.Line;

    /// <summary>The words after the verb; a part in double quotes stays whole, without its quotes.</summary>
    public IReadOnlyList<string> Words { get; }

    public int Count => Words.Count;

    /// <summary>The whole rest of the line, without surrounding quotes.</summary>
    public string Text => ScriptParser.Unquote(Command.Rest);

    /// <summary>Rejects the script unless the line has at least <paramref name="needed"/> words.</summary>
    public void RequireCount(int needed)
    {
        if (Count < needed)
        {
            throw Fail($"'{Command.Verb}' needs {needed} argument(s)");
        }
    }

    /// <summary>Word <paramref name="index"/>; a missing one rejects the script.</summary>
    public string Word(int index, string what) =>
        index < Words.Count ? Words[index] : throw Fail($"'{Command.Verb}' needs {what} (argument {index + 1})");

    /// <summary>Word <paramref name="index"/> as a finite number in invariant culture.</summary>
    public float Number(int index, string what)
    {
        var text = Word(index, what);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Fail($"{what} '{text}' is not a number");
    }

    /// <summary>Word <paramref name="index"/> as a length of time: a number, zero or more.</summary>
    public float Seconds(int index, string what)
    {
        var value = Number(index, what);
        return value >= 0 ? value : throw Fail($"{what} '{Words[index]}' is less than zero");
    }

    /// <summary>Word <paramref name="index"/> as a number, or <paramref name="fallback"/> when absent.</summary>
    public float OptionalNumber(int index, string what, float fallback) => index < Words.Count ? Number(index, what) : fallback;

    /// <summary>An error to throw: the script is rejected with this line's number.</summary>
    public ScriptException Fail(string why) => new($"line {Line}: {why}");
}
