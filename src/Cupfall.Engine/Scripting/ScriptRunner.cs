using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Storage;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Scripting;

/// <summary>What a script run can reach besides the loop.</summary>
public sealed class ScriptEnvironment
{
    public required VirtualInput Input { get; init; }
    public required IPreferences Preferences { get; init; }
    public required ILogHistory LogHistory { get; init; }
    public required ValuePath Values { get; init; }
    public TextWriter Output { get; init; } = Console.Out;
    /// <summary>Where a failure is printed; null when the log already echoes to the console, so it shows once.</summary>
    public TextWriter? Errors { get; init; } = Console.Error;
    public string ScreenshotDirectory { get; init; } = "screenshots";

    /// <summary>False in the headless host: screenshots are skipped with a note.</summary>
    public bool CanTakeScreenshots { get; init; }
}

/// <summary>
/// Drives the game from a script between frames, through the same input path a player uses. Each command
/// runs after a frame has fully ended; commands that touch input or wait hold the script until later frames.
/// The first failed command ends the run with exit code 1.
/// </summary>
public sealed class ScriptRunner
{
    public const float DefaultTimeoutSeconds = 30f;
    public static readonly Vector2 ReferenceSize = Canvas.DefaultReferenceResolution;

    private readonly GameLoop _loop;
    private readonly ScriptEnvironment _env;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly string _scriptName;
    private int _next;
    private IScriptWait? _waiting;

    public ScriptRunner(GameLoop loop, ScriptEnvironment env, IReadOnlyList<ScriptCommand> commands, string scriptName)
    {
        _loop = loop;
        _env = env;
        _commands = commands;
        _scriptName = scriptName;
        loop.FrameEnded += Step;
    }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }

    private void Step()
    {
        if (Finished)
        {
            return;
        }

        var command = Current;
        if (_loop.QuitRequested)
        {
            Stop();
            return;
        }

        try
        {
            if (_waiting is not null)
            {
                if (!_waiting.IsSatisfied(_loop))
                {
                    if (_waiting.TimedOut(_loop))
                    {
                        throw new ScriptException(_waiting.TimeoutMessage(_loop));
                    }

                    return;
                }

                _waiting = null;
            }

            while (_waiting is null && _next < _commands.Count && !_loop.QuitRequested)
            {
                command = _commands[_next++];
                var verb = command.Definition ?? throw new ScriptException($"'{command.Verb}' was not read through a table of script commands");
                _waiting = verb.Run(new ScriptContext(_loop, _env, command), command.Parsed);
            }

            if (_loop.QuitRequested)
            {
                // The script's quit, or the game's own quit path reached by a click: the run ends as asked.
                Stop();
            }
            else if (_waiting is null && _next >= _commands.Count)
            {
                Finish(0);
            }
        }
        catch (ScriptException e)
        {
            Fail(command, e.Message);
        }
        catch (Exception e)
        {
            // A game's command or a value it reads threw: that line fails; the game itself goes on.
            Fail(command, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The line running or waiting now, or null before the first.</summary>
    private ScriptCommand? Current => _next > 0 && _next <= _commands.Count ? _commands[_next - 1] : null;

    /// <summary>
    /// The host ended the run from outside (a signal, the window closing) before the script was done: its
    /// remaining lines never ran, so the run fails rather than passing for a finished script.
    /// </summary>
    /// <returns>True when the script had not finished, so the run's exit code must say it failed.</returns>
    public bool EndedFromOutside(string why)
    {
        if (Finished)
        {
            return false;
        }

        Fail(Current, $"the run was ended by {why} before the script finished");
        return true;
    }

    private void Stop()
    {
        Finished = true;
        _loop.FrameEnded -= Step;
    }

    /// <summary>A failure's reason may list what the screen shows; it is cut past this many characters.</summary>
    private const int MaxReasonLength = 2000;

    private void Fail(ScriptCommand? command, string why)
    {
        Failed = true;
        // The line and the reason quote the script's own words: escaped and cut like any outside text.
        var where = command is null ? _scriptName : $"{_scriptName}:{command.Line}: {LogText.Outside(command.Text)}";
        why = LogText.Outside(why, MaxReasonLength);
        _env.Errors?.WriteLine($"script failed at {where}: {why}");
        _loop.Log.Error($"Script failed at {where}: {why}");
        Finish(1);
    }

    private void Finish(int exitCode)
    {
        Stop();
        if (exitCode == 0)
        {
            _loop.Log.Info($"Script {_scriptName} finished; every expectation held.");
        }

        _loop.RequestQuit(exitCode);
    }

    /// <summary>Converts a point of the 1280×720 reference frame to screen pixels.</summary>
    public static Vector2 ToScreen(Vector2 reference, Vector2 screenSize) => reference * screenSize / ReferenceSize;
}
