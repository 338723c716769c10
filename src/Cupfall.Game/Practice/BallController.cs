using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Practice;

/// <summary>
/// The practice ball: drag away from it to aim (the strength follows the drag length), release to shoot;
/// it collects coins and gems, ends the attempt on "Out" and "Enemy", wins at the "Hole", and runs the
/// attempt's timer. The aiming flags are shared by the whole mode (the camera reads <see cref="isSelected"/>).
/// </summary>
public sealed partial class BallController : Component
{
    public const string HoleTag = "Hole";
    public const string CoinTag = "Coin";
    public const string GemsTag = "Gems";
    public const string OutTag = "Out";
    public const string EnemyTag = "Enemy";
    public const string TimesUp = "Time's up!";

    private static readonly LoopStatic<SharedFlags> s_flags = new();

    public Rigidbody? rb;
    public LineRenderer? Line;
    public GameObject? ui_direction;
    public GameObject? ui_selection;
    public Vector3 MouseEndPos;
    public Vector3 direction;
    public Vector2 ballScreenPos2d;
    public Vector2 MouseScreenPos2d;
    public float distance;
    public float maxDistance = 100f;
    public float shortHit = 0.2f;
    public float mediumHit = 0.4f;
    public float longHit = 0.7f;
    public float shoot;
    public float camAngle;
    public Label? TextPlayerScore;
    public Label? TextPlayerGems;
    public Label? TextLevelScore;
    public Label? TextLevelGems;
    public Label? TextTimer;
    public GameObject? gameoverScreen;
    public GameObject? levelCompletedScreen;
    public int score;
    public int gems;
    public int PlayerScore;
    public int PlayerGems;
    public int level;
    public int reward;
    public float totalTime = 60f;
    public float currentTime;
    public AudioSource? audioSource;
    public AudioClip? audioHit;
    public AudioClip? audioLevelComplete;

    private bool _pressedOnBall;
    private bool _timeUpScheduled;

    // Set when the ball drops into the cup: the course is won from then on, whatever comes due before the
    // won screen shows (a key, a contact's delayed loss, the clock).
    private bool _holed;
    private (float Minutes, float Seconds) _timerShown = (-1, -1);
    private string? _timerText;

    /// <summary>A shot is under way; no new aim or shot is accepted.</summary>
    public static bool isMoving
    {
        get => Flags.IsMoving;
        set => Flags.IsMoving = value;
    }

    /// <summary>The player is dragging to aim; the camera does not swing meanwhile.</summary>
    public static bool isSelected
    {
        get => Flags.IsSelected;
        set => Flags.IsSelected = value;
    }

    /// <summary>The aim angle relative to the camera's heading, in degrees.</summary>
    public static float angle
    {
        get => Flags.Angle;
        set => Flags.Angle = value;
    }

    /// <summary>The attempt has ended (lost or won).</summary>
    public static bool isGameOver
    {
        get => Flags.IsGameOver;
        set => Flags.IsGameOver = value;
    }

    /// <summary>The dotted path of the aimed shot, made when the ball starts.</summary>
    public ShotPreview? Preview { get; private set; }

    /// <summary>The stroke from the keyboard, made when the ball starts.</summary>
    public KeyboardStroke? Keyboard { get; private set; }

    public DragBands Bands => new(maxDistance, shortHit, mediumHit, longHit);

    protected override void Awake()
    {
        var store = Loop.Services.Get<IPreferences>();
        PlayerScore = store.GetInt(PlayerPreferences.highScoreKey, 0);
        PlayerGems = store.GetInt(PlayerPreferences.GemsKey, 0);
        level = LevelManager.currentLevel;
        reward = LevelManager.RewardFor(level);
        ShowTotals();
    }

    protected override void Start()
    {
        currentTime = totalTime;
        isGameOver = false;
        rb = GetComponent<Rigidbody>();
        Preview = ShotPreview.AddTo(this);
        Keyboard = KeyboardStroke.AddTo(this);
        FaceCamera();
        ui_direction?.SetActive(false);
        ui_selection?.SetActive(true);
    }

    protected override void Update()
    {
        UpdateTimer();

        // Checked every frame rather than every physics step, so a tap in a frame without a step still counts;
        // but, as a step's check would, not while game time stands still (paused, or the attempt over).
        if (Input.GetKeyDown(Key.O) && Time.TimeScale > 0 && !isGameOver)
        {
            GameOver();
        }

        UpdatePointer();
    }

    protected override void FixedUpdate()
    {
        if (isGameOver)
        {
            return;
        }

        if (rb is not null && rb.Velocity == Vector3.Zero)
        {
            isMoving = false;
            // While the player aims, the ball keeps the aim's heading: the step before the release would
            // otherwise turn it back to the camera and the shot would ignore the aim.
            if (!isSelected)
            {
                ui_selection?.SetActive(true);
                FaceCamera();
            }
        }
    }

    public void UpdateTimerUI()
    {
        if (TextTimer is null)
        {
            return;
        }

        var minutes = MathF.Floor(currentTime / 60f);
        var seconds = MathF.Floor(currentTime % 60f);
        // The clock shows whole seconds, so its text is made once a second rather than every frame.
        var shown = (minutes, seconds);
        if (shown == _timerShown && ReferenceEquals(TextTimer.Text, _timerText))
        {
            return;
        }

        _timerShown = shown;
        _timerText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        TextTimer.Text = _timerText;
    }

    private void UpdateTimer()
    {
        if (_holed)
        {
            return;
        }

        currentTime -= Time.DeltaTime;
        if (currentTime <= 0)
        {
            currentTime = 0;
            TextTimer?.Text = TimesUp;
            // Once: every later frame also finds the time run out, and a pile of delayed calls would wait
            // behind the stopped clock.
            if (!_timeUpScheduled)
            {
                _timeUpScheduled = true;
                LoseLater(LostReason.OutOfTime, 2f);
            }
        }
        else
        {
            UpdateTimerUI();
        }
    }

    /// <summary>The lost screen's line that says why, filled when the course is lost.</summary>
    public Label? lostReasonTxt;

    /// <summary>Why the course was lost: the first cause to come up counts.</summary>
    public string? lostReason;

    private void LoseLater(string reason, float seconds)
    {
        lostReason ??= reason;
        Invoke(GameOver, seconds);
    }

    public void GameOver()
    {
        if (_holed)
        {
            return;
        }

        lostReasonTxt?.Text = (lostReason ?? LostReason.GaveUp) + " Have another go!";
        isGameOver = true;
        gameoverScreen?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void LevelCompleted()
    {
        isGameOver = true;
        Time.TimeScale = 0f;
        TextLevelScore?.Text = score.ToString(CultureInfo.InvariantCulture);
        TextLevelGems?.Text = gems.ToString(CultureInfo.InvariantCulture);
        levelCompletedScreen?.SetActive(true);
        GameObject.SetActive(false);
    }

    public void drawLine(Vector3 startPos, Vector3 endPos) => Line?.SetPositions([startPos, endPos]);

    public void endLine() => Line?.PositionCount = 0;

    public void RestartScene() => PauseMenu.RestartScene();

    private void ShowTotals()
    {
        TextPlayerScore?.Text = PlayerScore.ToString(CultureInfo.InvariantCulture);
        TextPlayerGems?.Text = PlayerGems.ToString(CultureInfo.InvariantCulture);
    }

    private void FaceCamera()
    {
        if (Camera.Main is { } cam)
        {
            Transform.Rotation = Rotations.Heading(cam.Heading);
        }
    }

    private static SharedFlags Flags => s_flags.Value ??= new SharedFlags();

    private sealed class SharedFlags
    {
        public bool IsMoving;
        public bool IsSelected;
        public float Angle;
        public bool IsGameOver;
    }
}
