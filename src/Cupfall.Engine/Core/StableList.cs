namespace Cupfall.Engine.Core;

/// <summary>
/// Systems or handlers the loop calls in turn, changeable from inside one of those calls. A pass runs over a
/// snapshot taken when it begins: one added during the pass waits for the next, one removed is skipped at
/// once. The snapshot is rebuilt only after a change, so steady frames allocate nothing.
/// </summary>
internal sealed class StableList<T> where T : class
{
    private readonly List<T> _items = [];
    private T?[] _snapshot = [];
    private bool _changed;

    public int Count => _items.Count;

    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Add(item);
        _changed = true;
    }

    public bool Remove(T item)
    {
        if (!_items.Remove(item))
        {
            return false;
        }

        // A pass under way holds the current snapshot: blank the entry there so it is not called again.
        var i = Array.IndexOf(_snapshot, item);
        if (i >= 0)
        {
            _snapshot[i] = null;
        }

        _changed = true;
        return true;
    }

    public bool Contains(T item) => _items.Contains(item);

    /// <summary>The entries to call in this pass; null entries were removed after the snapshot was taken.</summary>
    public T?[] Snapshot()
    {
        if (_changed)
        {
            _changed = false;
            _snapshot = [.. _items];
        }

        return _snapshot;
    }
}
