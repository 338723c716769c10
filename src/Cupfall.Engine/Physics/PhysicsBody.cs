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

    /// <summary>What the transform said after the engine last wrote it (or read it for a teleport).</summary>
    public Vector3 SeenPosition;
    public Quaternion SeenRotation;

    /// <summary>The physics poses before and after the last step, between which drawing interpolates.</summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation;

    /// <summary>Places the body where its transform says, without interpolating from the old place.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Jitter.Position = position.ToJ();
        Jitter.Orientation = rotation.ToJ();
        PreviousPosition = CurrentPosition = SeenPosition = position;
        PreviousRotation = CurrentRotation = SeenRotation = rotation;
    }

    /// <summary>Writes a pose to the transform and remembers what the transform then reports.</summary>
    public void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var t = Owner.Transform;
        t.Position = position;
        t.Rotation = rotation;
        SeenPosition = t.Position;
        SeenRotation = t.Rotation;
    }

    public bool TransformMovedByHand(out Vector3 position, out Quaternion rotation)
    {
        var t = Owner.Transform;
        position = t.Position;
        rotation = t.Rotation;
        return position != SeenPosition || rotation != SeenRotation;
    }
}
