namespace Cupfall.Engine.Core;

/// <summary>
/// What a routine waits for before it resumes. Yield <c>null</c> or <see cref="NextFrame"/> for one frame.
/// </summary>
public sealed class Wait
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        Operation,
        Routine,
        EndOfFrame,
    }

    private Wait(WaitKind kind) => Kind = kind;

    internal WaitKind Kind { get; }
    internal double Duration { get; private init; }
    internal Func<bool>? Condition { get; private init; }
    internal IAsyncOperation? Operation { get; private init; }
    internal IEnumerator<Wait?>? Nested { get; private init; }

    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resumes after rendering, when the frame's picture is complete.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Game seconds: paused by a time scale of 0.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds) { Duration = seconds };

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds) { Duration = seconds };

    /// <summary>Resumes on the first frame the condition holds (checked once a frame, not at once).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until) { Condition = condition };

    public static Wait While(Func<bool> condition) => new(WaitKind.Until) { Condition = () => !condition() };

    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation) { Operation = operation };

    /// <summary>Runs another routine inside this one and resumes when it ends.</summary>
    public static Wait For(IEnumerator<Wait?> routine) => new(WaitKind.Routine) { Nested = routine };
}
