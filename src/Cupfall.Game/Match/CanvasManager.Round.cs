using Cupfall.Engine.Core;
using Cupfall.Game.Recording;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The course as a round of fixed steps. Everything that moves a ball or changes a counter happens on a
/// fixed step counted from the scene's first one: play starts at <see cref="PlayStartStep"/>, the stage
/// clock loses a second every <see cref="StepsPerSecond"/> steps, and delayed put-backs run from
/// <see cref="Timers"/>. So the same seed and the same inputs by step end the course in the same place at
/// any frame rate, which is what lets a round be recorded and played again.
/// </summary>
public sealed partial class CanvasManager
{
    /// <summary>The ready banner's wait, the fly-in and the go banner: play starts 3.2 s into the course.</summary>
    public const int PlayStartStep = 160;

    public const int StepsPerSecond = 50;

    private long _originStep;
    private int _playSteps;

    /// <summary>Fixed steps of this course run so far (during a step, the ones before it).</summary>
    public int RoundStep => (int)(Time.FixedStepCount - _originStep);

    /// <summary>The seed every bot of this course draws from.</summary>
    public int RoundSeed { get; private set; }

    /// <summary>Work that moves balls later in the course, by fixed step.</summary>
    public StepTimers Timers { get; } = new();

    /// <summary>The recorded round being played again on this course; null in a match.</summary>
    public RoundPlayback? Playback { get; private set; }

    /// <summary>The recording of this course's inputs; null when it is not recorded (played again, or not a
    /// course from a bundle).</summary>
    public RoundRecorder? Recorder { get; private set; }

    /// <summary>Runs <paramref name="work"/> <paramref name="seconds"/> later, on the fixed step that is due then.</summary>
    public void AfterSteps(float seconds, Action work) =>
        Timers.After(RoundStep, StepTimers.Steps(seconds, Time.FixedDeltaTime), work);

    /// <inheritdoc cref="StepTimers.After(int, int, Action{object}, object)"/>
    public void AfterSteps(float seconds, Action<object> work, object state) =>
        Timers.After(RoundStep, StepTimers.Steps(seconds, Time.FixedDeltaTime), work, state);

    protected override void FixedUpdate()
    {
        var step = RoundStep;
        if (!IsPlaying && !IsStageEnded && step >= PlayStartStep)
        {
            BeginPlay();
        }

        Timers.Run(step);
        if (IsPlaying && !IsStageEnded && !IsGameFinished && ++_playSteps % StepsPerSecond == 0)
        {
            TickSecond();
        }
    }

    /// <summary>The step play started on.</summary>
    public int PlayStartedStep { get; private set; }

    private void BeginPlay()
    {
        IsPlaying = true;
        PlayStartedStep = RoundStep;
        Ball.Inst?.StartBallPlay();
        MapUI.Inst?.Botenable();
    }

    /// <summary>One second of the stage clock: the countdown shows from 10 s left, and at 0 the stage ends.</summary>
    private void TickSecond()
    {
        Timer -= 1;
        if (Timer <= CountdownFrom && Timertxt is { } countdown)
        {
            countdown.Transform.Parent?.GameObject.SetActive(true);
            countdown.Text = Math.Max(Timer, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (Timer is > 0 and <= TickFrom)
        {
            MatchSounds.Play(this, SoundList.Tick);
        }

        if (Timer <= 0)
        {
            StageEnd();
        }
    }

    private void BeginRecording()
    {
        if (Playback is not null || GS.Inst is not { } session)
        {
            return;
        }

        var course = session.CourseOnShow;
        if (course is null || course.SceneName != Scenes.ActiveScene.Name || course.Hash() is not { } hash)
        {
            // A course built in code, or one whose file has gone: it could not be played again.
            MatchRecorder.RoundLost(Loop);
            return;
        }

        var me = session.Players.FirstOrDefault(p => !p.ISBot);
        Recorder = new RoundRecorder(session.Counter, course.Number, hash, RoundSeed, me?.ID ?? 0, Counters(session),
            [.. session.SeatedGhosts.Values.OrderBy(g => g.Seat)]);
    }

    /// <summary>The stage has ended: notes how, for the recording or the playback. True when the course is being
    /// played again, so nothing follows it.</summary>
    private bool RoundEnded()
    {
        var outcome = Outcome();
        if (Playback is { } playback)
        {
            playback.Finish(outcome);
            return true;
        }

        if (Recorder is { } recorder)
        {
            var round = recorder.Finish(outcome);
            MatchRecorder.RoundEnded(Loop, round);
            // The finished course goes to the game server (queued in the data folder until it answers). Played
            // against real players' rounds, it names them, and the server seats the same rounds from its store.
            if (EngineObject.Live(Services.RealPlayers.RealPlayersClient.Inst) is { Address: not null } server && GS.Inst is { } session)
            {
                server.Submit(session._Playerinfo.Username, round);
            }
        }

        return false;
    }

    /// <summary>Leaves this course to run out unseen: from now on nothing on it counts (a replay is about to
    /// seat the next course, and this one must not credit its balls to those seats).</summary>
    public void Abandon() => IsStageEnded = true;

    /// <summary>Every seat's counters and every ball on the course, as they are at this step.</summary>
    public RoundOutcome Outcome()
    {
        var balls = new List<BallSpot>();
        if (MapUI.Inst is { } map)
        {
            if (EngineObject.Live(map.ball) is { GameObject.ActiveInHierarchy: true } mine)
            {
                balls.Add(new BallSpot($"seat {mine.ID}", mine.Body?.Position ?? mine.Transform.Position, mine.HitCounter));
            }

            foreach (var bot in map.Bots)
            {
                if (EngineObject.Live(bot) is not { ActiveInHierarchy: true } live)
                {
                    continue;
                }

                if (live.GetComponent<Botball>() is { } brain)
                {
                    balls.Add(new BallSpot($"seat {brain.ID}", brain.Body?.Position ?? live.Transform.Position, brain.HitCounter));
                }
                else if (live.GetComponent<Ball>() is { IsGhost: true } ghost)
                {
                    // A real player's ball replaying its round sits in a bot's seat.
                    balls.Add(new BallSpot($"seat {ghost.ID}", ghost.Body?.Position ?? live.Transform.Position, ghost.HitCounter));
                }
            }
        }

        return new RoundOutcome(RoundStep, GS.Inst is { } session ? Counters(session) : [], balls);
    }

    private static List<SeatCounters> Counters(GS session) =>
        session.Players.Select(p => new SeatCounters(p.ID, p.ISBot, p.ScoreData?.HitCounter ?? 0, p.ScoreData?.WinCounter ?? 0)).ToList();
}
