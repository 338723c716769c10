namespace Cupfall.Engine.Core;

/// <summary>A running routine: an iterator of waits that belongs to a component and stops with it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<Wait?>> _frames = new();
    private Wait? _wait;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        _frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => _wait?.Kind == Wait.WaitKind.EndOfFrame;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        while (_frames.Count > 0)
        {
            _frames.Pop().Dispose();
        }
    }

    /// <summary>True when the current wait is over and the routine should run on.</summary>
    internal bool IsReady(GameTime time, bool endOfFramePhase)
    {
        if (_wait is null)
        {
            return !endOfFramePhase;
        }

        return _wait.Kind switch
        {
            Wait.WaitKind.NextFrame => !endOfFramePhase,
            Wait.WaitKind.EndOfFrame => endOfFramePhase,
            Wait.WaitKind.GameSeconds => !endOfFramePhase && time.Time >= _resumeAt,
            Wait.WaitKind.RealSeconds => !endOfFramePhase && time.UnscaledTime >= _resumeAt,
            Wait.WaitKind.Until => !endOfFramePhase && _wait.Condition!(),
            Wait.WaitKind.Operation => !endOfFramePhase && _wait.Operation!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the routine until its next wait; false once it has ended.</summary>
    internal bool Advance(GameTime time)
    {
        while (IsRunning && _frames.Count > 0)
        {
            var top = _frames.Peek();
            if (!top.MoveNext())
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
            _resumeAt = next?.Kind switch
            {
                Wait.WaitKind.GameSeconds => time.Time + next.Duration,
                Wait.WaitKind.RealSeconds => time.UnscaledTime + next.Duration,
                _ => 0,
            };

            // Game seconds are measured in float frame time; a wait of 0 resumes next frame, never in this one.
            return true;
        }

        IsRunning = false;
        return false;
    }
}
