using System.Globalization;

namespace Cupfall.Bench.Goals;

/// <summary>The bench's command line: a mode switch, the numbers right after it, and named options.</summary>
internal sealed class BenchArgs(string[] args)
{
    public bool Has(string flag) => args.Contains(flag);

    /// <summary>The <paramref name="position"/>th number after <paramref name="flag"/> (1 = the next word).</summary>
    public int After(string flag, int position, int fallback)
    {
        var at = Array.IndexOf(args, flag) + position;
        return at > position - 1 && at < args.Length && int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
    }

    /// <summary>The number given with a named option, as in "--seed 3".</summary>
    public int Option(string name, int fallback) => After(name, 1, fallback);

    /// <summary>The word given with a named option, as in "--kind flip".</summary>
    public string? Word(string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The decimal number given with a named option, as in "--scale 0.5", or null without one.</summary>
    public float? Number(string name) =>
        Word(name) is { } w && float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
}
