using System.Globalization;
using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>The built-in courses' folder inside the app's assets.</summary>
    public const string BuiltInCourseFolder = "courses";

    /// <summary>Courses below this number come with the app; the rest are downloaded.</summary>
    public const int FirstDownloadedCourse = 6;

    /// <summary>Real seconds a course load waits before it opens the bundle (the loading overlay's moment).</summary>
    public float LevelLoadWaitSeconds = 1f;

    /// <summary>The released bundle of the course on screen: its scene can be started again, and its pictures
    /// are freed once another scene replaces it.</summary>
    private AssetBundle? _shownCourse;

    /// <summary>What a course bundle may hold; bundles are untrusted.</summary>
    public BundleLimits CourseBundleLimits = BundleLimits.Default;

    internal AssetBundle? ShownCourse => _shownCourse;

    /// <summary>The course bundle whose scene was last opened: its number, file and scene name. A recording names
    /// the course by it, and its file's hash tells a replay whether the course has changed since.</summary>
    public ShownCourseFile? CourseOnShow { get; private set; }

    /// <summary>The folder course <paramref name="levelNumber"/> is read from.</summary>
    public string CourseFolder(int levelNumber) =>
        levelNumber < FirstDownloadedCourse
            ? Path.Combine(Loop.Services.Get<AssetLibrary>().Root, BuiltInCourseFolder)
            : DataFolder;

    private Routine? _levelLoad;

    /// <summary>Replaces the current scene by course <paramref name="LevelNumber"/>. The session object runs the
    /// load, so it carries on through the scene change it causes, whoever asked for it. A load asked for while
    /// another runs replaces it (the later request is the one the game acts on); the earlier one's bundle, if it
    /// had opened one, is unloaded as an abandoned load's is.</summary>
    public Routine Loadlevel(int LevelNumber)
    {
        _levelLoad?.Stop();
        _levelLoad = StartRoutine(LoadlevelRoutine(LevelNumber));
        return _levelLoad;
    }

    /// <summary>
    /// Loads course <paramref name="course"/> as a stage of a match, which must start: when the course cannot be
    /// loaded it is left out of the draw for this run and another held course is drawn in its place (at worst a
    /// built-in one), and the log says so.
    /// </summary>
    public Routine LoadMatchCourse(int course)
    {
        _levelLoad?.Stop();
        _levelLoad = StartRoutine(MatchCourseRoutine(course));
        return _levelLoad;
    }

    private IEnumerator<Wait?> MatchCourseRoutine(int course)
    {
        while (true)
        {
            if (BeforeMatchCourse is { } before)
            {
                yield return Wait.For(before(course));
            }

            var shown = false;
            yield return Wait.For(LoadlevelRoutine(course, () => shown = true));
            if (shown || LevelTestingMode)
            {
                yield break;
            }

            _unplayableCourses.Add(course);
            var next = DrawNextCourse();
            if (_unplayableCourses.Contains(next))
            {
                Log.Error($"Course {course} could not be loaded, and no other course can be.");
                yield break;
            }

            Log.Warning($"Course {course} could not be loaded; course {next} is played instead.");
            course = next;
        }
    }

    private IEnumerator<Wait?> LoadlevelRoutine(int LevelNumber, Action? shown = null)
    {
        var bundleName = "/g" + LevelNumber.ToString(CultureInfo.InvariantCulture);
        if (LevelTestingMode)
        {
            LevelNumber = TestLevelNum;
            bundleName = "/g" + TestLevelNum.ToString(CultureInfo.InvariantCulture);
            Log.Info("DIRECT LEVEL >>>>>>>>>>>>>> " + bundleName);
        }

        if (CurrentBundle is { } abandoned)
        {
            // A previous load stopped before its last step: its bundle goes with everything made from it.
            abandoned.Unload(true);
            CurrentBundle = null;
        }

        yield return Wait.RealSeconds(LevelLoadWaitSeconds);

        var path = CourseFolder(LevelNumber) + bundleName;
        var registry = Loop.Services.Get<SceneRegistry>();
        try
        {
            CurrentBundle = AssetBundle.LoadFromFile(path, registry, CourseBundleLimits);
        }
        catch (BundleException e)
        {
            Log.Error($"Course {LevelNumber} was refused: {LogText.Outside(e.Message)}");
            yield break;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("AssetBundle not found.");
            yield break;
        }

        var bundle = CurrentBundle;
        var scenePaths = bundle.GetAllScenePaths();
        if (scenePaths.Count == 0)
        {
            Log.Error("Scene not found in the AssetBundle");
            Currentlvl = LevelNumber;
            bundle.Unload(false);
            CurrentBundle = null;
            yield break;
        }

        foreach (var scenePath in scenePaths)
        {
            Log.Info(LogText.Outside(scenePath));
        }

        var wanted = bundleName + AssetBundle.SceneExtension;
        var chosen = scenePaths.FirstOrDefault(p => ("/" + p).EndsWith(wanted, StringComparison.Ordinal));
        if (chosen is null)
        {
            // Scenes, but none of this course: nothing is shown and the course played last stays the last.
            Log.Error($"Scene not found in the AssetBundle: no scene of {LogText.Outside(bundle.Name)} ends with {wanted}");
            bundle.Unload(true);
            CurrentBundle = null;
            yield break;
        }

        SceneDefinition definition;
        try
        {
            definition = bundle.PrepareScene(chosen);
        }
        catch (Exception e) when (e is BundleException or InvalidDataException)
        {
            // Checked in full before the running scene is touched: the game goes on where it is.
            Log.Error($"Course {LevelNumber} was refused: {LogText.Outside(e.Message)}");
            bundle.Unload(true);
            CurrentBundle = null;
            yield break;
        }

        bundle.OfferScenesTo(Scenes);
        CourseOnShow = new ShownCourseFile(LevelNumber, path, definition.Name);
        var load = Scenes.LoadScene(definition.Name);
        yield return Wait.For(load);
        if (load.Error is not null)
        {
            // A build that fails leaves the running scene as it was; the course is let go.
            Log.Error($"Course {LevelNumber} could not be shown: {LogText.Outside(load.Error)}");
            bundle.Unload(true);
            CurrentBundle = null;
            yield break;
        }

        Currentlvl = LevelNumber;
        bundle.Unload(false);
        CurrentBundle = null;
        if (_shownCourse is { } previous && previous != bundle)
        {
            previous.Unload(true);
        }

        _shownCourse = bundle;
        shown?.Invoke();
    }

    /// <summary>Frees the pictures of the course last shown once a scene that is not that course replaces it.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (_shownCourse is { } shown && shown.FindScene(scene.Name) is null)
        {
            shown.Unload(true);
            _shownCourse = null;
        }
    }
}
