using System.Numerics;

namespace Cupfall.Engine.Core;

/// <summary>
/// Rotations in the world's conventions: Y up, forward +Z, right +X (left-handed). Euler angles are degrees
/// (x pitch, y heading, z roll), applied roll first, then pitch, then heading. A positive heading turns
/// clockwise seen from above (+Z towards +X); a positive pitch tips forward down towards −Y; a positive roll
/// turns +X (right) towards +Y.
/// </summary>
public static class Rotations
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>A turn of <paramref name="degrees"/> about +Y; positive turns clockwise seen from above.</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * DegreesToRadians);

    /// <summary>The rotation for Euler angles in degrees (x pitch, y heading, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * DegreesToRadians);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="FromEuler"/> turns back into <paramref name="rotation"/>.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);

        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float heading, roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            heading = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: heading and roll turn about the same axis, so roll is taken as 0.
            heading = MathF.Atan2(-right.Z, right.X);
            roll = 0;
        }

        return new Vector3(Wrap(pitch * RadiansToDegrees), Wrap(heading * RadiansToDegrees), Wrap(roll * RadiansToDegrees));
    }

    /// <summary>The heading in degrees [0, 360) of a direction's horizontal part; 0 for a vertical or zero one.</summary>
    public static float HeadingOf(Vector3 direction) =>
        direction.X == 0 && direction.Z == 0 ? 0 : Wrap(MathF.Atan2(direction.X, direction.Z) * RadiansToDegrees);

    /// <summary>
    /// The rotation whose forward (+Z) points along <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as it can be. A zero forward gives the identity; a forward along up picks +Z
    /// (or +X) as the up hint instead.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);

        // Rows are where the local axes go, as System.Numerics applies matrices to row vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        // Rounding can land a tiny negative angle on 360 itself.
        return d >= 360f ? 0 : d;
    }
}

/// <summary>Which axes a rotation or move is expressed in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}
