using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Core;

/// <summary>
/// The components that receive FixedUpdate, Update and LateUpdate, each in the order they started. A pass
/// calls only those present when it began; one removed mid-pass is blanked at once and the lists are
/// compacted at the end of the frame, so a pass is never disturbed and steady frames allocate nothing.
/// </summary>
internal sealed class ComponentLists(FaultGuard faults)
{
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly List<Component?> _fixedUpdaters = [];
    private bool _needCompaction;

    public void Add(Component c)
    {
        if (c.TypeInfo.HasUpdate)
        {
            _updaters.Add(c);
        }

        if (c.TypeInfo.HasLateUpdate)
        {
            _lateUpdaters.Add(c);
        }

        if (c.TypeInfo.HasFixedUpdate)
        {
            _fixedUpdaters.Add(c);
        }
    }

    public void Remove(Component c)
    {
        Blank(_updaters, c);
        Blank(_lateUpdaters, c);
        Blank(_fixedUpdaters, c);
    }

    public void RunFixedUpdate() => Run(_fixedUpdaters, static c => c.CallFixedUpdate(), "FixedUpdate");

    public void RunUpdate() => Run(_updaters, static c => c.CallUpdate(), "Update");

    public void RunLateUpdate() => Run(_lateUpdaters, static c => c.CallLateUpdate(), "LateUpdate");

    /// <summary>Drops the entries blanked during the frame.</summary>
    public void Compact()
    {
        if (!_needCompaction)
        {
            return;
        }

        _needCompaction = false;
        _updaters.RemoveAll(static c => c is null);
        _lateUpdaters.RemoveAll(static c => c is null);
        _fixedUpdaters.RemoveAll(static c => c is null);
    }

    private void Blank(List<Component?> list, Component target)
    {
        var i = list.IndexOf(target);
        if (i >= 0)
        {
            list[i] = null;
            _needCompaction = true;
        }
    }

    private void Run(List<Component?> list, Action<Component> call, string part)
    {
        // Components added during this pass start next frame: they enter the lists only through Start.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }

            var probe = AllocationProbe.Begin();
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                faults.Report(c, e);
            }

            AllocationProbe.End(probe, c.GetType(), part);
        }
    }
}
