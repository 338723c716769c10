using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// The way along a course as one ball has played it: the furthest waypoint in course order that the ball can
/// roll to straight over safe ground, otherwise the first one it has not yet reached. A waypoint counts as
/// reached once the ball has rested near it. The scripted player aims with it and the match camera turns to it.
/// </summary>
public sealed class CoursePath
{
    /// <summary>How close the ball must rest to a waypoint for it to count as reached.</summary>
    public const float ReachedDistance = 1.6f;

    private int _reached = -1;

    /// <summary>Where to play next from <paramref name="from"/>, and whether that is the cup.</summary>
    public (Vector3 Aim, bool IsCup) NextAim(MapUI map, Vector3 from)
    {
        var targets = map.TargetList;
        for (var i = 0; i < targets.Count - 1; i++)
        {
            if (EngineObject.Live(targets[i]) is { } passed && Vector3.Distance(passed.Transform.Position, from) < ReachedDistance)
            {
                _reached = Math.Max(_reached, i);
            }
        }

        for (var i = targets.Count - 1; i > _reached; i--)
        {
            if (EngineObject.Live(targets[i]) is { } waypoint && IsClearPath(from, waypoint.Transform.Position))
            {
                return (waypoint.Transform.Position, i == targets.Count - 1);
            }
        }

        var next = Math.Min(_reached + 1, targets.Count - 1);
        return next >= 0 && EngineObject.Live(targets[next]) is { } fallback
            ? (fallback.Transform.Position, next == targets.Count - 1)
            : (from + Vector3.UnitZ, false);
    }

    /// <summary>The furthest waypoint the ball has rested near so far, or null before the first.</summary>
    public GameObject? LastReached(MapUI map) =>
        _reached >= 0 && _reached < map.TargetList.Count ? EngineObject.Live(map.TargetList[_reached]) : null;

    /// <summary>True when every step of the straight way has ground of the course under it (no wall, no water,
    /// no drop to the rough), the ground's height following the way from the ball's level to the target's.</summary>
    public static bool IsClearPath(Vector3 from, Vector3 to)
    {
        const float step = 0.35f;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var length = flat.Length();
        var startGround = from.Y - BallPhysics.Radius;
        var endGround = to.Y - BallPhysics.Radius;
        // The last stretch is the target's own ground, which may be the cup.
        for (var along = step; along < length - 0.8f; along += step)
        {
            var t = along / length;
            var p = from + flat * t;
            var expected = startGround + (endGround - startGround) * t;
            if (!Physics.Raycast(new Vector3(p.X, expected + 3f, p.Z), -Vector3.UnitY, out var hit, 6f, hitTriggers: false))
            {
                return false;
            }

            if (hit.Rigidbody is not null)
            {
                continue;
            }

            if (hit.GameObject.CompareTag(MatchTags.Terrain) || hit.Point.Y > expected + 0.3f || hit.Point.Y < expected - 0.45f)
            {
                return false;
            }
        }

        return true;
    }
}
