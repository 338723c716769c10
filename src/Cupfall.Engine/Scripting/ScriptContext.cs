using Cupfall.Engine.Core;

namespace Cupfall.Engine.Scripting;

/// <summary>What a running command can reach, and the waits it can return.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(GameLoop loop, ScriptEnvironment environment, ScriptCommand command, ScriptActions actions)
    {
        Loop = loop;
        Environment = environment;
        Command = command;
        Actions = actions;
    }

    public GameLoop Loop { get; }
    public ScriptEnvironment Environment { get; }
    public ScriptCommand Command { get; }
    internal ScriptActions Actions { get; }

    /// <summary>Holds the script for whole frames.</summary>
    public IScriptWait WaitFrames(int frames) => new WaitFrames(Math.Max(1, frames));

    /// <summary>Holds the script for game seconds.</summary>
    public IScriptWait WaitSeconds(float seconds) => new WaitGameTime(Loop.Time.Time + seconds);

    /// <summary>Holds the script until <paramref name="condition"/> is true, checked after each frame; after
    /// <paramref name="timeoutSeconds"/> of game time the line fails with <paramref name="timeoutMessage"/>.</summary>
    public IScriptWait WaitUntil(Func<bool> condition, float timeoutSeconds, Func<string> timeoutMessage) =>
        new WaitUntil(condition, Loop.Time.Time + timeoutSeconds, timeoutMessage);

    /// <summary>An error to throw: this line fails with <paramref name="why"/>.</summary>
    public static ScriptException Fail(string why) => new(why);
}
