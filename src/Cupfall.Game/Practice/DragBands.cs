using System.Numerics;

namespace Cupfall.Game.Practice;

/// <summary>
/// The practice shot's strength from the drag: the screen distance between the ball and the pointer in units of
/// 10 pixels, capped, times the factor of its band (short below 15, medium below 40, long from 40 on).
/// </summary>
public readonly record struct DragBands(float MaxDistance, float ShortHit, float MediumHit, float LongHit)
{
    public const float PixelsPerUnit = 10f;
    public const float MediumFrom = 15f;
    public const float LongFrom = 40f;

    /// <summary>The drag length in units of 10 pixels, at most <see cref="MaxDistance"/>.</summary>
    public float Distance(Vector2 ballOnScreen, Vector2 pointerOnScreen) => Distance(Vector2.Distance(ballOnScreen, pointerOnScreen));

    public float Distance(float pixels) => MathF.Min(MaxDistance, pixels / PixelsPerUnit);

    public float FactorFor(float distance) => distance < MediumFrom ? ShortHit : distance < LongFrom ? MediumHit : LongHit;

    public float Shoot(float distance) => distance * FactorFor(distance);

    /// <summary>The unit direction from the pointer to the ball on the screen, or zero when they (almost) meet.</summary>
    public static Vector2 Direction(Vector2 ballOnScreen, Vector2 pointerOnScreen)
    {
        var d = ballOnScreen - pointerOnScreen;
        return d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>The angle of a screen direction in degrees from the screen's up axis towards its right axis.</summary>
    public static float Angle(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
}
