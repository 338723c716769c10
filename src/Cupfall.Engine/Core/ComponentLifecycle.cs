namespace Cupfall.Engine.Core;

/// <summary>
/// Brings each component's callbacks in line with its enabled flag and its object's activity: Awake once,
/// OnEnable and OnDisable as it switches, Start before its first update, then the update lists.
/// </summary>
internal sealed class ComponentLifecycle(FaultGuard faults, ComponentLists lists, ConstructionScopes construction)
{
    private readonly List<Component> _startQueue = [];

    /// <summary>A component was just added to an object: it wakes now, or when the open construction scope ends.</summary>
    public void Added(Component component)
    {
        if (construction.IsOpen)
        {
            construction.DeferNew(component);
            return;
        }

        Refresh(component);
    }

    public void Refresh(Component c)
    {
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            if (c.EnabledCallbackDelivered)
            {
                Disable(c);
            }

            return;
        }

        if (construction.IsOpen && !c.Awoken)
        {
            construction.Defer(c);
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            faults.RunAwake(c);
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.EnabledCallbackDelivered)
        {
            c.EnabledCallbackDelivered = true;
            faults.RunOnEnable(c);
            if (!c.IsAlive || !c.IsActiveAndEnabled)
            {
                return;
            }

            if (!c.Started)
            {
                if (!c.StartPending)
                {
                    c.StartPending = true;
                    _startQueue.Add(c);
                }
            }
            else
            {
                lists.Add(c);
            }
        }
        else if (!c.Enabled && c.EnabledCallbackDelivered)
        {
            Disable(c);
        }
    }

    /// <summary>Out of the update lists, then OnDisable.</summary>
    public void Disable(Component c)
    {
        c.EnabledCallbackDelivered = false;
        lists.Remove(c);
        faults.RunOnDisable(c);
    }

    /// <summary>Start for the components enabled before this frame; those enabled during a Start wait for the
    /// next frame, like those made in Update.</summary>
    public void RunStarts()
    {
        var count = _startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.StartPending = false;
            if (!c.IsActiveAndEnabled || c.Started)
            {
                continue;
            }

            // Marked after Start returns: a component switched off and on inside its Start is then queued
            // again (and skipped next frame) rather than entering the update lists twice.
            faults.RunStart(c);
            c.Started = true;
            if (c.IsActiveAndEnabled)
            {
                lists.Add(c);
            }
        }

        _startQueue.RemoveRange(0, count);
    }
}
