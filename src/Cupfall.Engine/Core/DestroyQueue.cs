namespace Cupfall.Engine.Core;

/// <summary>
/// Destruction: objects and components asked to go during a frame leave together at its end, after drawing,
/// so nothing vanishes under a pass; <see cref="DestroyNow"/> is for the loop's own teardown.
/// </summary>
internal sealed class DestroyQueue(FaultGuard faults, ComponentLifecycle lifecycle, ComponentLists lists, RoutineRunner routines, TagIndex tags)
{
    private readonly List<EngineObject> _queue = [];

    public void Queue(EngineObject obj)
    {
        if (obj.IsAlive && !_queue.Contains(obj))
        {
            _queue.Add(obj);
        }
    }

    public void Flush()
    {
        for (var i = 0; i < _queue.Count; i++)
        {
            switch (_queue[i])
            {
                case GameObject g:
                    DestroyNow(g);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        _queue.Clear();
    }

    /// <summary>Destroys an object and its children now: disable and destroy callbacks, then liveness ends.</summary>
    public void DestroyNow(GameObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyNow(child.GameObject);
        }

        foreach (var c in obj.Components.ToArray())
        {
            DestroyNow(c);
        }

        routines.StopAllOn(obj);
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }

        obj.Transform.DetachForDestroy();
        tags.Remove(obj, obj.Tag);
        obj.MarkDestroyed();
    }

    private void DestroyNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (c.EnabledCallbackDelivered)
        {
            lifecycle.Disable(c);
        }

        if (c.Awoken)
        {
            faults.Run(c, c.CallOnDestroy);
        }

        routines.StopAll(c);
        lists.Remove(c);
        c.MarkDestroyed();
        c.GameObject.RemoveComponent(c);
    }
}
