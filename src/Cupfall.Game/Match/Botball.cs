using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// A bot opponent's ball. Switched on when play starts, it plans on its own: it waits, spins round for show,
/// turns towards its current waypoint and strikes with a random force; it rolls by the same rules as the
/// player's ball and plans again each time it comes to rest, until the match is over.
/// </summary>
public sealed class Botball : Component
{
    public const float PlanWaitSeconds = 1.5f;
    public const float TerrainPutBackSeconds = 1.5f;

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
    public long hitFrame;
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
        StartRoutine(FindAngle());
    }

    /// <summary>Plans and makes one stroke: wait, spin for show, turn to the waypoint, strike.</summary>
    public IEnumerator<Wait?> FindAngle()
    {
        if (!IssfindAngle)
        {
            yield break;
        }

        IssfindAngle = false;
        yield return Wait.Seconds(PlanWaitSeconds);
        ui_direction?.SetActive(true);

        if (CurrentWaypoint() is not { } waypoint)
        {
            Log.Warning($"Bot {ID} has no waypoint {CurrentNumber} to aim at; it waits.");
            yield break;
        }

        var heading = BotAiming.TurnAngle(Transform.Position, waypoint.Transform.Position, Transform.Forward);
        var show = Random.Range(0, 360);
        TurnTo(show, Random.Range(0.5f, 1.5f)).OnComplete(() =>
            TurnTo(heading, Random.Range(0.5f, 1.5f)).OnComplete(StrikeTowardsWaypoint));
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
        hitFrame = Time.FrameCount;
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
        if (!isHit || rigidbody is not { } body)
        {
            return;
        }

        if (!BallRules.Step(body, magnusConstant, Time.FrameCount, hitFrame, ref isHit, ref slowSteps, rollDrag, rollAngularDrag))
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
            StartRoutine(FindAngle());
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(MatchTags.Terrain))
        {
            IsballDead = true;
            Invoke(SetBallPos, TerrainPutBackSeconds);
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

        var distance = Vector3.Distance(Transform.Position, waypoint.Transform.Position);
        HitBall(BotAiming.DrawForce(distance, waypoint.Tag, Random));
    }

    private Tween TurnTo(float heading, float seconds)
    {
        var t = Transform;
        return Loop.Tweens.To(GameObject, () => TweenExtensions.HeadingOf(t.Rotation), h => SetHeading(h), heading, seconds, Lerps.Heading);
    }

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
