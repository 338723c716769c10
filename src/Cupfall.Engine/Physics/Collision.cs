using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Physics;

/// <summary>
/// A contact as seen from one of its two colliders: <see cref="Collider"/> is the other one. Point and normal
/// are those of the first contact point when the contact began (the normal points from the other collider
/// towards this one); <see cref="RelativeVelocity"/> is this body's velocity minus the other's just before the
/// solver answered the impact. A value, so that a rolling ball's contacts cost the collector nothing.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that receives this report.</summary>
    public Collider Self { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
