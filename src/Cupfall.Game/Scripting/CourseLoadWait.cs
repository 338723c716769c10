using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Game.Session;

namespace Cupfall.Game.Scripting;

/// <summary>Runs a course load on the session object and holds the script until it ends; the line fails when
/// the course did not come on screen (the log says why).</summary>
internal sealed class CourseLoadWait : IScriptWait
{
    private const double TimeoutSeconds = 30;
    private readonly GS _session;
    private readonly Routine _load;
    private readonly int _course;
    private readonly double _deadline;

    public CourseLoadWait(GS session, int course)
    {
        _session = session;
        _course = session.LevelTestingMode ? session.TestLevelNum : course;
        _load = session.Loadlevel(course);
        _deadline = session.Loop.Time.RealtimeSinceStartup + TimeoutSeconds;
    }

    public bool IsSatisfied(GameLoop loop)
    {
        if (_load.IsRunning || loop.Scenes.IsLoadPending)
        {
            return false;
        }

        var expected = "g" + _course.ToString(CultureInfo.InvariantCulture);
        return loop.Scenes.ActiveScene.Name == expected && _session.Currentlvl == _course
            ? true
            : throw ScriptContext.Fail($"course {_course} did not come on screen (the active scene is '{loop.Scenes.ActiveScene.Name}'; see the log)");
    }

    public bool TimedOut(GameLoop loop) => loop.Time.RealtimeSinceStartup > _deadline;

    public string TimeoutMessage(GameLoop loop) => $"course {_course} was still loading after {TimeoutSeconds} s";
}
