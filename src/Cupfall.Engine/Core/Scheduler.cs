namespace Cupfall.Engine.Core;

/// <summary>A delayed call that can be cancelled until it has run.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Action action, double dueAt, bool realTime, Component? owner, long sequence)
    {
        Sequence = sequence;
        Action = action;
        DueAt = dueAt;
        RealTime = realTime;
        Owner = owner;
    }

    internal Action Action { get; }
    internal double DueAt { get; }
    internal bool RealTime { get; }
    internal Component? Owner { get; }
    internal long Sequence { get; }

    public bool IsPending { get; private set; } = true;

    public void Cancel() => IsPending = false;

    internal void MarkRun() => IsPending = false;
}

/// <summary>Runs delayed calls in the order they fall due, after the frame's updates.</summary>
public sealed class Scheduler
{
    private readonly GameLoop _loop;
    private readonly List<ScheduledCall> _calls = [];
    private readonly List<ScheduledCall> _due = [];
    private long _nextSequence;

    internal Scheduler(GameLoop loop) => _loop = loop;

    public int PendingCount => _calls.Count;

    public ScheduledCall Schedule(Action action, double delaySeconds, bool realTime = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = realTime ? _loop.Time.UnscaledTime : _loop.Time.Time;
        var call = new ScheduledCall(action, now + Math.Max(0, delaySeconds), realTime, owner, _nextSequence++);
        _calls.Add(call);
        return call;
    }

    internal void Run()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        _due.Clear();
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var call = _calls[i];
            var ownerGone = call.Owner is { IsAlive: false };
            if (!call.IsPending || ownerGone)
            {
                _calls.RemoveAt(i);
                continue;
            }

            var now = call.RealTime ? _loop.Time.UnscaledTime : _loop.Time.Time;
            if (now >= call.DueAt)
            {
                _calls.RemoveAt(i);
                _due.Add(call);
            }
        }

        // Earliest first; calls due at the same moment run in the order they were made.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in _due)
        {
            if (!call.IsPending)
            {
                continue;
            }

            call.MarkRun();
            _loop.Guard(call.Owner, call.Action);
        }

        _due.Clear();
    }
}
