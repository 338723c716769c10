using System.Collections.Concurrent;

namespace Cupfall.Engine.Core;

/// <summary>Work handed to the loop's thread from any thread, run at the start of the next frame.</summary>
internal sealed class PostedWork(FaultGuard faults)
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private volatile bool _closed;

    /// <summary>Queues an action; actions from one thread run in the order posted. After <see cref="Close"/>, dropped.</summary>
    public void Post(Action action)
    {
        if (_closed)
        {
            return;
        }

        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before the drain began: an action that posts again waits a frame, so a
    /// worker that keeps posting cannot hold the frame.</summary>
    public void RunQueued()
    {
        if (_queue.IsEmpty)
        {
            return;
        }

        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            faults.Run(null, action, "posted work");
        }
    }

    /// <summary>The loop is gone: what is queued is dropped, and so is anything posted later.</summary>
    public void Close()
    {
        _closed = true;
        _queue.Clear();
    }
}
