using System.Runtime.ExceptionServices;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Core;

/// <summary>
/// Runs code the loop does not own (components, systems, handlers, posted work), so that one fault is logged
/// with where it happened and the rest of the game goes on; and holds the one fault meant to end the run.
/// </summary>
internal sealed class FaultGuard(ILog log)
{
    private ExceptionDispatchInfo? _fatal;

    /// <param name="owner">The component, system or handler the code belongs to, named in the log line.</param>
    /// <param name="what">What was running, when the owner alone does not say it.</param>
    public void Run(object? owner, Action action, string? what = null)
    {
        var probe = AllocationProbe.Begin();
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(owner, e, what);
        }

        AllocationProbe.End(probe, owner?.GetType() ?? typeof(GameLoop), what ?? "call", action);
    }

    // Making, switching and destroying objects is everyday work (list rows, panels, balls holed): the component
    // callbacks make no delegate per call.
    public void RunAwake(Component c) => RunCallback(c, Callback.Awake);

    public void RunStart(Component c) => RunCallback(c, Callback.Start);

    public void RunOnEnable(Component c) => RunCallback(c, Callback.OnEnable);

    public void RunOnDisable(Component c) => RunCallback(c, Callback.OnDisable);

    public void RunOnDestroy(Component c) => RunCallback(c, Callback.OnDestroy);

    private enum Callback
    {
        Awake,
        Start,
        OnEnable,
        OnDisable,
        OnDestroy,
    }

    private void RunCallback(Component c, Callback which)
    {
        var probe = AllocationProbe.Begin();
        try
        {
            switch (which)
            {
                case Callback.Awake:
                    c.CallAwake();
                    break;
                case Callback.Start:
                    c.CallStart();
                    break;
                case Callback.OnEnable:
                    c.CallOnEnable();
                    break;
                case Callback.OnDisable:
                    c.CallOnDisable();
                    break;
                default:
                    c.CallOnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(c, e, null);
        }

        AllocationProbe.End(probe, c.GetType(), CallbackName(which));
    }

    private static string CallbackName(Callback which) => which switch
    {
        Callback.Awake => "Awake",
        Callback.Start => "Start",
        Callback.OnEnable => "OnEnable",
        Callback.OnDisable => "OnDisable",
        _ => "OnDestroy",
    };

    /// <summary>Calls every handler of an event in turn, each guarded on its own; handlers may add or
    /// remove handlers meanwhile.</summary>
    public void RaiseEach(StableList<Action> handlers, string eventName)
    {
        foreach (var handler in handlers.Snapshot())
        {
            if (handler is null)
            {
                continue;
            }

            var probe = AllocationProbe.Begin();
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Report(null, e, $"the {eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
            }

            AllocationProbe.End(probe, handler.Target?.GetType() ?? typeof(GameLoop), eventName, handler);
        }
    }

    /// <summary>Logs a fault once, with where it happened and its stack.</summary>
    public void Report(object? owner, Exception e, string? what = null)
    {
        var where = owner switch
        {
            Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
            null => what ?? "a delayed call",
            _ => owner.GetType().Name,
        };

        if (owner is not null && what is not null)
        {
            where = $"{what} of {where}";
        }

        log.Error($"Exception in {where}: {e}");
    }

    /// <summary>Keeps the first fault meant to end the run, for <see cref="ThrowIfFatal"/>.</summary>
    public void EndWithFault(Exception fault) => _fatal ??= ExceptionDispatchInfo.Capture(fault);

    /// <summary>Rethrows the fault kept by <see cref="EndWithFault"/>, with its own stack, where nothing in the loop catches it.</summary>
    public void ThrowIfFatal() => _fatal?.Throw();
}
