namespace Cupfall.Engine.Core;

/// <summary>
/// A static slot (an <c>Inst</c>, an overlay canvas) whose value belongs to one game loop. Each loop sees
/// only its own value; a destroyed engine object counts as empty; a loop's value is let go when the loop is
/// disposed, so a second loop in the same process starts clean. A thread with no loop of its own (a worker)
/// sees the value of the only loop that has one, and nothing when there are several.
/// <code>
/// private static readonly LoopStatic&lt;GS&gt; s_inst = new();
/// public static GS? Inst { get => s_inst.Value; set => s_inst.Value = value; }
/// </code>
/// </summary>
public sealed class LoopStatic<T> where T : class
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _entries = [];

    /// <summary>This thread's loop's value (see the class notes for threads without one). Setting it needs a loop
    /// on this thread.</summary>
    public T? Value
    {
        get => Get(GameLoop.CurrentOrNull);
        set => Set(GameLoop.Current, value);
    }

    /// <summary>The value <paramref name="loop"/> holds, or null.</summary>
    public T? Get(GameLoop? loop)
    {
        lock (_gate)
        {
            Entry? found = null;
            if (loop is not null)
            {
                found = Find(loop);
            }
            else if (_entries.Count == 1)
            {
                found = _entries[0];
            }

            return found?.Value switch
            {
                null => null,
                EngineObject { IsAlive: false } => found.Value = null,
                var live => live,
            };
        }
    }

    public void Set(GameLoop loop, T? value)
    {
        ArgumentNullException.ThrowIfNull(loop);
        lock (_gate)
        {
            if (Find(loop) is { } entry)
            {
                entry.Value = value;
                return;
            }

            if (value is null || loop.IsDisposed)
            {
                return;
            }

            var added = new Entry(loop) { Value = value };
            _entries.Add(added);
            loop.Disposed += () => Forget(added);
        }
    }

    /// <summary>Empties the slot for <paramref name="loop"/> only if it still holds <paramref name="expected"/>,
    /// so an instance going away does not clear the one that took over from it.</summary>
    public void ClearIf(GameLoop loop, T expected)
    {
        lock (_gate)
        {
            if (Find(loop) is { } entry && ReferenceEquals(entry.Value, expected))
            {
                entry.Value = null;
            }
        }
    }

    /// <summary>How many loops hold an entry here (for tests of the clean-up).</summary>
    public int LoopCount
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    private void Forget(Entry entry)
    {
        lock (_gate)
        {
            _entries.Remove(entry);
        }
    }

    private Entry? Find(GameLoop loop)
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

    private sealed class Entry(GameLoop loop)
    {
        public GameLoop Loop { get; } = loop;
        public T? Value { get; set; }
    }
}
