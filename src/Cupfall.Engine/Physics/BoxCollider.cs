using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cupfall.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local units) about <see cref="Collider.Center"/>.
/// Flat ground is best made of boxes: a ball rolls over one box without the hops triangle edges cause.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A box needs a positive size on every axis.");
            }

            if (_size != value)
            {
                _size = value;
                Rebuild();
            }
        }
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale)
    {
        var s = _size * scale;
        return new BoxShape(Math.Max(s.X, 1e-4f), Math.Max(s.Y, 1e-4f), Math.Max(s.Z, 1e-4f));
    }
}
