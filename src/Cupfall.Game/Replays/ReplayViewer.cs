using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Session;

namespace Cupfall.Game.Replays;

/// <summary>
/// Watches a kept match in the window: its courses one after another, each played again from its seed and the
/// player's inputs by fixed step, so it ends exactly where the match did. Pause, four speeds, a scrubber by
/// stroke (a jump plays the course again quickly from its start up to just before that stroke, the only way a
/// re-played course can be shown at a moment of it) and the match camera or a free orbit camera. Before any
/// course is played every one is checked against its recorded bundle hash: a changed course is said in one
/// line and nothing is played.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    /// <summary>Game time runs this many times faster while a jump plays up to its stroke.</summary>
    public const float FastForwardScale = 40f;

    /// <summary>A jump lands this many steps (0.6 s) before its stroke, so the stroke is seen leaving.</summary>
    public const int LeadSteps = 30;

    /// <summary>Real seconds between one course's end and the next one's start.</summary>
    public const float NextCourseSeconds = 2f;

    private static readonly LoopStatic<ReplayViewer> s_inst = new();

    private int _restoreMaxSteps = 5;
    private double _nextCourseAt = -1;
    private CanvasManager? _quietedCourse;
    private bool _courseShown;

    public static ReplayViewer? Inst => s_inst.Value;

    public MatchRecording? Match { get; private set; }

    public int RoundIndex { get; private set; }

    public RoundPlayback? Playback { get; private set; }

    public float Speed { get; private set; } = 1f;

    public bool IsPaused { get; private set; }

    public bool IsFreeCamera { get; private set; }

    /// <summary>The step a jump runs up to; null when none is under way.</summary>
    public int? SeekStep { get; private set; }

    /// <summary>What the viewer says: the course on show, the end, or why it cannot play.</summary>
    public string Status { get; private set; } = "";

    /// <summary>True once the last course ended where the match did.</summary>
    public bool IsFinished { get; private set; }

    internal ReplayHud? Hud { get; set; }

    /// <summary>The course of the replay now on screen, once its playback is in charge.</summary>
    public CanvasManager? Course => CanvasManager.Inst is { IsAlive: true } c && Playback is not null && c.Playback == Playback ? c : null;

    /// <summary>True while a course of the replay is being played on screen (its start sequence over).</summary>
    public bool IsPlayingCourse => Course is { IsPlaying: true };

    /// <summary>Opens the viewer on <paramref name="match"/> (replacing one already open).</summary>
    public static ReplayViewer Open(GameLoop loop, MatchRecording match)
    {
        if (Inst is { } open)
        {
            open.Shut();
        }

        var obj = new GameObject(loop, "ReplayViewer");
        GameObject.DontDestroyOnLoad(obj);
        var viewer = obj.AddComponent<ReplayViewer>();
        obj.AddComponent<OrbitCamera>();
        viewer.Match = match;
        viewer._restoreMaxSteps = loop.Time.MaxFixedStepsPerFrame;
        viewer.Hud = ReplayHud.Build(viewer);
        if (viewer.Problem() is { } problem)
        {
            viewer.Status = problem;
            loop.Log.Warning("Replay not played: " + problem);
        }
        else
        {
            viewer.BeginRound(0, null);
        }

        return viewer;
    }

    protected override void Awake() => s_inst.Set(Loop, this);

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        RestoreTime();
        RoundReplayer.End(Loop);
    }

    /// <summary>Why the match cannot be played as it was (a course changed, another version), in one line.</summary>
    private string? Problem()
    {
        if (GS.Inst is not { } session || Match is null || Match.Rounds.Count == 0)
        {
            return "The replay cannot be played here.";
        }

        foreach (var round in Match.Rounds)
        {
            if (RoundReplayer.CheckPlayable(session, round) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    public void TogglePause() => IsPaused = !IsPaused;

    public void SetSpeed(float speed) => Speed = speed;

    public void ToggleCamera() => IsFreeCamera = !IsFreeCamera;

    /// <summary>Jumps to just before stroke <paramref name="stroke"/> (0-based) of course <paramref name="round"/>.</summary>
    public void JumpToStroke(int round, int stroke)
    {
        if (Match is null || round < 0 || round >= Match.Rounds.Count)
        {
            return;
        }

        var strikes = Match.Rounds[round].StrikeSteps.ToList();
        var target = stroke >= 0 && stroke < strikes.Count ? Math.Max(0, strikes[stroke] - LeadSteps) : 0;
        JumpTo(round, target);
    }

    /// <summary>Jumps to step <paramref name="step"/> of course <paramref name="round"/>: onwards in the course on
    /// show, or from the start of the course again when it lies behind.</summary>
    public void JumpTo(int round, int step)
    {
        if (Match is null || Problem() is not null)
        {
            return;
        }

        IsFinished = false;
        _nextCourseAt = -1;
        if (round == RoundIndex && Course is { } course && Playback is { IsOver: false } && course.RoundStep <= step)
        {
            SeekStep = step;
            return;
        }

        BeginRound(round, step);
    }

    /// <summary>Leaves the replay for the lobby.</summary>
    public void Close()
    {
        Shut();
        Scenes.LoadScene(CupfallGame.LobbySceneIndex);
    }

    private void Shut()
    {
        RestoreTime();
        RoundReplayer.End(Loop);
        Destroy(GameObject);
    }

    private void BeginRound(int index, int? seek)
    {
        if (GS.Inst is not { } session || Match is null)
        {
            return;
        }

        var round = Match.Rounds[index];
        RoundIndex = index;
        SeekStep = seek;
        IsFinished = false;
        Status = CourseText(round);
        Playback = RoundReplayer.Begin(session, round);
        Hud?.RoundChanged();
    }

    private string CourseText(CourseRoundRecording round) =>
        $"Course {round.Course} · stage {round.Stage} of {Match!.Rounds.Count}";

    protected override void Update()
    {
        if (_courseShown && Scenes.ActiveScene.BuildIndex == CupfallGame.LobbySceneIndex)
        {
            // Left some other way (the pause menu's quit): the viewer goes with the course.
            Shut();
            return;
        }

        if (Course is { } course)
        {
            _courseShown = true;
            QuietLiveInput(course);
        }

        if (Playback is { IsOver: true } over && _nextCourseAt < 0 && !IsFinished && Status == CourseText(over.Round))
        {
            RoundOver(over);
        }

        if (_nextCourseAt >= 0 && Time.RealtimeSinceStartup >= _nextCourseAt)
        {
            _nextCourseAt = -1;
            BeginRound(RoundIndex + 1, null);
        }

        // While the next course loads, the one on screen stands still: a course still rolling would credit its
        // balls to the seats just set up for the next.
        var loading = Playback is { IsOver: false } && Course is null;
        var seeking = SeekStep is { } target && Playback is { IsOver: false } && (Course is not { } c || c.RoundStep < target);
        if (!seeking)
        {
            SeekStep = null;
        }

        Time.TimeScale = loading ? 0f : seeking ? FastForwardScale : IsPaused ? 0f : Speed;
        // A jump lands on its step: no frame runs past it.
        Time.MaxFixedStepsPerFrame = seeking && Course is { } shown ? Math.Clamp(SeekStep!.Value - shown.RoundStep, 1, 400) : seeking ? 400 : _restoreMaxSteps;
    }

    private void RoundOver(RoundPlayback over)
    {
        var verdict = RoundReplayer.Judge(over);
        if (!verdict.Faithful)
        {
            // Said plainly, and no further: what would follow would not be the match.
            Status = verdict.Problem ?? "The replay went another way than the match.";
            IsPaused = true;
            Loop.Log.Warning(Status);
            return;
        }

        if (RoundIndex + 1 < Match!.Rounds.Count)
        {
            Status = $"Course {over.Round.Course} ended where the match did ({verdict.PlayerStrokes} strokes). Next course…";
            _nextCourseAt = Time.RealtimeSinceStartup + NextCourseSeconds;
            return;
        }

        IsFinished = true;
        Status = Match.Place > 0
            ? $"The replay ended where the match did: place {Match.Place}, {Match.PlayerStrokes} strokes."
            : $"The replay ended where the match did: {Match.PlayerStrokes} strokes.";
    }

    /// <summary>The recording plays the ball: the pull-back and keyboard strokes are switched off on the course.</summary>
    private void QuietLiveInput(CanvasManager course)
    {
        if (_quietedCourse == course)
        {
            return;
        }

        _quietedCourse = course;
        foreach (var obj in Loop.AllObjects())
        {
            if (obj.GetComponent<TrajectoryController>() is { } aim)
            {
                aim.Enabled = false;
            }

            if (obj.GetComponent<KeyboardShot>() is { } keys)
            {
                keys.Enabled = false;
            }
        }
    }

    private void RestoreTime()
    {
        Time.TimeScale = 1f;
        Time.MaxFixedStepsPerFrame = _restoreMaxSteps;
    }
}
