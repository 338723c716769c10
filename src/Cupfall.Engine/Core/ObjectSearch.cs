/*
 * Answers lookups by name, tag, component or custom test with the first live, active object in
 * tree order. Each lookup wraps its test in a matcher struct and hands it to FindFirst, which
 * tries the persistent scene and then the active one through FindIn and the recursive FindUnder.
 * Tag lookups ask the tag index first and walk only when several objects share the tag. All stands
 * apart: it enumerates lazily, over copies, without filtering.
 */
namespace Cupfall.Engine.Core;

/// <summary>
/// Finds objects in the loaded scenes, surviving objects first, parents before children. The searches walk
/// the scene lists in place through a struct matcher, so a call makes no iterator, closure or copy: scripts
/// and game code call them every frame.
/// </summary>
internal sealed class ObjectSearch(SceneManager scenes, TagIndex tags)
{
    /// <summary>Every object in the loaded scenes, live or not, active or not.</summary>
    public IEnumerable<GameObject> All()
    {
        foreach (var scene in new[] { scenes.PersistentScene, scenes.ActiveScene })
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var o in Walk(root))
                {
                    yield return o;
                }
            }
        }

        static IEnumerable<GameObject> Walk(GameObject o)
        {
            yield return o;
            // Copied only when the caller asks for the next object, so children it added to this
            // one meanwhile are included, and later changes to the list cannot break the loop.
            foreach (var child in o.Transform.Children.ToArray())
            {
                foreach (var d in Walk(child.GameObject))
                {
                    yield return d;
                }
            }
        }
    }

    public GameObject? Find(Func<GameObject, bool> match)
    {
        var m = new DelegateMatch(match);
        return FindFirst(ref m);
    }

    public GameObject? FindByName(string name)
    {
        var m = new NameMatch(name);
        return FindFirst(ref m);
    }

    public GameObject? FindByTag(string tag)
    {
        // With no holder, or just one, the index settles the answer without a walk. The single
        // holder must pass the same live and active test as FindUnder; with two or more, tree
        // order decides, so the walk is needed.
        switch (tags.Count(tag, out var only))
        {
            case 0:
                return null;
            case 1:
                return only!.IsAlive && only.ActiveInHierarchy ? only : null;
        }

        var m = new TagMatch(tag);
        return FindFirst(ref m);
    }

    public T? FindComponent<T>() where T : class
    {
        var m = new ComponentMatch<T>();
        // The returned object is ignored: the matcher goes by reference and keeps the component it
        // found, which saves a second lookup.
        FindFirst(ref m);
        return m.Found;
    }

    private interface IObjectMatch
    {
        bool Matches(GameObject obj);
    }

    private readonly struct DelegateMatch(Func<GameObject, bool> match) : IObjectMatch
    {
        public bool Matches(GameObject obj) => match(obj);
    }

    private readonly struct NameMatch(string name) : IObjectMatch
    {
        public bool Matches(GameObject obj) => obj.Name == name;
    }

    private readonly struct TagMatch(string tag) : IObjectMatch
    {
        public bool Matches(GameObject obj) => obj.Tag == tag;
    }

    private struct ComponentMatch<T> : IObjectMatch where T : class
    {
        public T? Found;

        /// <summary>
        /// Overwritten on every test, so a search that fails ends with null here. The struct must
        /// be passed by reference, or the result would be lost in a copy.
        /// </summary>
        public bool Matches(GameObject obj) => (Found = obj.GetComponent<T>()) is not null;
    }

    /// <summary>
    /// The struct constraint lets the matcher be called through its interface without boxing. The
    /// active scene is searched only if the persistent one gives null.
    /// </summary>
    private GameObject? FindFirst<TMatch>(ref TMatch match) where TMatch : struct, IObjectMatch =>
        FindIn(scenes.PersistentScene.Roots, ref match) ?? FindIn(scenes.ActiveScene.Roots, ref match);

    private static GameObject? FindIn<TMatch>(List<GameObject> roots, ref TMatch match) where TMatch : struct, IObjectMatch
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindUnder(roots[i], ref match) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindUnder<TMatch>(GameObject obj, ref TMatch match) where TMatch : struct, IObjectMatch
    {
        // An inactive object's children are inactive too, so the whole branch is skipped.
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return null;
        }

        // Tested before the children, so a parent wins over its descendants, and a match under the
        // first root wins over the second root itself.
        if (match.Matches(obj))
        {
            return obj;
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindUnder(children[i].GameObject, ref match) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
