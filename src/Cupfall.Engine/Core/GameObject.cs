/*
 * Represents one node of the scene tree and keeps its tag, component list and active state in step
 * with the loop that owns it. Construction places the node either among a scene's roots or under a
 * parent whose scene it takes over. Both SetActive and a change of parent lead to
 * RefreshActiveInHierarchy, which recomputes the effective state from the parent and walks down
 * the branch only when that state changed. Component lookups read the list directly and skip
 * components that are no longer alive.
 */
using System.Buffers;

namespace Cupfall.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, a list of components and children. Made in the loop that is
/// current on this thread, inside its active scene (or under a parent, in the parent's scene).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name, Transform? parent = null)
        : this(GameLoop.Current, name, parent)
    {
    }

    public GameObject(GameLoop loop, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // Checked before anything is registered, so a call from the wrong thread leaves no
        // half-made object in a scene.
        if (!loop.IsOwnerThread)
        {
            throw loop.OffThread($"Creating object '{name}'");
        }

        Loop = loop;
        Name = name;
        // The transform must exist before the parent branch below can attach it.
        Transform = new Transform(this);
        if (parent is null)
        {
            Scene = loop.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent);
        }

        // A new object has its own flag on, so the parent's state alone decides: under an inactive
        // parent it starts inactive, as a root it starts active. No refresh is needed, as this
        // constructor has attached no components or children to notify.
        ActiveInHierarchy = parent?.GameObject.ActiveInHierarchy ?? true;
    }

    public GameLoop Loop { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _tag)
            {
                return;
            }

            // The index entry is moved while _tag still holds the old value, which the removal
            // needs. On an object that is no longer alive only the string changes, so it does not
            // get back into the index.
            if (IsAlive)
            {
                Loop.Tags.Remove(this, _tag);
                Loop.Tags.Add(this, value);
            }

            _tag = value;
        }
    }

    private string _tag = Untagged;

    /// <summary>Layer index 0..31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        // The range matches the bits of an int mask: Layers.Mask builds 1 << layer, and in C# a
        // shift by 32 wraps to a shift by 0, so layer 32 would pass for layer 0.
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
    }

    private int _layer;

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Cached rather than computed on read: true only if this object's flag and its parent's cached
    /// value are both on. Child searches rely on it to skip whole branches.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>
    /// Setting this changes nothing until the next refresh; from then on it holds the object
    /// inactive, even if SetActive(true) is called.
    /// </summary>
    internal bool DestroyPending { get; set; }
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Rejects unsuitable types with a clear error before creation; a type without a public
        // parameterless constructor still fails in CreateInstance.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>
    /// The component's constructor has already run by now, without a GameObject to use. Owner, type
    /// info and list entry are all set before the loop is told, so whatever it does in response
    /// finds the component fully linked.
    /// </summary>
    private void Attach(Component component)
    {
        if (!Loop.IsOwnerThread)
        {
            throw Loop.OffThread($"Adding {component.GetType().Name} to '{Name}'");
        }

        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.GameObject = this;
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        _components.Add(component);
        Loop.OnComponentAdded(component);
    }

    /// <summary>
    /// Returns the first live match in the order added. T may be an interface, since the test is a
    /// plain type check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && c.IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole branch into one list;
    /// callers reusing a list must empty it themselves.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && c.IsAlive)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// Depth first, this object included: a match deep under the first child wins over one on the
    /// second child itself. Unless inactive objects are included, an inactive one hides its whole
    /// branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this object and climbs to the root, ignoring active state, unlike the child
    /// searches.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Under an inactive parent only this flag changes; it takes effect once the parent becomes
        // active.
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !DestroyPending;
        // Descendants depend on this object only through this value, so if it is unchanged nothing
        // below can change and the walk stops.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the walk because each child reads its parent's value from here.
        ActiveInHierarchy = now;
        if (!now)
        {
            // Routines end with their object's activity, even if it is switched back on before they would resume.
            Loop.Routines.StopAllOn(this);
        }

        // Handlers may add or remove components and children, so each pass walks a copy, on rented arrays.
        var components = ArrayPool<Component>.Shared.Rent(_components.Count);
        // Kept separately because a rented array may be longer than asked for: a request for 3 can
        // return 16 slots.
        var componentCount = _components.Count;
        _components.CopyTo(components);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                // A handler earlier in this pass may have destroyed a later component in the copy.
                if (components[i].IsAlive)
                {
                    Loop.RefreshEnabledState(components[i]);
                }
            }
        }
        finally
        {
            // Clearing keeps the shared pool from holding on to components after the walk.
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        // Read after the component pass, so children added by those handlers are refreshed too.
        var children = Transform.Children;
        var childCount = children.Count;
        var copy = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            copy[i] = children[i];
        }

        try
        {
            for (var i = 0; i < childCount; i++)
            {
                // Each child looks up its current parent again, so one moved elsewhere during the
                // pass still gets the right state.
                copy[i].GameObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>
    /// Updates the scene reference through the branch but leaves the scenes' root lists alone.
    /// Stopping on an equal scene relies on a branch sharing one scene.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(EngineObject obj, float delaySeconds = 0) => GameLoop.DestroyObject(obj, delaySeconds);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Loop.Scenes.MakePersistent(obj);

    /// <summary>The first active object of this thread's loop with this name; allocates nothing.</summary>
    public static GameObject? Find(string name) => GameLoop.Current.FindByName(name);

    /// <summary>The first active object of this thread's loop with this tag; allocates nothing.</summary>
    public static GameObject? FindWithTag(string tag) => GameLoop.Current.FindByTag(tag);

    public override string ToString() => Name;
}
