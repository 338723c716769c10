using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// A bot opponent's ball. Switched on when play starts, it plans on its own: it waits, spins round for show,
/// turns towards its current waypoint and strikes with a random force; it rolls by the same rules as the
/// player's ball and plans again each time it comes to rest, until the match is over. It plans by fixed steps
/// and draws from the course's seed, so a course played again with the same seed plays its bots the same.
/// </summary>
public sealed class Botball : Component
{
    public const float PlanWaitSeconds = 1.5f;
    public const float TerrainPutBackSeconds = 1.5f;

    /// <summary>The wait before a stroke, and the least and most steps of each turn (0.5 to 1.5 s).</summary>
    public const int PlanWaitSteps = 75;
    public const int TurnStepsMin = 25;
    public const int TurnStepsMax = 75;

    private enum PlanPhase
    {
        Idle,
        Waiting,
        Showing,
        Turning,
    }

    private PlanPhase _plan;
    private int _phaseStep;
    private float _fromHeading;
    private float _showHeading;
    private float _aimHeading;
    private int _showSteps;
    private int _turnSteps;
    private RandomSource? _random;

    private Rigidbody? rigidbody;
    private int slowSteps;
    private readonly StuckBallWatch _stuck = new();

    // The drags the template rolls with; each rest restores them.
    private float rollDrag = BallPhysics.Drag;
    private float rollAngularDrag = BallPhysics.AngularDrag;

    public float backspin;
    public float sideSpin;

    /// <summary>Index into the course's waypoints of the one to aim at.</summary>
    public int CurrentNumber;

    public int ID;
    public float magnusConstant = 0.03f;
    public bool isHit;
    public long hitStep;
    public GameObject? ui_direction;
    public Label? PlayerNameTxt;
    public int HitCounter;
    public Vector3 Lastpos;
    public bool IsballDead;
    public bool IssfindAngle = true;

    public Rigidbody? Body => rigidbody;

    private static bool MatchIsOver => CanvasManager.Inst is { IsGameFinished: true } or { IsStageEnded: true };

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody is not null)
        {
            rollDrag = rigidbody.Drag;
            rollAngularDrag = rigidbody.AngularDrag;
        }
    }

    protected override void Start()
    {
        HitCounter = 0;
        Lastpos = rigidbody?.Position ?? Transform.Position;
        // Every draw of this bot comes from the course's seed, so a recorded round plays its bots again exactly.
        _random = new RandomSource(unchecked((CanvasManager.Inst?.RoundSeed ?? Loop.Random.Seed) + (ID * 7919)));
        // Switched on as play starts: the plan counts from that step, whenever this first run comes.
        BeginPlan(CanvasManager.Inst is { IsPlaying: true } match ? match.PlayStartedStep : RoundStep);
    }

    private int RoundStep => CanvasManager.Inst?.RoundStep ?? (int)Time.FixedStepCount;

    /// <summary>Starts planning a stroke at <paramref name="step"/>: wait, spin for show, turn to the waypoint,
    /// strike; each phase by fixed steps, so the stroke leaves on the same step at any frame rate.</summary>
    private void BeginPlan(int step)
    {
        if (!IssfindAngle)
        {
            return;
        }

        IssfindAngle = false;
        _plan = PlanPhase.Waiting;
        _phaseStep = step;
    }

    private void StepPlan(int step)
    {
        switch (_plan)
        {
            case PlanPhase.Waiting when step >= _phaseStep + PlanWaitSteps:
                ui_direction?.SetActive(true);
                if (CurrentWaypoint() is not { } waypoint)
                {
                    Log.Warning($"Bot {ID} has no waypoint {CurrentNumber} to aim at; it waits.");
                    _plan = PlanPhase.Idle;
                    return;
                }

                var facing = Vector3.Transform(Vector3.UnitZ, BodyRotation);
                _aimHeading = BotAiming.TurnAngle(BodyPosition, waypoint.Transform.Position, facing);
                _fromHeading = TweenExtensions.HeadingOf(BodyRotation);
                var random = _random ??= new RandomSource(ID);
                _showHeading = random.Range(0, 360);
                _showSteps = random.Range(TurnStepsMin, TurnStepsMax + 1);
                _turnSteps = random.Range(TurnStepsMin, TurnStepsMax + 1);
                _plan = PlanPhase.Showing;
                _phaseStep = step;
                break;
            case PlanPhase.Showing:
                if (Turn(step, _showHeading, _showSteps))
                {
                    _fromHeading = _showHeading;
                    _plan = PlanPhase.Turning;
                    _phaseStep = step;
                }

                break;
            case PlanPhase.Turning:
                if (Turn(step, _aimHeading, _turnSteps))
                {
                    _plan = PlanPhase.Idle;
                    StrikeTowardsWaypoint();
                }

                break;
        }
    }

    /// <summary>Turns the resting ball towards <paramref name="to"/> for this step; true once it faces it.</summary>
    private bool Turn(int step, float to, int steps)
    {
        var t = Math.Clamp((step - _phaseStep) / (float)Math.Max(1, steps), 0f, 1f);
        SetHeading(t >= 1 ? to : Lerps.Heading(_fromHeading, to, t));
        return t >= 1;
    }

    /// <summary>Strikes with the integer <paramref name="Force"/> along the ball's facing, with the configured spin.</summary>
    public void HitBall(int Force)
    {
        Lastpos = rigidbody?.Position ?? Transform.Position;
        if (isHit)
        {
            return;
        }

        ui_direction?.SetActive(false);
        isHit = true;
        hitStep = Time.FixedStepCount;
        HitCounter += 1;
        if (rigidbody is { } body)
        {
            BallStroke.Strike(body, Force, backspin, sideSpin);
        }
    }

    /// <summary>Puts the ball back where it was last struck.</summary>
    public void SetBallPos()
    {
        IsballDead = false;
        if (rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.Position = Lastpos;
        }
        else
        {
            Transform.Position = Lastpos;
        }
    }

    protected override void FixedUpdate()
    {
        StepPlan(RoundStep);
        if (!isHit || rigidbody is not { } body)
        {
            return;
        }

        if (!BallRules.Step(body, magnusConstant, Time.FixedStepCount, hitStep, ref isHit, ref slowSteps, rollDrag, rollAngularDrag))
        {
            if (IsballDead)
            {
                _stuck.Reset();
                return;
            }

            if (!_stuck.Step(body.Position, Time.FixedDeltaTime))
            {
                return;
            }

            // Stuck in one spot: back to where it was struck, at rest, and it plans its next stroke from there.
            StuckBallWatch.Report(Loop, $"Bot {ID}'s ball", body.Position, Lastpos);
            SetBallPos();
            isHit = false;
            slowSteps = 0;
            BallRules.Rest(body, rollDrag, rollAngularDrag);
        }

        _stuck.Reset();

        IssfindAngle = true;
        if (!MatchIsOver)
        {
            BeginPlan(RoundStep);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(MatchTags.Terrain))
        {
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
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var count = MapUI.Inst?.TargetList.Count ?? 0;
        CurrentNumber = WaypointTags.NextIndex(other.GameObject.Tag, CurrentNumber, count);
    }

    private GameObject? CurrentWaypoint() =>
        MapUI.Inst is { } map && CurrentNumber >= 0 && CurrentNumber < map.TargetList.Count
            ? EngineObject.Live(map.TargetList[CurrentNumber])
            : null;

    private void StrikeTowardsWaypoint()
    {
        if (CurrentWaypoint() is not { } waypoint)
        {
            return;
        }

        var distance = Vector3.Distance(BodyPosition, waypoint.Transform.Position);
        HitBall(BotAiming.DrawForce(distance, waypoint.Tag, _random ??= new RandomSource(ID)));
    }

    // The body's own pose: the drawn transform lags between steps by the frame's blend.
    private Vector3 BodyPosition => rigidbody?.Position ?? Transform.Position;

    private Quaternion BodyRotation => rigidbody?.Rotation ?? Transform.Rotation;

    private void SetHeading(float degrees)
    {
        var turn = Rotations.Heading(degrees);
        if (rigidbody is { } body)
        {
            body.Rotation = turn;
        }
        else
        {
            Transform.Rotation = turn;
        }
    }
}
