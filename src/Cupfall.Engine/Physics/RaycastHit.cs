/*
 * Carries what PhysicsWorld.Raycast found, with shortcuts that read through the collider on each
 * access.
 */
using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Physics;

/// <summary>The nearest surface a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>
    /// After a miss the hit is default, its Collider null, and these shortcuts throw.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
