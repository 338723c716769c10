namespace Cupfall.Engine.Core;

/// <summary>
/// The loop's objects by tag, so a search for a tag no object has, or that one object has, costs a lookup
/// instead of a walk of the whole scene. Untagged objects are not kept: that search walks.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject obj, string tag)
    {
        if (tag == GameObject.Untagged)
        {
            return;
        }

        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        list.Add(obj);
    }

    public void Remove(GameObject obj, string tag)
    {
        if (tag != GameObject.Untagged && _byTag.TryGetValue(tag, out var list))
        {
            list.Remove(obj);
        }
    }

    /// <summary>How many objects carry <paramref name="tag"/>; −1 when the tag is not indexed (untagged).</summary>
    public int Count(string tag, out GameObject? only)
    {
        only = null;
        if (tag == GameObject.Untagged)
        {
            return -1;
        }

        if (!_byTag.TryGetValue(tag, out var list))
        {
            return 0;
        }

        if (list.Count == 1)
        {
            only = list[0];
        }

        return list.Count;
    }
}
