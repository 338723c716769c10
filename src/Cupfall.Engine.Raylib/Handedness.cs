using System.Numerics;
using Cupfall.Engine.Rendering;
using Raylib_cs;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) meets raylib's right-handed
/// one: z is mirrored. Points and directions flip their z; a matrix M becomes S·M·S (S the mirror), which keeps
/// its determinant; mesh vertices are mirrored at upload. The mirror turns every triangle's winding round, so
/// uploaded triangles swap two corners, and the fronts the engine means (normal (B − A) × (C − A)) stay the
/// counter-clockwise fronts raylib culls by. Matrices also change from System.Numerics' row-vector layout to
/// the column-vector layout raylib's functions read from the same struct.
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine transform (row vectors) as the matrix raylib multiplies its mirrored points by.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(s_mirror * engine * s_mirror);

    /// <summary>The engine triangle (a, b, c) as raylib's: the same corners, two of them swapped.</summary>
    public static (int A, int B, int C) ToRaylibWinding(int a, int b, int c) => (a, c, b);

    /// <summary>A camera view as raylib's camera: position, target one unit ahead, up.</summary>
    public static Camera3D ToRaylib(in CameraView view)
    {
        var position = ToRaylib(view.Position);
        return new Camera3D(position, position + ToRaylib(view.Forward), ToRaylib(view.Up), view.FieldOfView, CameraProjection.Perspective);
    }
}
