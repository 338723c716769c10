using System.Numerics;
using Cupfall.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

/// <summary>
/// The loop's rigid-body simulation on Jitter2: one per loop (<see cref="For"/>), stepped once per fixed step
/// after the components' FixedUpdate, single-threaded and in deterministic solver mode so that the same inputs
/// give the same motion. After each step it writes the bodies' poses to their transforms, tracks trigger
/// overlaps and delivers contact and trigger callbacks; each frame it blends the drawn poses between steps.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IFrameSystem
{
    /// <summary>Every layer, for ray casts.</summary>
    public const int AllLayers = -1;

    /// <summary>The most colliders one moving body is tested against in a step. A ball on the shipped courses
    /// meets at most 11 at once; a course that piles colliders on one spot would otherwise have every body tested
    /// deep inside every collider of the pile at each step (8 bodies in 248 boxes: about 40 ms a step).</summary>
    public const int MaxPairsPerBody = 24;

    private readonly GameLoop _loop;
    private bool _warnedCrowd;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<ulong, Collider> _shapeColliders = [];
    private readonly Dictionary<ulong, Collider> _triggerShapes = [];
    // The lists a step fills start with room for a busy step, so that the first crowded moments of a course make
    // no garbage in play; they grow only past it.
    private const int StepRoom = 64;
    private readonly List<(Collider Trigger, Collider Other)> _found = new(StepRoom);
    private readonly HashSet<(Collider Trigger, Collider Other)> _foundPairs = new(StepRoom);
    private long _nextTrackOrder;
    private readonly List<PhysicsEvent> _events = new(StepRoom);
    private readonly List<IDynamicTreeProxy> _query = new(StepRoom);
    private HashSet<(Collider Trigger, Collider Other)> _overlaps = new(StepRoom);
    private HashSet<(Collider Trigger, Collider Other)> _overlapsBefore = new(StepRoom);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private bool _dispatching;

    private PhysicsWorld(GameLoop loop)
    {
        _loop = loop;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            BroadPhaseFilter = new PairFilter(this),
        };
        // Two static colliders never touch, yet Jitter keeps every overlapping pair of shapes in its list of
        // potential pairs and walks that list at every step: a course with colliders piled on one spot made
        // tens of thousands of pairs that cost tens of milliseconds a step. They are kept out of the list.
        _world.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && !BothStatic(a, b);
        _rayFilter = RayAccepts;
        JitterCapacity.Prepare(_world);
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>The loop's world, made (and added to the loop's fixed steps and frame systems) on first use.</summary>
    public static PhysicsWorld For(GameLoop loop)
    {
        if (loop.Services.TryGet<PhysicsWorld>() is { } existing)
        {
            return existing;
        }

        var world = new PhysicsWorld(loop);
        loop.Services.Add(world);
        loop.AddFixedStepSystem(world);
        loop.AddFrameSystem(world);
        loop.Disposed += world.Release;
        return world;
    }

    /// <summary>True once the loop is gone and Jitter's (unmanaged) memory has been given back.</summary>
    internal bool IsReleased { get; private set; }

    private void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        _bodies.Clear();
        _triggerShapes.Clear();
        _shapeColliders.Clear();
        _events.Clear();
        _world.Dispose();
    }

    public LayerCollisionMatrix Layers { get; } = new();

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>The Jitter world, for tests and tools that need to look inside.</summary>
    internal World Jitter => _world;

    internal int BodyCount => _bodies.Count;

    /// <summary>The nearest collider along a ray of any length (<paramref name="maxDistance"/> infinite by
    /// default) on the layers of <paramref name="layerMask"/>. A collider that holds the origin is hit at
    /// distance 0 with a zero normal.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (IsReleased || !(length > 0) || !(maxDistance >= 0))
        {
            return false;
        }

        var dir = (direction / length).ToJ();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir, _rayFilter, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction / length) * lambda, normal.ToV(), lambda, collider);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeColliders.TryGetValue(s.ShapeId, out var c) &&
        ((1 << c.GameObject.Layer) & _rayMask) != 0 && (_rayHitsTriggers || !c.IsTrigger);

    void IFixedStepSystem.Step(float fixedDeltaTime) => Step(fixedDeltaTime);

    internal void Step(float dt)
    {
        if (IsReleased)
        {
            return;
        }

        foreach (var b in _bodies)
        {
            if (b.TakeHandMove())
            {
                b.Rigidbody?.WakeUp();
            }

            b.Rigidbody?.BeforeStep(b.Jitter, dt);
            b.PairsThisStep = 0;
        }

        _world.Step(dt, false);

        foreach (var b in _bodies)
        {
            if (b.IsStatic)
            {
                continue;
            }

            ApplyRollingResistance(b, dt);
            b.Rigidbody!.AfterStep(b.Jitter);
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
            b.CurrentPosition = b.Jitter.Position.ToV();
            b.CurrentRotation = b.Jitter.Orientation.ToQ();
            if (b.CurrentPosition != b.SeenPosition || b.CurrentRotation != b.SeenRotation)
            {
                b.WriteTransform(b.CurrentPosition, b.CurrentRotation);
            }
        }

        TrackTriggers();
        Dispatch();
    }

    void IFrameSystem.Update(GameTime time)
    {
        var alpha = time.FixedStepAlpha;
        foreach (var b in _bodies)
        {
            if (b.Rigidbody is not { Interpolation: RigidbodyInterpolation.Interpolate } ||
                (b.PreviousPosition == b.CurrentPosition && b.PreviousRotation == b.CurrentRotation) ||
                b.HandMovePending())
            {
                continue;
            }

            b.WriteTransform(Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, alpha),
                Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, alpha));
        }
    }
}
