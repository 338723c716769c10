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

/// <summary>Holds until a moment of game time.</summary>
internal sealed class WaitGameTime(double until) : IScriptWait
{
    public bool IsSatisfied(GameLoop loop) => loop.Time.Time >= until - 1e-6;
}

/// <summary>Holds until a condition is true, failing after a timeout of game time.</summary>
internal sealed class WaitUntil(Func<bool> condition, double deadline, Func<string> describe) : IScriptWait
{
    public bool IsSatisfied(GameLoop loop) => condition();

    public bool TimedOut(GameLoop loop) => loop.Time.Time >= deadline;

    public string TimeoutMessage(GameLoop loop) => describe();
}

/// <summary>Runs a step on each of the next frames, as a drag moves the pointer frame by frame.</summary>
internal sealed class WaitSteps(IEnumerator<bool> steps) : IScriptWait
{
    public bool IsSatisfied(GameLoop loop) => !steps.MoveNext();
}
