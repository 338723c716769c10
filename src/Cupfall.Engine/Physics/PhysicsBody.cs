using System.Numerics;
using Cupfall.Engine.Core;
using Jitter2.Dynamics;

namespace Cupfall.Engine.Physics;

/// <summary>
/// One Jitter body and the object it moves: a <see cref="Physics.Rigidbody"/>'s body, or the static body of a
/// collider without one. Remembers the pose the transform showed after the engine last wrote it, so that a
/// transform moved by hand is noticed and carried into the simulation.
/// </summary>
internal sealed class PhysicsBody(GameObject owner, RigidBody jitter, Rigidbody? rigidbody)
{
    public GameObject Owner { get; } = owner;
    public RigidBody Jitter { get; } = jitter;
    public Rigidbody? Rigidbody { get; } = rigidbody;
    public List<Collider> Colliders { get; } = [];

    public bool IsStatic => Rigidbody is null;

    /// <summary>Pairs of this body the broad phase has let through in the current step.</summary>
    public int PairsThisStep;

    /// <summary>What the transform said after the engine last wrote it (or read it for a teleport).</summary>
    public Vector3 SeenPosition;
    public Quaternion SeenRotation;
    private int _seenVersion = -1;

    /// <summary>The physics poses before and after the last step, between which drawing interpolates.</summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation;

    /// <summary>Gives the Jitter body its first collider's surface values, which its contacts start from.</summary>
    public void ApplyMaterial()
    {
        var material = Colliders.Count > 0 ? Colliders[0].MaterialOrDefault : PhysicMaterial.Default;
        Jitter.Friction = Math.Max(0, material.Friction);
        Jitter.Restitution = Math.Clamp(material.Bounciness, 0, 1);
    }

    /// <summary>Places the body where its transform says, without interpolating from the old place.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Jitter.Position = position.ToJ();
        Jitter.Orientation = rotation.ToJ();
        PreviousPosition = CurrentPosition = SeenPosition = position;
        PreviousRotation = CurrentRotation = SeenRotation = rotation;
        _seenVersion = -1;
    }

    /// <summary>Writes a pose to the transform and remembers what the transform then reports.</summary>
    public void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var t = Owner.Transform;
        t.Position = position;
        t.Rotation = rotation;
        SeenPosition = t.Position;
        SeenRotation = t.Rotation;
        _seenVersion = t.WorldVersion;
    }

    /// <summary>True when the transform shows another pose than the engine last wrote, leaving that for the next
    /// step to take (the frame's blend must not swallow a pose set by hand).</summary>
    public bool HandMovePending()
    {
        var t = Owner.Transform;
        return t.WorldVersion != _seenVersion && (t.Position != SeenPosition || t.Rotation != SeenRotation);
    }

    /// <summary>Moves the body to a pose set on the transform by hand since the engine last wrote it; true when
    /// there was one. The transform is then given the pose taken: what the hand left alone comes from the body,
    /// not from the frame's blend the transform showed, and a transform still showing that blend would read as
    /// another hand move at the next look (a rolling ball struck would jump back to where it was drawn, by an
    /// amount that depends on the frame rate).</summary>
    public bool TakeHandMove()
    {
        if (!TransformMovedByHand(out var position, out var rotation))
        {
            return false;
        }

        PlaceAt(position, rotation);
        var t = Owner.Transform;
        if (t.Position != position || t.Rotation != rotation)
        {
            WriteTransform(position, rotation);
        }

        return true;
    }

    /// <summary>True when the transform shows another pose than the engine last wrote. An untouched transform
    /// (the usual case, 300 static pieces of course a step) is told by its version alone.</summary>
    public bool TransformMovedByHand(out Vector3 position, out Quaternion rotation)
    {
        var t = Owner.Transform;
        if (t.WorldVersion == _seenVersion)
        {
            position = SeenPosition;
            rotation = SeenRotation;
            return false;
        }

        position = t.Position;
        rotation = t.Rotation;
        _seenVersion = t.WorldVersion;
        var moved = position != SeenPosition || rotation != SeenRotation;
        // What the hand left alone keeps the body's own pose: between steps the transform shows the frame's
        // blend, and a turn by hand must not pull a rolling ball back to where it was drawn.
        if (moved && position == SeenPosition)
        {
            position = Jitter.Position.ToV();
        }

        if (moved && rotation == SeenRotation)
        {
            rotation = Jitter.Orientation.ToQ();
        }

        return moved;
    }
}
