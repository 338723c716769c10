using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// The local player's golf ball in a course. It counts the strokes, turns a stroke into an impulse, rolls by
/// <see cref="BallMotion"/>, and is put back where it was struck when it lands on "Terrain". The aiming input
/// sets its facing and <see cref="BallForce"/>, then calls <see cref="HitBall"/>.
/// </summary>
public sealed class Ball : Component
{
    public const string PlayerTag = "Ball";
    public const float TerrainPutBackSeconds = 1.2f;

    private static readonly LoopStatic<Ball> s_inst = new();

    public static Ball? Inst => s_inst.Value;

    private Rigidbody? rigidbody;

    public float MaxForce = 24f;
    public float BallForce;
    public float backspin;
    public float sideSpin;

    /// <summary>The aiming controller's object; it grows into view when play starts.</summary>
    public GameObject? TR;

    public float magnusConstant = 0.03f;
    public bool isHit;
    private long hitFrame;
    public GameObject? ui_direction;
    public Label? PlayerNameTxt;
    public int ID;
    public bool ISWin;
    public int HitCounter;
    public Vector3 Lastpos;
    public bool IsballDead;
    public LineRenderer? Line;

    public Rigidbody? Body => rigidbody;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }

        rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        ISWin = false;
        HitCounter = 0;
        ui_direction?.SetActive(false);
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>Play begins: the direction marker shows and the aiming controller grows into view.</summary>
    public void StartBallPlay()
    {
        ui_direction?.SetActive(true);
        TR?.Transform.TweenScale(new Vector3(0.25f), 0.5f);
    }

    /// <summary>Faces the ball along <paramref name="heading"/> and strikes it with <paramref name="force"/>, as the
    /// pull-back input does on release.</summary>
    public void Shoot(float heading, float force)
    {
        if (isHit || ISWin || IsballDead)
        {
            return;
        }

        var turn = Rotations.Heading(heading);
        if (rigidbody is { } body)
        {
            body.Rotation = turn;
        }
        else
        {
            Transform.Rotation = turn;
        }

        BallForce = force;
        HitBall();
    }

    public void HitBall()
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
        hitFrame = Time.FrameCount;
        if (rigidbody is { } body)
        {
            BallMotion.Strike(body, BallForce, backspin, sideSpin);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isHit || ISWin || rigidbody is not { } body)
        {
            return;
        }

        if (BallMotion.Step(body, magnusConstant, Time.FrameCount, hitFrame))
        {
            isHit = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Terrain") && !ISWin)
        {
            IsballDead = true;
            Invoke(SetBallPos, TerrainPutBackSeconds);
        }
    }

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
}
