namespace Cupfall.Game.Session;

/// <summary>
/// A dictionary from a first key to an inner dictionary from a second key to a value. Indexing with a first
/// key that is absent makes, stores and returns an empty inner dictionary.
/// </summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull
    where K2 : notnull
{
    public new Dictionary<K2, V> this[K1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = [];
                Add(key, inner);
            }

            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>True when <paramref name="key1"/> has an inner dictionary holding <paramref name="key2"/>; never adds.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
