using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tweening;

/// <summary>Interpolations between two values, unclamped so overshooting curves overshoot.</summary>
public static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Rendering.Color.Lerp(a, b, t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);

    /// <summary>From heading <paramref name="a"/> towards <paramref name="b"/> (degrees) the shorter way round.</summary>
    public static readonly Func<float, float, float, float> Heading = static (a, b, t) => a + ShortestTurn(a, b) * t;

    /// <summary>The signed turn in degrees, in [−180, 180), that takes heading <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d < -180f)
        {
            d += 360f;
        }
        else if (d >= 180f)
        {
            d -= 360f;
        }

        return d;
    }
}
