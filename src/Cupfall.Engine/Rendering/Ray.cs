using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane through <paramref name="point"/> with <paramref name="normal"/>,
    /// ahead of its origin; false when it runs parallel or the plane lies behind.</summary>
    public bool IntersectPlane(Vector3 normal, Vector3 point, out float distance)
    {
        var denominator = Vector3.Dot(normal, Direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            distance = 0;
            return false;
        }

        distance = Vector3.Dot(point - Origin, normal) / denominator;
        return distance >= 0;
    }
}
