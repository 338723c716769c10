using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The controller of one course during a match and the owner of its display. At first run it fills the
/// score board, flies the camera rig to the player's ball behind the ready banner, shows the go banner,
/// starts play and runs the stage timer. The stage ends when the timer reaches 0 or the sixth ball drops:
/// in stages 1 and 2 the next course loads, after stage 3 the result screen opens.
/// </summary>
public sealed partial class CanvasManager : Component
{
    public const int LastStage = 3;
    public const string SkyMaterialName = "2";

    private static readonly LoopStatic<CanvasManager> s_inst = new();

    /// <summary>The controller of the running course.</summary>
    public static CanvasManager? Inst => s_inst.Value;

    /// <summary>Parent of the floating name tags; hidden when the match ends.</summary>
    public GameObject? WorldSpaceCam;

    /// <summary>The score-board rows, rank 1 first; at least one per seat.</summary>
    public List<ScoreCell> scorecelllist = [];

    public Label? MyRanktxt;

    /// <summary>Seconds left in the stage.</summary>
    public int Timer;

    /// <summary>The countdown; its parent shows only from 10 s left.</summary>
    public Label? Timertxt;

    public CanvasGroup? Ready;
    public CanvasGroup? Go;

    /// <summary>Parent of the pause menu and of the result screen.</summary>
    public GameObject? Maincanvas;

    /// <summary>The camera controller's object, found at first run.</summary>
    public GameObject? Cam;

    public bool IsShowScore;

    /// <summary>The arrow on the score-board toggle.</summary>
    public GameObject? Arrow;

    private bool temp;

    public float Delay = 0.5f;

    /// <summary>The match has ended and the result screen is open.</summary>
    public bool IsGameFinished;

    /// <summary>Set once this course's stage has ended, so a late ball or timer cannot end it again while the
    /// next course loads.</summary>
    public bool IsStageEnded { get; private set; }

    /// <summary>True once the running course's stage has ended or the match is over: no more strokes.</summary>
    public static bool PlayIsOver => Inst is { IsStageEnded: true } or { IsGameFinished: true };

    /// <summary>The standings of this course, shown from its stage end (stages 1 and 2) until the next loads.</summary>
    public StageStandingsUI? Standings { get; private set; }

    /// <summary>True while the score toggle's arrow turns and further toggles are ignored.</summary>
    public bool IsToggleBusy => temp;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }

        // The course's steps count from here: the scene's bodies are made, none has stepped yet.
        _originStep = Time.FixedStepCount;
        Playback = RoundPlayback.Of(Loop);
        RoundSeed = Playback?.Round.Seed ?? GS.SessionRandom.Range(1, int.MaxValue);
    }

    protected override void Start()
    {
        Cam = Loop.FindComponent<CamController>()?.GameObject;
        MatchCameraRig.TakeOverStartView(Cam, Loop);
        UseSkyMaterial();
        StageStart.Note(GS.Inst);
        BeginRecording();
        PrewarmAnimations();
        SetScore(GS.Inst?.Players ?? []);
        Cam?.SetActive(false);
        Timer = MapUI.Inst?.TimeOutDuration ?? 0;
        StartRoutine(StartGameTimer());
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>Ends this course's stage: in stages 1 and 2 the course's standings, then the loading overlay and
    /// the next course; the result after stage 3. Once the match is finished, or this stage has already ended,
    /// nothing happens.</summary>
    public void StageEnd()
    {
        if (IsGameFinished || IsStageEnded)
        {
            return;
        }

        IsStageEnded = true;
        if (RoundEnded())
        {
            return;
        }

        if (GS.Inst is not { } session)
        {
            return;
        }

        if (session.Counter < LastStage)
        {
            MatchSounds.Play(this, SoundList.StageEnd);
            var standings = StageStandings.OfRunningCourse(session);
            var played = session.Counter;
            session.Counter += 1;
            var next = session.DrawNextCourse();
            WorldSpaceCam?.SetActive(false);
            Standings = StageStandingsUI.Show(Maincanvas?.Transform, played, standings, () =>
            {
                PreloaderTurn();
                session.LoadMatchCourse(next);
            });
        }
        else
        {
            SetResult();
        }
    }

    /// <summary>Hides the camera rig and covers the screen with the loading overlay.</summary>
    public void PreloaderTurn()
    {
        Cam?.SetActive(false);
        if (GS.Inst?.preloader is { } overlay)
        {
            Loop.Instantiate(overlay);
        }
    }

    /// <summary>Ends the match: the name tags go and the result screen opens over the course.</summary>
    public void SetResult()
    {
        IsGameFinished = true;
        if (GS.Inst is { } session)
        {
            MatchRecorder.MatchEnded(Loop, session.Players.FindIndex(p => !p.ISBot) + 1);
        }

        WorldSpaceCam?.SetActive(false);
        if (GS.Inst?.ResultUI is { } result)
        {
            Loop.Instantiate(result, Maincanvas?.Transform);
        }
        else
        {
            Log.Error("No result screen template: the match ends without one.");
        }
    }

    /// <summary>Starts the running course over: every ball at its start spot, the timer and start sequence
    /// again. The stage number stays; the seats' counters go back to where this stage began. Once the stage
    /// has ended (the next course loading, or the result open) there is nothing to start over.</summary>
    public void ResetBallPosition()
    {
        if (IsStageEnded || IsGameFinished)
        {
            return;
        }

        if (Playback is { } playback)
        {
            // The recorded round did not start over: this one has gone another way.
            IsStageEnded = true;
            playback.GoneAstray($"the player's ball went out of bounds at step {RoundStep}");
            return;
        }

        StageStart.MarkRestart();
        Scenes.LoadScene(Scenes.ActiveScene.Name);
    }

    /// <summary>The in-match buttons: "pause" opens the pause menu, "score" shows or hides the score board.</summary>
    public void OnPlayUIClick(string str)
    {
        switch (str)
        {
            case "pause":
                if (GS.Inst?.MenuUI is { } menu)
                {
                    Loop.Instantiate(menu, Maincanvas?.Transform);
                }

                break;
            case "score":
                ToggleScore();
                break;
        }
    }

    /// <summary>The match sky "2" goes up where the course brings no sky of its own: a themed course keeps its sky
    /// (a night course is not given a day sky).</summary>
    private void UseSkyMaterial()
    {
        var settings = Loop.FindComponent<RenderSettings>();
        if (settings?.Skybox is not null || Loop.Services.TryGet<ResourceMaterials>()?.Load(SkyMaterialName) is not { } sky)
        {
            return;
        }

        settings ??= GameObject.AddComponent<RenderSettings>();
        settings.Skybox = sky;
    }
}
