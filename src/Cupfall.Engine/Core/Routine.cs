namespace Cupfall.Engine.Core;

/// <summary>A running routine: an iterator of waits that belongs to a component and stops with it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<Wait?>> _frames = new();
    private Wait? _wait;
    private double _resumeAt;
    private int _waitBegunInFrame;
    private bool _advancing;

    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        _frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>The iterator the routine is in now (a nested one while it runs), for naming it.</summary>
    internal Type? BodyType => _frames.Count > 0 ? _frames.Peek().GetType() : null;

    internal bool WaitsForEndOfFrame => _wait?.Kind == Wait.WaitKind.EndOfFrame;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;

        // A body that stops its own routine is still running: its iterators are let go once it yields.
        if (!_advancing)
        {
            DisposeFrames();
        }
    }

    private void DisposeFrames()
    {
        while (_frames.Count > 0)
        {
            _frames.Pop().Dispose();
        }
    }

    /// <summary>True when the current wait is over and the routine should run on.</summary>
    internal bool IsReady(GameTime time, bool endOfFramePhase)
    {
        if (_wait?.Kind == Wait.WaitKind.EndOfFrame)
        {
            return endOfFramePhase;
        }

        // Every other wait lasts at least until the next frame, even when begun during this frame's updates.
        if (endOfFramePhase || time.FrameCount <= _waitBegunInFrame)
        {
            return false;
        }

        if (_wait is null)
        {
            return true;
        }

        return _wait.Kind switch
        {
            Wait.WaitKind.NextFrame => true,
            Wait.WaitKind.GameSeconds => time.Time >= _resumeAt,
            Wait.WaitKind.RealSeconds => time.UnscaledTime >= _resumeAt,
            Wait.WaitKind.Until => _wait.Condition!(),
            Wait.WaitKind.Operation => _wait.Operation!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the routine until its next wait; false once it has ended.</summary>
    internal bool Advance(GameTime time)
    {
        _advancing = true;
        try
        {
            while (IsRunning && _frames.Count > 0)
            {
                var top = _frames.Peek();
                var moved = top.MoveNext();
                if (!IsRunning)
                {
                    return false;
                }

                if (!moved)
                {
                    _frames.Pop().Dispose();
                    continue;
                }

                var next = top.Current;
                if (next?.Kind == Wait.WaitKind.Routine)
                {
                    _frames.Push(next.Nested!);
                    continue;
                }

                _wait = next;
                _waitBegunInFrame = time.CurrentFrame;
                _resumeAt = next?.Kind switch
                {
                    Wait.WaitKind.GameSeconds => time.Time + next.Duration,
                    Wait.WaitKind.RealSeconds => time.UnscaledTime + next.Duration,
                    _ => 0,
                };

                return true;
            }

            IsRunning = false;
            return false;
        }
        finally
        {
            _advancing = false;
            if (!IsRunning)
            {
                DisposeFrames();
            }
        }
    }
}
