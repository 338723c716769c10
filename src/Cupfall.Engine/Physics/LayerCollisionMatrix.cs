namespace Cupfall.Engine.Physics;

/// <summary>
/// Which object layers collide with which (all pairs do by default). Pairs that ignore each other neither
/// collide nor report triggers. Changes apply to pairs of colliders that meet afterwards.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _collides = new uint[32];

    public LayerCollisionMatrix() => Array.Fill(_collides, uint.MaxValue);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    public bool Collides(int layerA, int layerB) => (_collides[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, 32);
    }
}
