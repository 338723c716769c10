using System.Numerics;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Physics;
using Cupfall.Game;
using Cupfall.Game.Match;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Bench;

/// <summary>
/// A real course's physics, twice: the engine's world (the course's colliders and triggers loaded from its
/// bundle, balls made as the match makes them) and a bare Jitter2 world holding copies of the same solid bodies
/// and balls. Both are stepped alike: every few seconds each ball goes back to a start spot and is struck
/// along its own angle, so the balls keep rolling over the course's floors, walls and triggers.
/// </summary>
internal sealed class CoursePhysics : IDisposable
{
    public const float Dt = 0.02f;
    // Often enough that the balls are rolling in most steps: the course's greens stop a ball within a few seconds.
    private const int StrikeEvery = 60;
    private const float StrikeSpeed = 6f;

    private readonly GameLoop _loop;
    private readonly PhysicsWorld _engine;
    private readonly Rigidbody[] _balls;
    private readonly Vector3[] _spots;
    private readonly World _bare;
    private readonly RigidBody[] _bareBalls;
    private int _engineSteps;
    private int _bareSteps;

    public CoursePhysics(int course, int balls)
    {
        _loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog() });
        var registry = EngineSceneKinds.Register(new SceneRegistry());
        CourseKinds.Register(registry);
        _loop.Services.Add(registry);
        MatchLayers.Define();
        var bundle = AssetBundle.LoadFromFile(CourseLoad.BundlePath(course), registry);
        _loop.Scenes.LoadScene(bundle.PrepareScene(bundle.GetAllScenePaths()[0]));
        _loop.Tick();
        _loop.Tick();
        var map = MapUI.Inst ?? throw new InvalidOperationException($"g{course} has no course map");
        _spots = [.. new[] { map.Myplayerref }.Concat(map.Otherplayerreflist).OfType<Transform>().Select(t => t.Position + new Vector3(0, BallPhysics.Radius + 0.02f, 0))];
        if (_spots.Length == 0)
        {
            throw new InvalidOperationException($"g{course} has no start spots");
        }

        _engine = PhysicsWorld.For(_loop);
        _balls = new Rigidbody[balls];
        for (var i = 0; i < balls; i++)
        {
            _balls[i] = MakeBall(i);
        }

        Triggers = _loop.AllObjects().SelectMany(o => o.Components.OfType<Collider>()).Count(c => c.IsTrigger && c.IsActiveAndEnabled);
        _engine.Step(Dt);
        (_bare, _bareBalls) = BareCopy();
    }

    public int Triggers { get; }

    public int Bodies => _engine.BodyCount;

    /// <summary>The balls' mean speed over the steps so far, in the engine's world: near zero means the steps
    /// measured were of balls at rest.</summary>
    public float EngineSpeed => _engineSpeed / Math.Max(1, _engineSteps * _balls.Length);

    public float BareSpeed => _bareSpeed / Math.Max(1, _bareSteps * _bareBalls.Length);

    private float _engineSpeed;
    private float _bareSpeed;

    public void EngineStep()
    {
        if (_engineSteps++ % StrikeEvery == 0)
        {
            for (var i = 0; i < _balls.Length; i++)
            {
                _balls[i].Position = Spot(i);
                _balls[i].AngularVelocity = Vector3.Zero;
                _balls[i].Velocity = Strike(i, _engineSteps);
            }
        }

        _engine.Step(Dt);
        foreach (var b in _balls)
        {
            _engineSpeed += b.Velocity.Length();
        }
    }

    public void BareStep()
    {
        if (_bareSteps++ % StrikeEvery == 0)
        {
            for (var i = 0; i < _bareBalls.Length; i++)
            {
                var b = _bareBalls[i];
                b.Position = ToJ(Spot(i));
                b.AngularVelocity = JVector.Zero;
                b.Velocity = ToJ(Strike(i, _bareSteps));
                b.SetActivationState(true);
            }
        }

        _bare.Step(Dt, false);
        foreach (var b in _bareBalls)
        {
            _bareSpeed += b.Velocity.Length();
        }
    }

    private Vector3 Spot(int i) => _spots[i % _spots.Length] + new Vector3((i / _spots.Length) * 0.07f, 0, 0);

    private static Vector3 Strike(int i, int step)
    {
        var angle = (step / StrikeEvery * 37 + i * 53) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * StrikeSpeed;
    }

    private Rigidbody MakeBall(int i)
    {
        var o = new GameObject(_loop, $"Ball{i}") { Layer = MatchLayers.BallLayer };
        o.Transform.Position = Spot(i);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = BallPhysics.Radius;
        sphere.Material = BallPhysics.BallMaterial;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = BallPhysics.Mass;
        body.Drag = BallPhysics.Drag;
        body.AngularDrag = BallPhysics.AngularDrag;
        return body;
    }

    /// <summary>A world as a program on Jitter2 alone would hold the course: the same solid shapes, bodies and
    /// balls, the same solver settings, and only the filter that keeps balls from meeting (the match's rule).</summary>
    private (World World, RigidBody[] Balls) BareCopy()
    {
        var ballBodies = new HashSet<RigidBody>();
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, Gravity = _engine.Jitter.Gravity };
        world.BroadPhaseFilter = new NoBallPairs(ballBodies);
        var triggerShapes = _loop.AllObjects().SelectMany(o => o.Components.OfType<Collider>()).Where(c => c.IsTrigger).SelectMany(c => c.Shapes).ToHashSet();
        var balls = new RigidBody[_balls.Length];
        foreach (var source in _engine.Jitter.RigidBodies)
        {
            var shapes = source.Shapes.Where(s => !triggerShapes.Contains(s)).Select(Copy).ToArray();
            if (shapes.Length == 0)
            {
                continue;
            }

            var body = world.CreateRigidBody();
            body.Position = source.Position;
            body.Orientation = source.Orientation;
            var isStatic = source.MotionType == MotionType.Static;
            body.AddShapes(shapes, isStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            body.Friction = source.Friction;
            body.Restitution = source.Restitution;
            body.MotionType = source.MotionType;
            if (!isStatic)
            {
                body.EnableCcd = false;
                body.AffectedByGravity = source.AffectedByGravity;
                body.SetMassInertia(source.Mass);
                body.Damping = source.Damping;
            }

            var ball = Array.FindIndex(_balls, b => b.Body!.Jitter == source);
            if (ball >= 0)
            {
                balls[ball] = body;
                ballBodies.Add(body);
            }
        }

        return (world, balls);
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name}"),
    };

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private sealed class NoBallPairs(HashSet<RigidBody> balls) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || !balls.Contains(sa.RigidBody) || !balls.Contains(sb.RigidBody);
    }

    public void Dispose()
    {
        _bare.Dispose();
        _loop.Dispose();
    }
}
