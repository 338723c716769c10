namespace Cupfall.Engine.Core;

/// <summary>
/// The frame's view of time. Game time is scaled by <see cref="TimeScale"/>; unscaled and real time are not.
/// Fixed steps advance <see cref="FixedTime"/> by <see cref="FixedDeltaTime"/> each.
/// </summary>
public sealed class GameTime
{
    /// <summary>A long stall (a debugger, a slow load) must not turn into one giant step.</summary>
    public const float MaximumDeltaTime = 0.1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    // Sums are kept in double: a float sum of 1/60 s steps falls behind by seconds within an hour.
    public float Time => (float)_time;

    /// <summary><see cref="Time"/> without the float's rounding, for what repeats over a long session.</summary>
    public double TimeExact => _time;
    public float UnscaledTime => (float)_unscaledTime;
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime => (float)_fixedTime;

    /// <summary>Fixed steps run since the loop began: during a step, the ones before it. Whole steps, so logic that
    /// must play out the same at any frame rate (a replay) counts in these rather than in frames or seconds.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Most fixed steps one frame may run before the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.");
    }

    private float _timeScale = 1f;
    private bool _inFrame;
    private double? _lastClockTime;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private double _fixedAccumulator;

    /// <summary>The frame that is running, or between frames the one just finished: a wait begun in it may
    /// end only in a later frame.</summary>
    internal int CurrentFrame => _inFrame ? FrameCount : FrameCount - 1;

    internal void BeginFrame(double clockTime)
    {
        _inFrame = true;
        var real = _lastClockTime is { } last ? Math.Max(0, clockTime - last) : 0;
        _lastClockTime = clockTime;
        RealtimeSinceStartup = clockTime;
        UnscaledDeltaTime = (float)Math.Min(real, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        _unscaledTime += UnscaledDeltaTime;
        _time += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>How many fixed steps this frame runs; the backlog beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        var steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
        }

        if (_fixedAccumulator >= FixedDeltaTime)
        {
            _fixedAccumulator %= FixedDeltaTime;
        }

        return steps;
    }

    /// <summary>How far the clock has gone into the next fixed step, 0..1: the blend of drawn physics poses.</summary>
    public float FixedStepAlpha => (float)Math.Clamp(_fixedAccumulator / FixedDeltaTime, 0, 1);

    internal void AdvanceFixedTime()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal void EndFrame()
    {
        FrameCount++;
        _inFrame = false;
    }
}
