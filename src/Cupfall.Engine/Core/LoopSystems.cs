using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Core;

/// <summary>The systems the loop runs besides components: each fixed step (physics), and once a frame (tweens).
/// Either list may change from inside a system's call; a change takes effect from the next pass.</summary>
internal sealed class LoopSystems(FaultGuard faults)
{
    private readonly StableList<IFixedStepSystem> _fixed = new();
    private readonly StableList<IFrameSystem> _frame = new();

    public void Add(IFixedStepSystem system) => _fixed.Add(system);

    public bool Remove(IFixedStepSystem system) => _fixed.Remove(system);

    public void Add(IFrameSystem system) => _frame.Add(system);

    public bool Remove(IFrameSystem system) => _frame.Remove(system);

    public void StepFixed(float deltaTime)
    {
        foreach (var system in _fixed.Snapshot())
        {
            if (system is null)
            {
                continue;
            }

            var probe = AllocationProbe.Begin();
            try
            {
                system.Step(deltaTime);
            }
            catch (Exception e)
            {
                faults.Report(system, e, "the fixed step");
            }

            AllocationProbe.End(probe, system.GetType(), "fixed step");
        }
    }

    public void UpdateFrame(GameTime time)
    {
        foreach (var system in _frame.Snapshot())
        {
            if (system is null)
            {
                continue;
            }

            var probe = AllocationProbe.Begin();
            try
            {
                system.Update(time);
            }
            catch (Exception e)
            {
                faults.Report(system, e, "the frame update");
            }

            AllocationProbe.End(probe, system.GetType(), "frame update");
        }
    }
}
