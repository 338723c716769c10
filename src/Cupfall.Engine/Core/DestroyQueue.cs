using System.Buffers;
using Cupfall.Engine.Diagnostics;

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
            var probe = AllocationProbe.Begin();
            switch (_queue[i])
            {
                case GameObject g:
                    DestroyNow(g);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }

            AllocationProbe.End(probe, _queue[i].GetType(), "destroyed", (_queue[i] as GameObject)?.Name);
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

        // Callbacks may change the lists being walked, so each walk is of a copy, on rented arrays.
        var children = obj.Transform.Children;
        var childCount = children.Count;
        if (childCount > 0)
        {
            var copy = ArrayPool<Transform>.Shared.Rent(childCount);
            for (var i = 0; i < childCount; i++)
            {
                copy[i] = children[i];
            }

            try
            {
                for (var i = 0; i < childCount; i++)
                {
                    DestroyNow(copy[i].GameObject);
                }
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
            }
        }

        var components = obj.Components;
        var componentCount = components.Count;
        var held = ArrayPool<Component>.Shared.Rent(componentCount);
        for (var i = 0; i < componentCount; i++)
        {
            held[i] = components[i];
        }

        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                DestroyNow(held[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(held, clearArray: true);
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
            faults.RunOnDestroy(c);
        }

        routines.StopAll(c);
        lists.Remove(c);
        c.MarkDestroyed();
        c.GameObject.RemoveComponent(c);
    }
}
