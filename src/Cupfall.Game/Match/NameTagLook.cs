using System.Numerics;

namespace Cupfall.Game.Match;

/// <summary>
/// How a name tag over a ball looks from the camera. Six tags at their natural perspective crowd the view:
/// the near ones swell and cover the balls, the far ones shrink to specks. So a tag keeps the size it has at the
/// player's usual viewing distance when nearer, shrinks with distance only down to a readable floor, fades
/// when far, fades almost away while it covers the player's own ball, and draws over the tags farther off.
/// The player's own tag is never faded and draws over every other tag.
/// </summary>
public static class NameTagLook
{
    /// <summary>About the distance from the match camera to the player's ball.</summary>
    public const float ReferenceDistance = 6.5f;

    /// <summary>The on-screen size, as a share of the size at <see cref="ReferenceDistance"/>, that a far tag keeps.</summary>
    public const float MinScale = 0.72f;

    public const float FadeFrom = 10f;
    public const float FadeTo = 24f;
    public const float FarAlpha = 0.45f;

    /// <summary>The opacity of a tag that covers the player's ball.</summary>
    public const float CoveringAlpha = 0.15f;

    /// <summary>The most opacity a tag keeps while it covers another player's ball farther off.</summary>
    public const float CoveringOtherAlpha = 0.6f;

    /// <summary>The opacity of the player's own tag while the player aims: it floats just where the arrow and the
    /// power show as the camera looks along the shot.</summary>
    public const float OwnAimingAlpha = 0.15f;

    /// <summary>Opacity change per second, so tags ease in and out rather than flicker.</summary>
    public const float AlphaSpeed = 4f;

    /// <summary>The draw order of the player's own tag; other tags draw below it, the farther the lower.</summary>
    public const int OwnSortOrder = 0;

    /// <summary>World units per canvas unit for a tag at <paramref name="distance"/> from the camera, given its
    /// units at the reference distance: the on-screen size is the reference size times ref/d, kept between
    /// <see cref="MinScale"/> and 1.</summary>
    public static float UnitsAt(float referenceUnits, float distance)
    {
        var d = MathF.Max(distance, 0.01f);
        var screenScale = Math.Clamp(ReferenceDistance / d, MinScale, 1f);
        return referenceUnits * screenScale * d / ReferenceDistance;
    }

    /// <summary>The opacity a tag eases towards.</summary>
    public static float TargetAlpha(float distance, bool own, bool coversPlayersBall, bool coversOtherBall = false, bool aiming = false)
    {
        if (own)
        {
            return aiming ? OwnAimingAlpha : 1f;
        }

        if (coversPlayersBall)
        {
            return CoveringAlpha;
        }

        var t = Math.Clamp((distance - FadeFrom) / (FadeTo - FadeFrom), 0f, 1f);
        var alpha = 1f + (FarAlpha - 1f) * t;
        return coversOtherBall ? MathF.Min(alpha, CoveringOtherAlpha) : alpha;
    }

    /// <summary>Nearer tags draw over farther ones (a tenth of a unit apart is enough); all stay under the player's.</summary>
    public static int SortOrderAt(float distance, bool own) =>
        own ? OwnSortOrder : OwnSortOrder - 1 - Math.Clamp((int)(distance * 10f), 0, 9998);

    /// <summary>
    /// True when a tag centred at <paramref name="tag"/> with half extents <paramref name="tagHalfSize"/> (world
    /// units, facing the camera) stands in front of the ball at <paramref name="ball"/> and overlaps it on screen.
    /// Both are compared in the camera's view plane after the perspective divide.
    /// </summary>
    public static bool Covers(Vector3 eye, Vector3 eyeRight, Vector3 eyeUp, Vector3 eyeForward, Vector3 tag, Vector2 tagHalfSize, Vector3 ball, float ballRadius)
    {
        var toTag = tag - eye;
        var toBall = ball - eye;
        var tagDepth = Vector3.Dot(toTag, eyeForward);
        var ballDepth = Vector3.Dot(toBall, eyeForward);
        if (tagDepth <= 0.01f || ballDepth <= tagDepth)
        {
            return false;
        }

        var dx = Vector3.Dot(toTag, eyeRight) / tagDepth - Vector3.Dot(toBall, eyeRight) / ballDepth;
        var dy = Vector3.Dot(toTag, eyeUp) / tagDepth - Vector3.Dot(toBall, eyeUp) / ballDepth;
        var r = ballRadius / ballDepth;
        return MathF.Abs(dx) < tagHalfSize.X / tagDepth + r && MathF.Abs(dy) < tagHalfSize.Y / tagDepth + r;
    }
}
