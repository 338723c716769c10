using System.Numerics;
using Cupfall.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Cupfall.Engine.Physics;

/// <summary>
/// A shape on an object. On an object with a <see cref="Rigidbody"/> it is part of that body; otherwise it is
/// static and follows its transform when moved by hand. A trigger makes no contact response and reports
/// <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> for colliders of moving bodies that overlap it.
/// The shape is built from the object's scale when the collider is switched on (and again when its size changes).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicMaterial? _material;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>The surface values; null means <see cref="PhysicMaterial.Default"/>.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Body?.ApplyMaterial();
        }
    }

    internal PhysicMaterial MaterialOrDefault => _material ?? PhysicMaterial.Default;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                Rebuild();
            }
        }
    }

    /// <summary>The body this collider belongs to, when it is part of a moving body.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    internal PhysicsBody? Body { get; set; }

    /// <summary>When the collider joined the world, in the world's count: the order its trigger overlaps are kept in.</summary>
    internal long TrackOrder { get; set; }
    /// <summary>The Jitter shapes while the collider is in the world (one, or a mesh's triangles).</summary>
    internal RigidBodyShape[] Shapes { get; set; } = [];

    /// <summary>
    /// A static collider of one shape switched off keeps its body (shapeless, still in the engine's world), its
    /// shape and the scale it was made at, so that switching it on again makes nothing new: a touch target
    /// that goes off for every stroke would otherwise cost a body and a shape each time.
    /// </summary>
    internal (PhysicsBody Body, RigidBodyShape[] Shapes, Vector3 Scale)? Dormant { get; set; }

    /// <summary>Makes the Jitter shapes about the body's origin, scaled by the object's world scale.</summary>
    internal virtual RigidBodyShape[] BuildShapes() => [BuildShape()];

    private RigidBodyShape BuildShape()
    {
        var scale = Transform.LossyScale;
        var shape = BuildLocalShape(new Vector3(Math.Abs(scale.X), Math.Abs(scale.Y), Math.Abs(scale.Z)));
        var offset = _center * scale;
        return offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());
    }

    internal abstract RigidBodyShape BuildLocalShape(Vector3 scale);

    /// <summary>Triangle meshes can only be static.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>False while there is nothing to collide with (a mesh without triangles).</summary>
    internal virtual bool HasShape => true;

    protected void Rebuild()
    {
        if (Body is not null)
        {
            PhysicsWorld.For(Loop).RebuildCollider(this);
        }
        else if (Dormant is not null)
        {
            // Kept shapes no longer match what the collider now describes.
            PhysicsWorld.For(Loop).ReleaseDormant(this);
        }
    }

    protected override void OnEnable() => PhysicsWorld.For(Loop).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.For(Loop).RemoveCollider(this, keepForReuse: true);

    protected override void OnDestroy()
    {
        if (Dormant is not null && Loop.Services.TryGet<PhysicsWorld>() is { } world)
        {
            world.ReleaseDormant(this);
        }
    }
}
