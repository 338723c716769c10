using System.Numerics;
using Cupfall.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

/// <summary>What one foreseen roll did: how many steps it ran, the step of its first bounce off a side (a wall,
/// a block) or -1, the collider that ended it (see <see cref="RollPreview.Of"/>) and whether it came to rest.</summary>
public readonly record struct RollOutcome(int Steps, int FirstBounce, Collider? EndedOn, bool CameToRest);

/// <summary>
/// A copy of the physics world for foreseeing one body's roll: the solid colliders its layer meets (moving ones
/// stood still where they are when a roll starts) and a stand-in with the body's shape, mass, drag and
/// surfaces, stepped alone in a world of its own with the same solver, surface rules and rolling resistance as
/// the loop's world, so the real world never moves. Made once (it copies every shape) and rolled as often as the
/// aim changes; <see cref="IsStale"/> tells when colliders came or went since.
/// </summary>
public sealed class RollPreview : IDisposable
{
    // A contact whose normal leans further from straight up than this is a side, not the ground.
    private const float GroundNormalY = 0.7f;

    private readonly PhysicsWorld _source;
    private readonly Rigidbody _body;
    private readonly World _world;
    private readonly Dictionary<ulong, Collider> _colliders = [];
    private readonly List<(PhysicsBody Source, RigidBody Copy)> _movers = [];
    private readonly List<Collider> _endTriggers = [];
    private readonly Func<Collider, bool>? _endsRoll;
    private readonly int _version;
    private readonly List<IDynamicTreeProxy> _query = [];
    private RigidBody? _ball;
    private List<Vector3>? _path;
    private float _dt;
    private float _restSpeed;
    private float _radius = 1e-3f;
    private int _stepsLeft;
    private int _step;
    private int _firstBounce;
    private Collider? _endedOn;
    private bool _rested;
    private bool _disposed;

    private RollPreview(PhysicsWorld source, Rigidbody body, Func<Collider, bool>? endsRoll)
    {
        _source = source;
        _body = body;
        _endsRoll = endsRoll;
        _version = source.ShapeVersion;
        _world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, Gravity = source.Jitter.Gravity };
    }

    /// <summary>A copy of <paramref name="body"/>'s world around it. A roll ends where the stand-in touches a
    /// collider, or enters a trigger, for which <paramref name="endsRoll"/> says so (a cup, water, the rough).</summary>
    public static RollPreview Of(Rigidbody body, Func<Collider, bool>? endsRoll = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Body is not { } own)
        {
            throw new InvalidOperationException($"'{body.Name}' is not in the physics world");
        }

        var world = PhysicsWorld.For(body.Loop);
        var preview = new RollPreview(world, body, endsRoll);
        preview.CopySurroundings(own);
        return preview;
    }

    /// <summary>True once colliders joined or left the world since the copy was made, or the world is gone.</summary>
    public bool IsStale => _disposed || _source.IsReleased || _source.ShapeVersion != _version;

    private void CopySurroundings(PhysicsBody own)
    {
        var layer = own.Owner.Layer;
        foreach (var b in _source.Bodies)
        {
            if (b == own || b.Rigidbody is { IsKinematic: false })
            {
                continue;
            }

            RigidBody? copy = null;
            foreach (var c in b.Colliders)
            {
                if (!_source.Layers.Collides(layer, c.GameObject.Layer))
                {
                    continue;
                }

                if (c.IsTrigger)
                {
                    if (_endsRoll?.Invoke(c) == true)
                    {
                        _endTriggers.Add(c);
                    }

                    continue;
                }

                copy ??= NewStaticLike(b);
                AddShapesOf(copy, c, MassInertiaUpdateMode.Preserve);
            }

            if (copy is not null && !b.IsStatic)
            {
                _movers.Add((b, copy));
            }
        }
    }

    private RigidBody NewStaticLike(PhysicsBody b)
    {
        var copy = _world.CreateRigidBody();
        copy.Position = b.Jitter.Position;
        copy.Orientation = b.Jitter.Orientation;
        copy.Friction = b.Jitter.Friction;
        copy.Restitution = b.Jitter.Restitution;
        return copy;
    }

    /// <summary>Adds fresh shapes of <paramref name="c"/> and gives back how far they reach across (half the
    /// widest side of their box), which tells the rolling spin of a ball.</summary>
    private float AddShapesOf(RigidBody copy, Collider c, MassInertiaUpdateMode mode)
    {
        var shapes = c.BuildShapes();
        var reach = 0f;
        foreach (var s in shapes)
        {
            _colliders[s.ShapeId] = c;
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            reach = MathF.Max(reach, MathF.Max(box.Max.X - box.Min.X, box.Max.Y - box.Min.Y) * 0.5f);
        }

        copy.AddShapes(shapes, mode);
        if (mode == MassInertiaUpdateMode.Preserve)
        {
            copy.MotionType = MotionType.Static;
        }

        return reach;
    }

    /// <summary>Rolls the stand-in from where the body is, at rest, given <paramref name="velocity"/> at once (as
    /// a velocity change would), for up to <paramref name="seconds"/> of steps of <paramref name="dt"/>, and
    /// puts its position after every step into <paramref name="path"/> (cleared first). The roll stops early when
    /// the stand-in is slower than <paramref name="restSpeed"/> (rolling: spin below that over the radius) or
    /// reaches a collider that ends it.</summary>
    public RollOutcome Roll(Vector3 velocity, float seconds, float dt, float restSpeed, List<Vector3> path)
    {
        Begin(velocity, seconds, dt, restSpeed, path);
        Continue(int.MaxValue);
        return Outcome;
    }

    /// <summary>Starts a roll as <see cref="Roll"/> does, without stepping it yet: <see cref="Continue"/> steps it
    /// a share at a time, so a frame can spend a bounded time on it.</summary>
    public void Begin(Vector3 velocity, float seconds, float dt, float restSpeed, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dt);
        path.Clear();
        _path = path;
        _dt = dt;
        _restSpeed = restSpeed;
        _stepsLeft = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        _step = 0;
        _firstBounce = -1;
        _endedOn = null;
        _rested = false;
        if (_body.Body is not { } own || IsStale)
        {
            _stepsLeft = 0;
            return;
        }

        foreach (var (source, copy) in _movers)
        {
            copy.Position = source.Jitter.Position;
            copy.Orientation = source.Jitter.Orientation;
        }

        var ball = NewBall(own, dt, out _radius);
        ball.Velocity = velocity.ToJ();
    }

    /// <summary>True once the roll begun last has ended (its time ran out, it rested or something ended it).</summary>
    public bool IsDone => _stepsLeft <= 0;

    /// <summary>What the roll has done so far.</summary>
    public RollOutcome Outcome => new(_path?.Count ?? 0, _firstBounce, _endedOn, _rested);

    /// <summary>Steps the roll begun last by at most <paramref name="maxSteps"/> steps; true when it has ended.</summary>
    public bool Continue(int maxSteps)
    {
        if (_ball is not { } ball || _path is not { } path || IsStale)
        {
            _stepsLeft = 0;
            return true;
        }

        var gravity = _world.Gravity;
        for (var n = 0; n < maxSteps && _stepsLeft > 0; n++, _step++)
        {
            _world.Step(_dt, false);
            PhysicsWorld.SlowRolling(ball, gravity, _colliders, _dt);
            path.Add(ball.Position.ToV());
            _endedOn ??= TriggerReached(ball);
            _stepsLeft--;
            if (_endedOn is not null)
            {
                _stepsLeft = 0;
            }
            else if (ball.Velocity.Length() < _restSpeed && ball.AngularVelocity.Length() < _restSpeed / _radius)
            {
                _rested = true;
                _stepsLeft = 0;
            }
        }

        return IsDone;
    }

    private RigidBody NewBall(PhysicsBody own, float dt, out float radius)
    {
        if (_ball is not null)
        {
            // A fresh stand-in each roll: contacts kept from the last roll would make this one differ.
            foreach (var s in _ball.Shapes)
            {
                _colliders.Remove(s.ShapeId);
            }

            _world.Remove(_ball);
        }

        var ball = _world.CreateRigidBody();
        ball.Position = own.Jitter.Position;
        ball.Orientation = own.Jitter.Orientation;
        radius = 1e-3f;
        foreach (var c in own.Colliders)
        {
            if (!c.IsTrigger)
            {
                radius = MathF.Max(radius, AddShapesOf(ball, c, MassInertiaUpdateMode.Update));
            }
        }

        ball.Friction = own.Jitter.Friction;
        ball.Restitution = own.Jitter.Restitution;
        _body.CopySettingsTo(ball);
        ball.Damping = _body.DampingFor(dt);
        ball.BeginCollide += OnBeginCollide;
        _ball = ball;
        return ball;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!PhysicsWorld.Resolve(_colliders, arbiter, out var a, out var b))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        data.Friction = PhysicMaterial.CombineFriction(a.MaterialOrDefault, b.MaterialOrDefault);
        var other = arbiter.Body1 == _ball ? b : a;
        if (_endsRoll?.Invoke(other) == true)
        {
            _endedOn ??= other;
        }

        if (_firstBounce < 0 && (data.UsageMask & ContactData.MaskContact0) != 0 && MathF.Abs(data.Contact0.Normal.Y) < GroundNormalY)
        {
            _firstBounce = _step;
        }
    }

    private Collider? TriggerReached(RigidBody ball)
    {
        if (_endTriggers.Count == 0)
        {
            return null;
        }

        foreach (var shape in ball.Shapes)
        {
            foreach (var trigger in _endTriggers)
            {
                if (trigger.Body is not { } tb)
                {
                    continue;
                }

                foreach (var ts in trigger.Shapes)
                {
                    var a = shape.WorldBoundingBox;
                    var t = ts.WorldBoundingBox;
                    if (a.Max.X < t.Min.X || a.Min.X > t.Max.X || a.Max.Y < t.Min.Y || a.Min.Y > t.Max.Y || a.Max.Z < t.Min.Z || a.Min.Z > t.Max.Z)
                    {
                        continue;
                    }

                    if (NarrowPhase.Overlap(ts, shape, tb.Jitter.Orientation, ball.Orientation, tb.Jitter.Position, ball.Position))
                    {
                        return trigger;
                    }
                }
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _movers.Clear();
        _colliders.Clear();
        _world.Dispose();
    }
}
