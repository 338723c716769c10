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
    private readonly List<Entry> _calls = [];
    private readonly List<Entry> _due = [];
    private long _nextSequence;

    internal Scheduler(GameLoop loop) => _loop = loop;

    /// <summary>A delayed call, or a delayed destroy (which needs no call object of its own).</summary>
    private readonly record struct Entry(ScheduledCall? Call, EngineObject? Destroys, DestroyQueue? Into, double DueAt, bool RealTime, long Sequence)
    {
        public bool IsPending => Call is null || Call.IsPending;

        public bool OwnerGone => Call?.Owner is { IsAlive: false };
    }

    public int PendingCount => _calls.Count;

    public ScheduledCall Schedule(Action action, double delaySeconds, bool realTime = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = realTime ? _loop.Time.UnscaledTime : _loop.Time.Time;
        var call = new ScheduledCall(action, now + Math.Max(0, delaySeconds), realTime, owner, _nextSequence++);
        _calls.Add(new Entry(call, null, null, call.DueAt, realTime, call.Sequence));
        return call;
    }

    /// <summary>Queues <paramref name="obj"/> for destruction once the delay of game time is over, in turn with the calls.</summary>
    internal void ScheduleDestroy(EngineObject obj, DestroyQueue queue, double delaySeconds) =>
        _calls.Add(new Entry(null, obj, queue, _loop.Time.Time + Math.Max(0, delaySeconds), false, _nextSequence++));

    internal void Run()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        _due.Clear();
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var entry = _calls[i];
            if (!entry.IsPending || entry.OwnerGone)
            {
                _calls.RemoveAt(i);
                continue;
            }

            var now = entry.RealTime ? _loop.Time.UnscaledTime : _loop.Time.Time;
            if (now >= entry.DueAt)
            {
                _calls.RemoveAt(i);
                _due.Add(entry);
            }
        }

        // Earliest first; calls due at the same moment run in the order they were made.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var entry in _due)
        {
            if (entry.Call is not { } call)
            {
                entry.Into!.Queue(entry.Destroys!);
                continue;
            }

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
