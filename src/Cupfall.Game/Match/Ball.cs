using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// The local player's golf ball: turns a stroke into an impulse and spin along the ball's facing, curves it
/// by the Magnus force while it moves, brings it to a clean rest once slow, and puts it back where it was
/// struck after it lands on ground tagged "Terrain". Keeps the stroke count and draws the aiming line.
/// </summary>
public sealed class Ball : Component
{
    public const string TerrainTag = "Terrain";

    /// <summary>How long a ball that landed on "Terrain" waits before it is put back.</summary>
    public const float TerrainPutBackSeconds = 1.2f;

    private static readonly LoopStatic<Ball> s_inst = new();

    private Rigidbody? rigidbody;
    private long hitStep;
    private int slowSteps;
    private readonly StuckBallWatch _stuck = new();

    /// <summary>The player's ball of the running course.</summary>
    public static Ball? Inst
    {
        get => s_inst.Value;
        set => s_inst.Value = value;
    }

    /// <summary>The stroke force of a full-length drag.</summary>
    public float MaxForce = BallPhysics.MaxForce;

    /// <summary>The force of the next stroke.</summary>
    public float BallForce;

    /// <summary>Spin impulse about the ball's own x axis at every stroke.</summary>
    public float backspin;

    /// <summary>Spin impulse about the ball's own y axis at every stroke.</summary>
    public float sideSpin;

    /// <summary>The aiming controller that belongs to this ball.</summary>
    public IShotAim? TR;

    /// <summary>Strength of the Magnus force; 0 or less switches it off.</summary>
    public float magnusConstant = 0.03f;

    /// <summary>The ball moves after a stroke; false again once it rests.</summary>
    public bool isHit;

    /// <summary>The direction marker shown while the player may aim.</summary>
    public GameObject? ui_direction;

    /// <summary>The floating name tag over the ball.</summary>
    public Label? PlayerNameTxt;

    /// <summary>Seat number of the player who owns the ball.</summary>
    public int ID;

    /// <summary>The ball has finished the course.</summary>
    public bool ISWin;

    /// <summary>Strokes on the current course.</summary>
    public int HitCounter;

    /// <summary>The ball's position at the last stroke attempt: where it is put back.</summary>
    public Vector3 Lastpos;

    /// <summary>The ball touched "Terrain" and waits to be put back.</summary>
    public bool IsballDead;

    /// <summary>The aiming line.</summary>
    public LineRenderer? Line;

    /// <summary>A real player's ball replaying that player's recorded round (<see cref="GhostInputs"/>): it rolls
    /// by exactly the player's ball's rules, but it is an opponent, not the local player's ball.</summary>
    public bool IsGhost;

    /// <summary>The inputs a ghost follows by fixed step.</summary>
    public RecordedInputs? GhostInputs;

    /// <summary>Play has begun (<see cref="StartBallPlay"/>): until then the shot input takes no stroke.</summary>
    public bool IsInPlay { get; private set; }

    /// <summary>The ball's own body, for tests and the shot input.</summary>
    public Rigidbody? Body => rigidbody;

    protected override void Awake()
    {
        if (!IsGhost && EngineObject.Live(Inst) is null)
        {
            Inst = this;
        }

        rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        ISWin = false;
        HitCounter = 0;
        // Before the first stroke a put-back returns the ball to where it starts.
        Lastpos = rigidbody?.Position ?? Transform.Position;
        ui_direction?.SetActive(false);
        if (TR is not null)
        {
            TR.cam = Camera.Main;
        }
    }

    /// <summary>Play begins: the aiming marker shows and the aiming controller grows into place.</summary>
    public void StartBallPlay()
    {
        IsInPlay = true;
        ui_direction?.SetActive(true);
        TR?.Transform.TweenScale(new Vector3(0.25f, 0.25f, 0.25f), 0.5f);
    }

    /// <summary>The shot input's release: strike with the power it measured.</summary>
    public void HitBallFromTregentryline()
    {
        BallForce = TR?.power ?? 0f;
        HitBall();
    }

    /// <summary>The shot input turns the ball to face <paramref name="heading"/> (degrees about +Y) while aiming.
    /// Noted for the recording: the physics takes the turn at its next step. While a recorded round is played
    /// again the ball takes its turns from the recording only.</summary>
    public void FaceHeading(float heading)
    {
        if (CanvasManager.Inst is { } match && EngineObject.Live(match)?.Playback is not null)
        {
            return;
        }

        ApplyFacing(heading);
        if (CanvasManager.Inst is { Recorder: { } recorder } course)
        {
            recorder.Turn(course.RoundStep, heading);
        }
    }

    /// <summary>The stroke the input asked for, with <see cref="BallForce"/> and the spins. A stroke while the
    /// ball still moves only notes where it is. While a recorded round is played again the input strikes nothing.</summary>
    public void HitBall()
    {
        if (CanvasManager.Inst is { } match && EngineObject.Live(match)?.Playback is not null)
        {
            return;
        }

        if (CanvasManager.Inst is { Recorder: { } recorder } course)
        {
            recorder.Strike(course.RoundStep, BallForce, backspin, sideSpin);
        }

        Stroke();
    }

    internal void ApplyFacing(float heading) => Transform.Rotation = Rotations.Heading(heading);

    internal void ApplyStroke(float force, float back, float side)
    {
        BallForce = force;
        backspin = back;
        sideSpin = side;
        Stroke();
    }

    private void Stroke()
    {
        if (IsballDead || ISWin)
        {
            return;
        }

        Lastpos = rigidbody?.Position ?? Transform.Position;
        if (isHit)
        {
            return;
        }

        HitCounter += 1;
        isHit = true;
        hitStep = Time.FixedStepCount;
        if (!IsGhost)
        {
            MatchSounds.Stroke(this, BallForce);
        }

        if (rigidbody is null)
        {
            return;
        }

        BallStroke.Strike(rigidbody, BallForce, backspin, sideSpin);
    }

    /// <summary>Sets the aiming line to exactly these two points.</summary>
    public void drawLine(Vector3 startPos, Vector3 endPos) => Line?.SetPositions([startPos, endPos]);

    /// <summary>Hides the aiming line.</summary>
    public void endLine() => Line?.PositionCount = 0;

    protected override void FixedUpdate()
    {
        if (IsGhost)
        {
            if (CanvasManager.Inst is { IsAlive: true } match)
            {
                GhostInputs?.ApplyDue(this, match.RoundStep);
            }
        }
        else if (CanvasManager.Inst is { Playback: { } playback } course && course.IsAlive)
        {
            playback.ApplyDue(this, course.RoundStep);
        }

        if (!isHit || ISWin || rigidbody is null)
        {
            return;
        }

        BallRules.Step(rigidbody, magnusConstant, Time.FixedStepCount, hitStep, ref isHit, ref slowSteps);
        if (!isHit || IsballDead)
        {
            _stuck.Reset();
            return;
        }

        if (_stuck.Step(rigidbody.Position, Time.FixedDeltaTime))
        {
            PutBackStuck(rigidbody);
        }
    }

    /// <summary>A ball stuck in one spot goes back to where it was struck, at rest, so the player can play on.</summary>
    private void PutBackStuck(Rigidbody body)
    {
        StuckBallWatch.Report(Loop, $"The player's ball '{GameObject.Name}'", body.Position, Lastpos);
        SetBallPos();
        isHit = false;
        slowSteps = 0;
        BallRules.Rest(body);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (ISWin || !collision.GameObject.CompareTag(TerrainTag))
        {
            return;
        }

        IsballDead = true;
        if (CanvasManager.Inst is { IsAlive: true } course)
        {
            course.AfterSteps(TerrainPutBackSeconds, () =>
            {
                if (IsAlive)
                {
                    SetBallPos();
                }
            });
        }
        else
        {
            Invoke(SetBallPos, TerrainPutBackSeconds);
        }
    }

    /// <summary>The put-back: still, at the place of the last stroke. Spin, <see cref="isHit"/> and drag stay
    /// as they are, so the ball comes to rest again by the step rules.</summary>
    public void SetBallPos()
    {
        IsballDead = false;
        if (rigidbody is null)
        {
            Transform.Position = Lastpos;
            return;
        }

        rigidbody.Velocity = Vector3.Zero;
        rigidbody.Position = Lastpos;
    }
}
