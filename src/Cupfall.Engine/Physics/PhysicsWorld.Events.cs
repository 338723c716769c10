using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cupfall.Engine.Physics;

// Contacts and triggers: noted while Jitter steps, delivered to the components once the step is over.
public sealed partial class PhysicsWorld
{
    private enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    // Raised on both bodies of a pair; a pair of two moving bodies is taken from its first body only.
    private void OnBeginCollide(PhysicsBody self, Arbiter arbiter)
    {
        if (!TakesPair(self, arbiter) || !Resolve(arbiter, out var a, out var b))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        // Friction is read by the solver on every iteration, so the pair's own rule applies from here on.
        // Bounciness is fixed before this event, from the bodies' values (see PhysicsBody.ApplyMaterial).
        data.Friction = PhysicMaterial.CombineFriction(a.MaterialOrDefault, b.MaterialOrDefault);

        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (arbiter.Body1.Position + data.Contact0.RelativePosition1).ToV();
            normal = -data.Contact0.Normal.ToV();
            // Jitter's normal points from the second body towards the first; reports want it towards A.
            if (arbiter.Body1 != a.Body!.Jitter)
            {
                normal = -normal;
            }
        }

        var relative = (a.Body!.Jitter.Velocity - b.Body!.Jitter.Velocity).ToV();
        _events.Add(new PhysicsEvent(EventKind.CollisionEnter, a, b, point, normal, relative));
    }

    private void OnEndCollide(PhysicsBody self, Arbiter arbiter)
    {
        if (TakesPair(self, arbiter) && Resolve(arbiter, out var a, out var b))
        {
            _events.Add(new PhysicsEvent(EventKind.CollisionExit, a, b, default, default, default));
        }
    }

    private static bool TakesPair(PhysicsBody self, Arbiter arbiter) =>
        arbiter.Body1 == self.Jitter || arbiter.Body1.MotionType == MotionType.Static;

    private bool Resolve(Arbiter arbiter, out Collider a, out Collider b) => Resolve(_shapeColliders, arbiter, out a, out b);

    internal static bool Resolve(Dictionary<ulong, Collider> colliders, Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var key = ref arbiter.Handle.Data.Key;
        var foundA = colliders.TryGetValue(key.Key1, out a!);
        var foundB = colliders.TryGetValue(key.Key2, out b!);
        return foundA && foundB;
    }

    /// <summary>
    /// Overlaps of triggers with colliders of moving bodies after each step. Each moving body's solid shapes
    /// ask the physics engine's tree for the triggers their boxes meet, and each moving trigger for the static
    /// solids inside its box; an exact test settles each candidate. So the cost follows the few moving bodies,
    /// not the course's many static pieces. Unlike contact filters, this also holds while a body sleeps.
    /// Overlaps are kept in the triggers' order (then the other colliders'), so reports come in the same order
    /// on every run.
    /// </summary>
    private void TrackTriggers()
    {
        (_overlapsBefore, _overlaps) = (_overlaps, _overlapsBefore);
        _overlaps.Clear();
        if (_triggerShapes.Count > 0)
        {
            _found.Clear();
            _foundPairs.Clear();
            foreach (var body in _bodies)
            {
                if (body.IsStatic)
                {
                    continue;
                }

                foreach (var collider in body.Colliders)
                {
                    foreach (var shape in collider.Shapes)
                    {
                        if (collider.IsTrigger)
                        {
                            FindStaticSolidsIn(collider, shape);
                        }
                        else
                        {
                            FindTriggersMeeting(collider, shape);
                        }
                    }
                }
            }

            _found.Sort(s_trackOrder);
            foreach (var pair in _found)
            {
                _overlaps.Add(pair);
            }

            _foundPairs.Clear();
        }

        foreach (var pair in _overlaps)
        {
            if (!_overlapsBefore.Contains(pair))
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, default, default, default));
            }
        }

        foreach (var pair in _overlapsBefore)
        {
            if (!_overlaps.Contains(pair))
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, default, default, default));
            }
        }
    }

    private static readonly Comparison<(Collider Trigger, Collider Other)> s_trackOrder = (a, b) =>
        a.Trigger.TrackOrder != b.Trigger.TrackOrder ? a.Trigger.TrackOrder.CompareTo(b.Trigger.TrackOrder) : a.Other.TrackOrder.CompareTo(b.Other.TrackOrder);

    /// <summary>Triggers (static or moving) whose shapes overlap one solid shape of a moving body.</summary>
    private void FindTriggersMeeting(Collider solid, RigidBodyShape shape)
    {
        _query.Clear();
        _world.DynamicTree.Query(_query, shape.WorldBoundingBox);
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape tShape || !_triggerShapes.TryGetValue(tShape.ShapeId, out var trigger) ||
                trigger.Body == solid.Body || !Layers.Collides(trigger.GameObject.Layer, solid.GameObject.Layer))
            {
                continue;
            }

            Test(trigger, tShape, solid, shape);
        }
    }

    /// <summary>Static solids overlapping a trigger of a moving body; moving solids find it themselves.</summary>
    private void FindStaticSolidsIn(Collider trigger, RigidBodyShape tShape)
    {
        _query.Clear();
        _world.DynamicTree.Query(_query, tShape.WorldBoundingBox);
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody.MotionType != MotionType.Static ||
                !_shapeColliders.TryGetValue(other.ShapeId, out var oc) || oc.IsTrigger ||
                !Layers.Collides(trigger.GameObject.Layer, oc.GameObject.Layer))
            {
                continue;
            }

            Test(trigger, tShape, oc, other);
        }
    }

    private void Test(Collider trigger, RigidBodyShape tShape, Collider other, RigidBodyShape oShape)
    {
        // A collider of several shapes (a mesh) overlaps once.
        if (_foundPairs.Contains((trigger, other)))
        {
            return;
        }

        var tj = tShape.RigidBody;
        var oj = oShape.RigidBody;
        if (NarrowPhase.Overlap(tShape, oShape, tj.Orientation, oj.Orientation, tj.Position, oj.Position))
        {
            _foundPairs.Add((trigger, other));
            _found.Add((trigger, other));
        }
    }

    /// <summary>A collider leaving the world ends its overlaps without an exit report.</summary>
    private void ForgetOverlapsOf(Collider collider)
    {
        if (_overlaps.Count > 0)
        {
            // One predicate made once, pointed at the collider through a field: a ball holed makes no closure.
            _forgetting = collider;
            _overlaps.RemoveWhere(_involvesForgotten ??= p => p.Trigger == _forgetting || p.Other == _forgetting);
            _forgetting = null;
        }
    }

    private Collider? _forgetting;
    private Predicate<(Collider Trigger, Collider Other)>? _involvesForgotten;

    private void ForgetContactsOf(PhysicsBody body)
    {
        for (var i = _events.Count - 1; i >= 0 && !_dispatching; i--)
        {
            if (_events[i].A.Body == body || _events[i].B.Body == body)
            {
                _events.RemoveAt(i);
            }
        }
    }

    private void Dispatch()
    {
        if (_events.Count == 0)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Callbacks may make or remove colliders; what they cause is reported after the next step.
            var count = _events.Count;
            for (var i = 0; i < count; i++)
            {
                var e = _events[i];
                if (!e.A.IsAlive || !e.B.IsAlive)
                {
                    continue;
                }

                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                        if (Wants(e.A.GameObject, e.Kind))
                        {
                            Send(e.A.GameObject, e.Kind, new Collision(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity), null);
                        }

                        if (Wants(e.B.GameObject, e.Kind))
                        {
                            Send(e.B.GameObject, e.Kind, new Collision(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity), null);
                        }

                        break;
                    case EventKind.CollisionExit:
                        if (Wants(e.A.GameObject, e.Kind))
                        {
                            Send(e.A.GameObject, e.Kind, new Collision(e.A, e.B, default, default, default), null);
                        }

                        if (Wants(e.B.GameObject, e.Kind))
                        {
                            Send(e.B.GameObject, e.Kind, new Collision(e.B, e.A, default, default, default), null);
                        }

                        break;
                    default:
                        Send(e.A.GameObject, e.Kind, default, e.B);
                        Send(e.B.GameObject, e.Kind, default, e.A);
                        break;
                }
            }

            _events.RemoveRange(0, count);
        }
        finally
        {
            _dispatching = false;
        }
    }

    private static bool Wants(Component c, EventKind kind)
    {
        var info = c.TypeInfo;
        var wants = kind switch
        {
            EventKind.CollisionEnter => info.HasCollisionEnter,
            EventKind.CollisionExit => info.HasCollisionExit,
            EventKind.TriggerEnter => info.HasTriggerEnter,
            _ => info.HasTriggerExit,
        };

        return wants && c.IsActiveAndEnabled;
    }

    /// <summary>Whether any component of the object listens, so that nobody pays for reports nobody reads.</summary>
    private static bool Wants(GameObject target, EventKind kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Wants(components[i], kind))
            {
                return true;
            }
        }

        return false;
    }

    private void Send(GameObject target, EventKind kind, in Collision collision, Collider? other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Wants(c, kind))
            {
                continue;
            }

            var probe = AllocationProbe.Begin();
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter:
                        c.CallOnCollisionEnter(collision);
                        break;
                    case EventKind.CollisionExit:
                        c.CallOnCollisionExit(collision);
                        break;
                    case EventKind.TriggerEnter:
                        c.CallOnTriggerEnter(other!);
                        break;
                    default:
                        c.CallOnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception ex)
            {
                _loop.ReportException(c, ex);
            }

            AllocationProbe.End(probe, c.GetType(), KindName(kind));
        }
    }

    private static string KindName(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => "OnCollisionEnter",
        EventKind.CollisionExit => "OnCollisionExit",
        EventKind.TriggerEnter => "OnTriggerEnter",
        _ => "OnTriggerExit",
    };
}
