using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>
/// Where the player's ball stands when a course starts. It faces along the course, at the first waypoint, so the
/// opening view looks down the fairway and not at whatever wall the tee's own facing meets. It stands a little
/// ahead of its start spot along that facing: the camera sits behind and above the ball, and from the spot
/// itself the bot seated straight behind it (and that bot's name tag) would stand in the line of sight.
/// A tee's facing is the way to its first waypoint rounded to a quarter turn, unless the course chose one; a
/// facing more than <see cref="ChosenFacingDegrees"/> away from the waypoint is such a choice and is kept.
/// </summary>
public static class PlayerStartSpot
{
    /// <summary>How far ahead of its spot the ball stands; under half a cell, so it stays on the tee's own cell.</summary>
    public const float Lead = 0.45f;

    /// <summary>A waypoint closer than this gives no facing worth trusting; the spot's own facing holds.</summary>
    public const float MinAimDistance = 0.5f;

    /// <summary>Rounding to a quarter turn moves a facing by 45 degrees at most; farther off, the course chose it.</summary>
    public const float ChosenFacingDegrees = 46f;

    public static (Vector3 Position, Quaternion Rotation) Place(Vector3 spot, Quaternion spotRotation, Vector3? firstWaypoint)
    {
        var flat = firstWaypoint is { } w ? new Vector3(w.X - spot.X, 0, w.Z - spot.Z) : Vector3.Zero;
        var rotation = spotRotation;
        if (flat.Length() >= MinAimDistance)
        {
            var towards = Rotations.HeadingOf(flat);
            var tee = Rotations.HeadingOf(Vector3.Transform(Vector3.UnitZ, spotRotation));
            var off = MathF.Abs(((towards - tee) % 360f + 540f) % 360f - 180f);
            if (off <= ChosenFacingDegrees)
            {
                rotation = Rotations.Heading(towards);
            }
        }

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var ahead = new Vector3(forward.X, 0, forward.Z);
        return ahead.LengthSquared() < 1e-6f ? (spot, rotation) : (spot + Vector3.Normalize(ahead) * Lead, rotation);
    }
}
