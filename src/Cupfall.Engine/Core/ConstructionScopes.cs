namespace Cupfall.Engine.Core;

/// <summary>
/// While a construction scope is open, new components wait to wake (Awake, OnEnable), so that a builder can
/// finish configuring every component before any of them runs. Scopes nest; the outermost one's end wakes
/// the batch.
/// </summary>
internal sealed class ConstructionScopes(Action<Component> wake, Action<GameObject> destroyNow)
{
    private readonly List<Component> _waiting = [];
    private int _depth;

    public bool IsOpen => _depth > 0;

    public IDisposable Begin()
    {
        _depth++;
        return new Scope(this);
    }

    /// <summary>Holds a component made inside a scope until the scope ends.</summary>
    public void Defer(Component c)
    {
        if (!_waiting.Contains(c))
        {
            _waiting.Add(c);
        }
    }

    /// <summary>Holds a component just added; it cannot be waiting already.</summary>
    public void DeferNew(Component c) => _waiting.Add(c);

    /// <summary>
    /// Runs a scene builder inside a scope. If it throws, every object it made is destroyed before any of
    /// their callbacks ran, and the error is returned; otherwise <paramref name="beforeWake"/> runs (the old
    /// scene's teardown) and then the new objects wake.
    /// </summary>
    public Exception? BuildScene(Action build, Scene scene, Action beforeWake)
    {
        _depth++;
        var queuedBefore = _waiting.Count;
        try
        {
            build();
        }
        catch (Exception e)
        {
            // What the build made: the new scene's roots and any object it gave a component, even one it moved
            // elsewhere (to the surviving objects, or under an object of the old scene).
            var made = _waiting.GetRange(queuedBefore, _waiting.Count - queuedBefore);
            _waiting.RemoveRange(queuedBefore, made.Count);
            foreach (var root in scene.RootObjects.ToArray())
            {
                destroyNow(root);
            }

            foreach (var c in made)
            {
                destroyNow(c.GameObject);
            }

            _depth--;
            return e;
        }

        try
        {
            beforeWake();
        }
        finally
        {
            End();
        }

        return null;
    }

    private void End()
    {
        if (--_depth > 0 || _waiting.Count == 0)
        {
            return;
        }

        // Taken as a batch: an Awake that builds further objects opens a scope of its own, whose end must
        // not reach back into this batch and enable a component whose Awake has not returned.
        var batch = _waiting.ToArray();
        _waiting.Clear();
        foreach (var c in batch)
        {
            if (c.IsAlive)
            {
                wake(c);
            }
        }
    }

    private sealed class Scope(ConstructionScopes scopes) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            scopes.End();
        }
    }
}
