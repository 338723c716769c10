using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Core;

/// <summary>Keeps the loop's routines and resumes each when its wait is over.</summary>
public sealed class RoutineRunner
{
    private readonly GameLoop _loop;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(GameLoop loop) => _loop = loop;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<Wait?> body)
    {
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on inactive or destroyed '{owner.Name}'.");
        }

        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Runs a routine to its next wait. One that throws is logged and ends; the others go on.</summary>
    private void Step(Routine routine)
    {
        var probe = AllocationProbe.Begin();
        var body = AllocationProbe.IsOn ? routine.BodyType : null;
        try
        {
            if (!routine.Advance(_loop.Time))
            {
                routine.Stop();
            }
        }
        catch (Exception e)
        {
            routine.Stop();
            _loop.ReportException(routine.Owner, e);
        }

        AllocationProbe.End(probe, routine.Owner.GetType(), "routine", body);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.GameObject == obj)
            {
                r.Stop();
            }
        }
    }

    internal void Run(bool endOfFramePhase)
    {
        // Routines started while this runs wait for their next wait to pass, so stop at the current count.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (!routine.Owner.IsAlive || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                routine.Stop();
                continue;
            }

            bool ready;
            var probe = AllocationProbe.Begin();
            try
            {
                ready = routine.IsReady(_loop.Time, endOfFramePhase);
                AllocationProbe.End(probe, routine.Owner.GetType(), "routine's wait");
            }
            catch (Exception e)
            {
                // A wait condition that throws ends its routine like a throwing body does.
                routine.Stop();
                _loop.ReportException(routine.Owner, e, "a routine's wait condition");
                continue;
            }

            if (ready)
            {
                Step(routine);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
