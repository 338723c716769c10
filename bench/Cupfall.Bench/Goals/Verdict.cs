using System.Globalization;

namespace Cupfall.Bench.Goals;

/// <summary>
/// A bench mode's goals: each check prints one line ("ok" or "MISS") as it is made, and <see cref="Finish"/>
/// prints the mode's single verdict line ("PASS …" or "FAIL …") and gives the exit code (0 only when every goal
/// was met). Where the machine's speed matters a goal is a ratio to an anchor measured in the same run.
/// </summary>
internal sealed class Verdict(string mode)
{
    private readonly List<string> _misses = [];
    private string? _worstPass;
    private double _worstMargin = double.NegativeInfinity;
    private int _checks;

    public bool Passed => _misses.Count == 0 && _checks > 0;

    /// <summary><paramref name="value"/> at most <paramref name="limit"/>.</summary>
    public bool AtMost(string what, double value, double limit, string unit, string format = "0.00") =>
        Record(what, value <= limit, $"{Num(value, format)} {unit} {(value <= limit ? "≤" : ">")} {Num(limit, format)} {unit}", value / limit);

    /// <summary><paramref name="value"/> strictly below <paramref name="limit"/>.</summary>
    public bool Below(string what, double value, double limit, string unit, string format = "0.00") =>
        Record(what, value < limit, $"{Num(value, format)} {unit} {(value < limit ? "<" : "≥")} {Num(limit, format)} {unit}", value / limit);

    /// <summary><paramref name="value"/> at least <paramref name="limit"/>.</summary>
    public bool AtLeast(string what, double value, double limit, string unit, string format = "0.00") =>
        Record(what, value >= limit, $"{Num(value, format)} {unit} {(value >= limit ? "≥" : "<")} {Num(limit, format)} {unit}", value > 0 ? limit / value : double.PositiveInfinity);

    /// <summary>A time against an anchor of the same run: <paramref name="value"/> / <paramref name="anchor"/>
    /// at most (or, with <paramref name="strict"/>, below) <paramref name="ratio"/>.</summary>
    public bool Ratio(string what, double value, string anchorName, double anchor, double ratio, string unit = "ms", bool strict = false)
    {
        var r = anchor > 0 ? value / anchor : double.PositiveInfinity;
        var ok = strict ? r < ratio : r <= ratio;
        var sign = strict ? (ok ? "<" : "≥") : (ok ? "≤" : ">");
        return Record(what, ok, $"{Num(value, "0.000")} {unit} = {Num(r, "0.00")}× {anchorName} ({Num(anchor, "0.000")} {unit}) {sign} {Num(ratio, "0.##")}×", r / ratio);
    }

    /// <summary>No bytes allocated: below one byte a unit of work is the runtime's own one-off work (a method
    /// recompiled while the loop runs), which does not grow with the work; anything real is 24 bytes or more.</summary>
    public bool NoAllocation(string what, double bytesPerUnit, string unit = "frame") =>
        Record(what, bytesPerUnit < 1, $"{Num(bytesPerUnit, "0.00")} bytes/{unit} {(bytesPerUnit < 1 ? "=" : ">")} 0", bytesPerUnit < 1 ? 0 : double.PositiveInfinity);

    /// <summary>A goal that is a plain condition, for counts and faults.</summary>
    public bool Holds(string what, bool ok, string detail) => Record(what, ok, detail, ok ? 0 : double.PositiveInfinity);

    /// <summary>Prints the verdict line and returns the mode's exit code.</summary>
    public int Finish()
    {
        if (_checks == 0)
        {
            Console.WriteLine($"FAIL {mode}: nothing was measured");
            return 1;
        }

        if (_misses.Count == 0)
        {
            Console.WriteLine($"PASS {mode}: {_checks} goal{(_checks == 1 ? "" : "s")} met; closest {_worstPass}");
            return 0;
        }

        Console.WriteLine($"FAIL {mode}: {_misses.Count} of {_checks} missed: {string.Join("; ", _misses.Take(6))}{(_misses.Count > 6 ? "; …" : "")}");
        return 1;
    }

    private bool Record(string what, bool ok, string detail, double margin)
    {
        _checks++;
        var line = $"{what}: {detail}";
        Console.WriteLine($"  {(ok ? "ok  " : "MISS")} {line}");
        if (!ok)
        {
            _misses.Add(line);
        }
        else if (margin >= _worstMargin || _worstPass is null)
        {
            _worstMargin = margin;
            _worstPass = line;
        }

        return ok;
    }

    private static string Num(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
