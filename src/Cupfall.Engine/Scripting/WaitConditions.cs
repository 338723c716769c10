using System.Globalization;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Scripting;

/// <summary>What holds a script until a later frame. Made through <see cref="ScriptContext"/>'s Wait
/// methods; checked once after each frame, and the line fails if it throws or times out.</summary>
public interface IScriptWait
{
    bool IsSatisfied(GameLoop loop);

    bool TimedOut(GameLoop loop) => false;

    string TimeoutMessage(GameLoop loop) => "timed out";
}

/// <summary>Holds for a number of whole frames.</summary>
internal sealed class WaitFrames(int frames, Action? then = null) : IScriptWait
{
    private int _left = frames;

    public bool IsSatisfied(GameLoop loop)
    {
        if (--_left > 0)
        {
            return false;
        }

        then?.Invoke();
        return true;
    }
}

/// <summary>
/// Holds until a span of game time has passed. Game time stops under a pause or an end screen, and then the
/// span would never end: once game time has stood still for <see cref="StillGuardSeconds"/> of real time the
/// wait fails and says so, rather than holding the run for ever.
/// </summary>
internal sealed class WaitGameTime : IScriptWait
{
    public const double StillGuardSeconds = 10;

    private readonly double _start;
    private readonly double _seconds;
    private double _lastGameTime;
    private double _lastMovedAt;

    public WaitGameTime(GameLoop loop, double seconds)
    {
        _start = loop.Time.Time;
        _seconds = seconds;
        _lastGameTime = _start;
        _lastMovedAt = loop.Time.RealtimeSinceStartup;
    }

    public bool IsSatisfied(GameLoop loop) => loop.Time.Time >= _start + _seconds - 1e-6;

    public bool TimedOut(GameLoop loop)
    {
        if (loop.Time.Time > _lastGameTime)
        {
            _lastGameTime = loop.Time.Time;
            _lastMovedAt = loop.Time.RealtimeSinceStartup;
            return false;
        }

        return loop.Time.RealtimeSinceStartup - _lastMovedAt >= StillGuardSeconds;
    }

    public string TimeoutMessage(GameLoop loop) =>
        string.Create(CultureInfo.InvariantCulture,
            $"game time has stood still for {StillGuardSeconds:0} s of real time (time scale {loop.Time.TimeScale:0.##}, as under a pause or an end screen), so a wait of {_seconds:0.##} game seconds cannot end ({loop.Time.Time - _start:0.##} s passed); wait for a value instead");
}

/// <summary>
/// Holds until a condition is true, failing after a timeout. The timeout counts game time, and real time
/// while game time stands still, so a condition that never comes under a pause still ends the wait.
/// </summary>
internal sealed class WaitUntil : IScriptWait
{
    private readonly Func<bool> _condition;
    private readonly double _timeout;
    private readonly Func<string> _describe;
    private double _elapsed;
    private double _lastGameTime;
    private double _lastRealTime;

    public WaitUntil(GameLoop loop, Func<bool> condition, double timeoutSeconds, Func<string> describe)
    {
        _condition = condition;
        _timeout = timeoutSeconds;
        _describe = describe;
        _lastGameTime = loop.Time.Time;
        _lastRealTime = loop.Time.RealtimeSinceStartup;
    }

    public bool IsSatisfied(GameLoop loop) => _condition();

    public bool TimedOut(GameLoop loop)
    {
        var game = loop.Time.Time - _lastGameTime;
        var real = loop.Time.RealtimeSinceStartup - _lastRealTime;
        _elapsed += game > 0 ? game : Math.Max(0, real);
        _lastGameTime = loop.Time.Time;
        _lastRealTime = loop.Time.RealtimeSinceStartup;
        return _elapsed >= _timeout - 1e-6;
    }

    public string TimeoutMessage(GameLoop loop) => _describe();
}

/// <summary>Runs a step on each of the next frames, as a drag moves the pointer frame by frame.</summary>
internal sealed class WaitSteps(IEnumerator<bool> steps) : IScriptWait
{
    public bool IsSatisfied(GameLoop loop) => !steps.MoveNext();
}

internal static class WaitConditionExtensions
{
    /// <summary>One wait after another.</summary>
    public static IScriptWait Then(this IScriptWait first, IScriptWait second) => new Sequence(first, second);

    private sealed class Sequence(IScriptWait first, IScriptWait second) : IScriptWait
    {
        private bool _firstDone;

        public bool IsSatisfied(GameLoop loop)
        {
            if (!_firstDone)
            {
                _firstDone = first.IsSatisfied(loop);
                return false;
            }

            return second.IsSatisfied(loop);
        }
    }
}
