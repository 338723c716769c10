namespace Cupfall.Engine.Diagnostics;

/// <summary>
/// Which part of a frame allocates: while on, the loop counts the bytes each component callback, routine step,
/// wait condition, delayed call, tween, system and pass allocates on its thread, less what the parts it runs
/// count themselves, and keeps them by owner type and part. For finding a frame's allocations, not for measuring
/// speed: off, it costs one flag test a call. One thread at a time.
/// </summary>
public static class AllocationProbe
{
    private static volatile bool s_on;
    [ThreadStatic] private static Dictionary<Key, Tally>? t_tallies;
    [ThreadStatic] private static long t_nested;

    /// <summary>A part of the frame: the type that owns it, what ran, and (for routines, tweens and calls) which one
    /// (a delegate is kept as its method).</summary>
    public readonly record struct Key(Type Owner, string Part, object? Which);

    /// <summary>Bytes allocated by a part and how many of its runs allocated anything.</summary>
    public readonly record struct Tally(long Bytes, int Runs);

    /// <summary>A measurement under way; default when the probe is off.</summary>
    public readonly struct Mark
    {
        internal Mark(long start, long outerNested)
        {
            Start = start;
            OuterNested = outerNested;
        }

        internal long Start { get; }
        internal long OuterNested { get; }
        internal bool IsSet => Start != 0;
    }

    public static bool IsOn => s_on;

    /// <summary>Starts counting on this thread, from nothing.</summary>
    public static void Start()
    {
        (t_tallies ??= new Dictionary<Key, Tally>(256)).Clear();
        t_nested = 0;
        s_on = true;
    }

    /// <summary>Stops counting and returns what each part allocated, most first.</summary>
    public static IReadOnlyList<KeyValuePair<Key, Tally>> Stop()
    {
        s_on = false;
        return t_tallies is null ? [] : t_tallies.OrderByDescending(p => p.Value.Bytes).ToList();
    }

    public static Mark Begin()
    {
        if (!s_on || t_tallies is null)
        {
            return default;
        }

        var outer = t_nested;
        t_nested = 0;
        return new Mark(GC.GetAllocatedBytesForCurrentThread(), outer);
    }

    public static void End(in Mark mark, Type owner, string part, object? which = null)
    {
        if (!mark.IsSet || t_tallies is not { } tallies)
        {
            return;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        var total = now - mark.Start;
        var own = total - t_nested;
        if (own > 0)
        {
            var key = new Key(owner, part, which is Delegate d ? d.Method : which);
            var had = tallies.GetValueOrDefault(key);
            tallies[key] = new Tally(had.Bytes + own, had.Runs + 1);
        }

        // The probe's own book-keeping counts for no one.
        var bookkeeping = GC.GetAllocatedBytesForCurrentThread() - now;
        t_nested = mark.OuterNested + total + bookkeeping;
    }
}
