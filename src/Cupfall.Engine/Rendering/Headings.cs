using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>Headings: degrees about the world up axis, positive clockwise seen from above (+Z towards +X).</summary>
public static class Headings
{
    /// <summary>The heading of a rotation's forward axis, 0 ≤ h &lt; 360 (0 when it points straight up or down).</summary>
    public static float Of(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-12f)
        {
            // Looking straight up or down: the heading is where the top of the view points.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            f = f.Y > 0 ? -up : up;
        }

        return Normalize(MathF.Atan2(f.X, f.Z) * (180f / MathF.PI));
    }

    /// <summary>A pure heading: a turn of <paramref name="degrees"/> about +Y, clockwise seen from above.</summary>
    public static Quaternion Rotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>An angle in 0 ≤ a &lt; 360.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0)
        {
            a += 360f;
        }

        return a >= 360f ? 0f : a;
    }
}
