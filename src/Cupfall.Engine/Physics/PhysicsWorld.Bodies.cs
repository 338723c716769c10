using System.Buffers;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

// Bodies and shapes: colliders join their object's Rigidbody, or get a static body of their own.
public sealed partial class PhysicsWorld
{
    /// <summary>Counts every collider joining or leaving a body, so a copy of the world knows it is out of date.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>The bodies in the world, for a copy of it.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    private readonly List<Collider> _detaching = new(4);

    /// <summary>Bodies of Rigidbodies in the world now: as many spare groups wait in Jitter's pool.</summary>
    private int _movingBodies;

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null || IsReleased)
        {
            return;
        }

        var t = rigidbody.Transform;
        var j = _world.CreateRigidBody();
        JitterCapacity.Prepare(j, JitterCapacity.BodyContacts);
        _movingBodies++;
        JitterCapacity.SpareIsland(_world, _movingBodies);
        var body = new PhysicsBody(rigidbody.GameObject, j, rigidbody);
        body.PlaceAt(t.Position, t.Rotation);
        rigidbody.Body = body;
        _bodies.Add(body);
        j.BeginCollide += a => OnBeginCollide(body, a);
        j.EndCollide += a => OnEndCollide(body, a);

        // Colliders already on the object leave their static bodies and become this body's shape.
        var colliders = new List<Collider>();
        rigidbody.GameObject.GetComponents(colliders);
        foreach (var c in colliders)
        {
            if (c.Body is not null)
            {
                RemoveCollider(c);
            }

            if (c.IsActiveAndEnabled)
            {
                Attach(body, c);
            }
        }

        rigidbody.ApplySettings(j);
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        if (IsReleased)
        {
            rigidbody.Body = null;
            return;
        }

        // Detaching changes the body's list, so it is walked on a copy (no callback runs meanwhile, so one kept list).
        _detaching.AddRange(body.Colliders);
        foreach (var c in _detaching)
        {
            Detach(c);
        }

        _detaching.Clear();

        _bodies.Remove(body);
        _movingBodies--;
        _world.Remove(body.Jitter);
        rigidbody.Body = null;
        ForgetContactsOf(body);

        // Colliders that stay switched on fall back to being static, as if the body had never been there.
        var components = rigidbody.GameObject.Components;
        var componentCount = components.Count;
        var held = ArrayPool<Component>.Shared.Rent(componentCount);
        for (var i = 0; i < componentCount; i++)
        {
            held[i] = components[i];
        }

        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                if (held[i] is Collider { IsAlive: true, IsActiveAndEnabled: true } c)
                {
                    AddCollider(c);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(held, clearArray: true);
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Body is not null || !collider.HasShape || IsReleased)
        {
            return;
        }

        if (collider.Dormant is { } dormant)
        {
            collider.Dormant = null;
            if (collider.GameObject.GetComponent<Rigidbody>() is not { Body: not null } && dormant.Scale == collider.Transform.LossyScale)
            {
                Reawaken(collider, dormant.Body, dormant.Shapes);
                return;
            }

            _world.Remove(dormant.Body.Jitter);
        }

        if (collider.GameObject.GetComponent<Rigidbody>() is { Body: { } moving })
        {
            if (collider.StaticOnly)
            {
                _loop.Log.Error($"{collider.GetType().Name} on '{collider.Name}' can only be static; it is left out of body '{moving.Owner.Name}'.");
                return;
            }

            Attach(moving, collider);
            moving.Rigidbody!.ApplySettings(moving.Jitter);
            return;
        }

        var t = collider.Transform;
        var j = _world.CreateRigidBody();
        JitterCapacity.Prepare(j, JitterCapacity.StaticContacts);
        var body = new PhysicsBody(collider.GameObject, j, null);
        body.PlaceAt(t.Position, t.Rotation);
        // Static before its shape joins the tree, so the tree never pairs it with another static shape.
        j.MotionType = MotionType.Static;
        _bodies.Add(body);
        Attach(body, collider);
        if (collider.Body is null)
        {
            // Left out (see Attach): its empty body goes too.
            _bodies.Remove(body);
            _world.Remove(j);
        }
    }

    /// <param name="keepForReuse">Switched off rather than leaving for good: a static collider of one shape keeps
    /// its body and shape for its return (see <see cref="Collider.Dormant"/>).</param>
    internal void RemoveCollider(Collider collider, bool keepForReuse = false)
    {
        if (collider.Body is not { } body)
        {
            return;
        }

        if (IsReleased)
        {
            collider.Body = null;
            return;
        }

        var shapes = collider.Shapes;
        var scale = collider.Transform.LossyScale;
        Detach(collider);
        if (body.IsStatic)
        {
            _bodies.Remove(body);
            if (keepForReuse && shapes.Length == 1 && body.Colliders.Count == 0)
            {
                collider.Dormant = (body, shapes, scale);
            }
            else
            {
                _world.Remove(body.Jitter);
            }
        }
        else
        {
            body.Rigidbody!.ApplySettings(body.Jitter);
        }
    }

    /// <summary>A switched-off static collider comes back on its kept body, with its kept shape, where it is now.</summary>
    private void Reawaken(Collider collider, PhysicsBody body, RigidBodyShape[] shapes)
    {
        var t = collider.Transform;
        body.PlaceAt(t.Position, t.Rotation);
        _bodies.Add(body);
        Attach(body, collider, shapes);
        if (collider.Body is null)
        {
            _bodies.Remove(body);
            _world.Remove(body.Jitter);
        }
    }

    /// <summary>Lets go of a switched-off collider's kept body: it is destroyed, or its shape is out of date.</summary>
    internal void ReleaseDormant(Collider collider)
    {
        if (collider.Dormant is { } dormant)
        {
            collider.Dormant = null;
            if (!IsReleased)
            {
                _world.Remove(dormant.Body.Jitter);
            }
        }
    }

    /// <summary>A collider's size, offset or trigger flag changed: its shapes are made again.</summary>
    internal void RebuildCollider(Collider collider)
    {
        if (collider.Body is not { } body)
        {
            return;
        }

        Detach(collider);
        Attach(body, collider);
        if (!body.IsStatic)
        {
            body.Rigidbody!.ApplySettings(body.Jitter);
        }
    }

    /// <summary>How far from the origin, and how large, a collider may reach: far past any course, well inside
    /// what the physics engine's tree accepts (it throws on boxes of about 1e16).</summary>
    internal const float WorldLimit = 1e6f;

    /// <param name="kept">The shape a switched-off static collider kept, instead of new ones.</param>
    private void Attach(PhysicsBody body, Collider collider, RigidBodyShape[]? kept = null)
    {
        var shapes = kept ?? collider.BuildShapes();
        if (!WithinWorld(body, shapes))
        {
            // Outside data (a course's transforms) can scale a shape past what the engine can hold; it is left
            // out with one line rather than failing inside the engine, and detaching it later is a no-op.
            _loop.Log.Error($"{collider.GetType().Name} on '{LogText.Outside(collider.Name)}' reaches beyond {WorldLimit:0} units; it is left out of the physics world.");
            return;
        }

        collider.Shapes = shapes;
        collider.Body = body;
        ShapeVersion++;
        collider.TrackOrder = _nextTrackOrder++;
        body.Colliders.Add(collider);
        foreach (var s in shapes)
        {
            _shapeColliders[s.ShapeId] = collider;
        }

        // Static bodies keep their (meaningless) mass: triangles have none and would throw.
        if (kept is { Length: 1 })
        {
            // The one-shape call makes no garbage (a kept shape is only ever on a static body).
            body.Jitter.AddShape(kept[0], MassInertiaUpdateMode.Preserve);
        }
        else
        {
            body.Jitter.AddShapes(shapes, body.IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        }
        body.ApplyMaterial();
        if (collider.IsTrigger)
        {
            foreach (var s in shapes)
            {
                _triggerShapes[s.ShapeId] = collider;
            }
        }
    }

    private static bool WithinWorld(PhysicsBody body, RigidBodyShape[] shapes)
    {
        var orientation = body.Jitter.Orientation;
        var position = body.Jitter.Position;
        foreach (var shape in shapes)
        {
            shape.CalculateBoundingBox(orientation, position, out var box);
            if (!Inside(box.Min) || !Inside(box.Max))
            {
                return false;
            }
        }

        return true;

        static bool Inside(JVector v) =>
            float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            && MathF.Abs(v.X) <= WorldLimit && MathF.Abs(v.Y) <= WorldLimit && MathF.Abs(v.Z) <= WorldLimit;
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body)
        {
            return;
        }

        foreach (var s in collider.Shapes)
        {
            _shapeColliders.Remove(s.ShapeId);
            _triggerShapes.Remove(s.ShapeId);
        }

        var mode = body.IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update;
        if (collider.Shapes.Length == 1)
        {
            // The one-shape removal makes no garbage; the many-shape one does (a ball holed is one sphere).
            body.Jitter.RemoveShape(collider.Shapes[0], mode);
        }
        else
        {
            body.Jitter.RemoveShapes(collider.Shapes, mode);
        }
        body.Colliders.Remove(collider);
        ShapeVersion++;
        collider.Shapes = [];
        collider.Body = null;
        ForgetOverlapsOf(collider);
    }

    /// <summary>Keeps triggers out of the contact solver and applies the layer collision matrix.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b ||
                !owner._shapeColliders.TryGetValue(a.ShapeId, out var ca) ||
                !owner._shapeColliders.TryGetValue(b.ShapeId, out var cb))
            {
                return true;
            }

            if (ca.IsTrigger || cb.IsTrigger || !owner.Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer))
            {
                return false;
            }

            return owner.Admit(ca.Body) && owner.Admit(cb.Body);
        }
    }

    /// <summary>Counts a pair of <paramref name="body"/> in this step; false once it has met
    /// <see cref="MaxPairsPerBody"/> colliders, whose pairs are then left out until the next step.</summary>
    private bool Admit(PhysicsBody? body)
    {
        if (body is null || body.IsStatic || ++body.PairsThisStep <= MaxPairsPerBody)
        {
            return true;
        }

        if (!_warnedCrowd)
        {
            _warnedCrowd = true;
            _loop.Log.Warning($"Body '{LogText.Outside(body.Owner.Name)}' meets more than {MaxPairsPerBody} colliders at once; the rest are left out of its contacts.");
        }

        return false;
    }
}
