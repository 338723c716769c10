using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cupfall.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (_radius != value)
            {
                _radius = value;
                Rebuild();
            }
        }
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale) =>
        new SphereShape(Math.Max(_radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z)), 1e-4f));
}
