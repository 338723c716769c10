using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>A camera placement: where it stands and which way it looks.</summary>
public readonly record struct ViewPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The pose <paramref name="t"/> of the way from this one to <paramref name="to"/> (0 this, 1 that).</summary>
    public ViewPose Towards(ViewPose to, float t) =>
        new(Vector3.Lerp(Position, to.Position, t), Quaternion.Normalize(Quaternion.Slerp(Rotation, to.Rotation, t)));
}

/// <summary>
/// Where the match camera stands, as plain maths on positions and headings so it can be checked without a
/// window. The play view stands behind the ball on the rig's heading and looks down past it, the ball a little
/// below the middle of the screen so more of the way ahead shows; the overview stands high over the course and
/// fits all of it.
/// </summary>
public static class ShotFraming
{
    /// <summary>How far below the middle of the screen the ball sits in the play view, as a share of half the
    /// screen's height.</summary>
    public const float BallBelowCentre = 0.4f;

    /// <summary>How steeply the overview looks down, in degrees.</summary>
    public const float OverviewPitch = 62f;

    /// <summary>The play view relative to the rig at the ball (rig heading 0): <paramref name="distance"/> from the
    /// ball's centre, raised by <paramref name="elevation"/> degrees above the horizontal behind it.</summary>
    public static ViewPose PlayLocal(float distance, float elevation, float fieldOfView)
    {
        var e = elevation * MathF.PI / 180f;
        var position = new Vector3(0, MathF.Sin(e) * distance, -MathF.Cos(e) * distance);
        var below = MathF.Atan(BallBelowCentre * MathF.Tan(fieldOfView * MathF.PI / 360f)) * 180f / MathF.PI;
        return new ViewPose(position, Rotations.FromEuler(new Vector3(elevation - below, 0, 0)));
    }

    /// <summary>The play view in the world, for a rig at <paramref name="ball"/> turned to <paramref name="heading"/>.</summary>
    public static ViewPose Play(Vector3 ball, float heading, float distance, float elevation, float fieldOfView)
    {
        var local = PlayLocal(distance, elevation, fieldOfView);
        var turn = Rotations.Heading(heading);
        return new ViewPose(ball + Vector3.Transform(local.Position, turn), Quaternion.Normalize(turn * local.Rotation));
    }

    /// <summary>A view from high above that keeps every one of <paramref name="points"/> inside the middle 86 %
    /// of a screen of <paramref name="aspect"/>, looking down <see cref="OverviewPitch"/> degrees along
    /// <paramref name="heading"/>.</summary>
    public static ViewPose Overview(ReadOnlySpan<Vector3> points, float heading, float fieldOfView, float aspect)
    {
        if (points.IsEmpty)
        {
            return new ViewPose(Vector3.Zero, Rotations.FromEuler(new Vector3(OverviewPitch, heading, 0)));
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) / 2;
        var rotation = Rotations.FromEuler(new Vector3(OverviewPitch, heading, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f) * 0.86f;
        var tanX = tanY * aspect;

        // Each point needs the eye far enough back along the view that it falls inside both edges.
        var distance = 1f;
        foreach (var p in points)
        {
            var d = p - centre;
            var along = Vector3.Dot(d, forward);
            var need = MathF.Max(MathF.Abs(Vector3.Dot(d, right)) / tanX, MathF.Abs(Vector3.Dot(d, up)) / tanY) - along;
            distance = MathF.Max(distance, need);
        }

        return new ViewPose(centre - forward * distance, rotation);
    }

    /// <summary>How many pixels tall a ball of <paramref name="radius"/> at <paramref name="ball"/> shows through a
    /// camera at <paramref name="eye"/> on a screen <paramref name="screenHeight"/> pixels tall; 0 behind it.</summary>
    public static float BallPixelHeight(ViewPose eye, Vector3 ball, float radius, float fieldOfView, float screenHeight)
    {
        var depth = Vector3.Dot(ball - eye.Position, eye.Forward);
        if (depth <= radius)
        {
            return 0;
        }

        return 2 * radius / depth * (screenHeight / 2) / MathF.Tan(fieldOfView * MathF.PI / 360f);
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box
    /// of <paramref name="halfSize"/> at <paramref name="centre"/> turned by <paramref name="rotation"/>.</summary>
    public static bool SegmentCrossesBox(Vector3 from, Vector3 to, Vector3 centre, Quaternion rotation, Vector3 halfSize)
    {
        var inverse = Quaternion.Inverse(rotation);
        var a = Vector3.Transform(from - centre, inverse);
        var b = Vector3.Transform(to - centre, inverse);
        var d = b - a;
        float enter = 0, leave = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            var half = halfSize[axis];
            if (MathF.Abs(step) < 1e-7f)
            {
                if (start < -half || start > half)
                {
                    return false;
                }

                continue;
            }

            var t0 = (-half - start) / step;
            var t1 = (half - start) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
