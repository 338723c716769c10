namespace Cupfall.Engine.Core;

/// <summary>
/// The subscriber list behind a static notification, kept per game loop: a handler added on a loop's thread is
/// called only when that loop raises the notification, so two loops in one process (two tests side by side)
/// never call each other's screens. A thread with no loop has a list of its own. A loop's list goes away once it
/// is empty; one left behind after its loop ended is a subscriber that never unsubscribed.
/// <code>
/// private static readonly LoopEvent s_changed = new();
/// public static event Action? Changed { add => s_changed.Add(value); remove => s_changed.Remove(value); }
/// </code>
/// </summary>
public sealed class LoopEvent
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _entries = [];

    /// <summary>Adds <paramref name="handler"/> to this thread's loop's list.</summary>
    public void Add(Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        var loop = GameLoop.CurrentOrNull;
        lock (_gate)
        {
            var entry = Find(loop);
            if (entry is null)
            {
                entry = new Entry(loop);
                _entries.Add(entry);
            }

            entry.Handlers = (Action?)Delegate.Combine(entry.Handlers, handler);
        }
    }

    /// <summary>Removes the last added copy of <paramref name="handler"/> from this thread's loop's list.</summary>
    public void Remove(Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        var loop = GameLoop.CurrentOrNull;
        lock (_gate)
        {
            if (Find(loop) is not { } entry)
            {
                return;
            }

            entry.Handlers = (Action?)Delegate.Remove(entry.Handlers, handler);
            if (entry.Handlers is null)
            {
                _entries.Remove(entry);
            }
        }
    }

    /// <summary>This thread's loop's handlers, in the order they were added, taken at the moment of the call so a
    /// handler may add or remove others.</summary>
    public Delegate[] Snapshot()
    {
        var loop = GameLoop.CurrentOrNull;
        lock (_gate)
        {
            return Find(loop)?.Handlers?.GetInvocationList() ?? [];
        }
    }

    /// <summary>How many handlers <paramref name="loop"/> (null: threads with no loop) holds, for checks that
    /// screens let go of their subscriptions.</summary>
    public int CountFor(GameLoop? loop)
    {
        lock (_gate)
        {
            return Find(loop)?.Handlers?.GetInvocationList().Length ?? 0;
        }
    }

    private Entry? Find(GameLoop? loop)
    {
        foreach (var e in _entries)
        {
            if (e.Loop == loop)
            {
                return e;
            }
        }

        return null;
    }

    private sealed class Entry(GameLoop? loop)
    {
        public GameLoop? Loop { get; } = loop;
        public Action? Handlers { get; set; }
    }
}
