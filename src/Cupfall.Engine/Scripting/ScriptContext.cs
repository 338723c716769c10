using Cupfall.Engine.Core;

namespace Cupfall.Engine.Scripting;

/// <summary>What a running command can reach, and the waits it can return.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(GameLoop loop, ScriptEnvironment environment, ScriptCommand command)
    {
        Loop = loop;
        Environment = environment;
        Command = command;
    }

    public GameLoop Loop { get; }
    public ScriptEnvironment Environment { get; }
    public ScriptCommand Command { get; }

    /// <summary>Holds the script for whole frames.</summary>
    public IScriptWait WaitFrames(int frames) => new WaitFrames(Math.Max(1, frames));

    /// <summary>Holds the script for game seconds; fails if game time stands still for long in the meantime.</summary>
    public IScriptWait WaitSeconds(float seconds) => new WaitGameTime(Loop, seconds);

    /// <summary>Holds the script until <paramref name="condition"/> is true, checked after each frame; after
    /// <paramref name="timeoutSeconds"/> (game time, and real time while game time stands still) the line
    /// fails with <paramref name="timeoutMessage"/>.</summary>
    public IScriptWait WaitUntil(Func<bool> condition, float timeoutSeconds, Func<string> timeoutMessage) =>
        new WaitUntil(Loop, condition, timeoutSeconds, timeoutMessage);

    /// <summary>An error to throw: this line fails with <paramref name="why"/>.</summary>
    public static ScriptException Fail(string why) => new(why);
}
