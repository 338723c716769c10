using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// Plays the player's ball through the running course as a steady player would: whenever the ball rests and
/// play is on, it aims at the furthest waypoint it can see along the ground and strikes hard enough to reach
/// it, and putts at the cup once the cup is in view. Scripts and benchmarks use it to play a stage.
/// </summary>
public sealed class StageAutoplay : Component
{
    /// <summary>A pause before each stroke, so the ball is plainly at rest, as a player would wait.</summary>
    public float ThinkSeconds = 0.6f;

    private float _restSince = -1;

    /// <summary>True once the ball is in the cup or the stage is over.</summary>
    public bool IsDone => CanvasManager.Inst is not { } match || match.IsStageEnded || match.IsGameFinished
        || MapUI.Inst?.ball is not { IsAlive: true } ball || !ball.GameObject.CompareTag(MatchTags.Ball) || ball.ISWin;

    /// <summary>The force of a stroke that rolls about <paramref name="distance"/> units on flat ground:
    /// measured roll distances for impulses 3, 7, 10 and 24, linear between them.</summary>
    public static float ForceFor(float distance)
    {
        ReadOnlySpan<float> force = [3f, 7f, 10f, 24f];
        ReadOnlySpan<float> roll = [3.05f, 10.5f, 16.3f, 44.3f];
        if (distance <= roll[0])
        {
            return force[0] * MathF.Max(0.4f, distance / roll[0]);
        }

        for (var i = 1; i < roll.Length; i++)
        {
            if (distance <= roll[i])
            {
                var t = (distance - roll[i - 1]) / (roll[i] - roll[i - 1]);
                return force[i - 1] + t * (force[i] - force[i - 1]);
            }
        }

        return force[^1];
    }

    protected override void Update()
    {
        if (IsDone || CanvasManager.Inst is not { IsPlaying: true } || MapUI.Inst is not { } map || map.ball is not { } ball)
        {
            return;
        }

        if (ball.isHit || ball.IsballDead)
        {
            _restSince = -1;
            return;
        }

        if (_restSince < 0)
        {
            _restSince = Time.Time;
        }

        if (Time.Time - _restSince < ThinkSeconds)
        {
            return;
        }

        _restSince = -1;
        var from = ball.Transform.Position;
        var (aim, isCup) = ChooseAim(map, from);
        var to = aim - from;
        to.Y = 0;
        var distance = to.Length();
        var reach = isCup ? distance * 1.15f + 0.6f : distance * 0.9f;
        Strike(ball, Rotations.HeadingOf(to), ForceFor(reach));
    }

    /// <summary>Faces the ball along <paramref name="heading"/> and strikes it, as the pull-back input does on release.</summary>
    public static void Strike(Ball ball, float heading, float force)
    {
        var turn = Rotations.Heading(heading);
        if (ball.Body is { } body)
        {
            body.Rotation = turn;
        }
        else
        {
            ball.Transform.Rotation = turn;
        }

        ball.BallForce = force;
        ball.HitBall();
    }

    /// <summary>The furthest waypoint in course order with a clear line from the ball; the first one otherwise.</summary>
    private static (Vector3 Aim, bool IsCup) ChooseAim(MapUI map, Vector3 from)
    {
        var targets = map.TargetList;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (EngineObject.Live(targets[i]) is not { } waypoint)
            {
                continue;
            }

            var at = waypoint.Transform.Position;
            if (IsInView(from, at) || i == 0)
            {
                return (at, i == targets.Count - 1);
            }
        }

        return (from + Vector3.UnitZ, false);
    }

    private static bool IsInView(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var length = flat.Length();
        var clearOfBall = BallPhysics.Radius + 0.1f;
        if (length <= clearOfBall)
        {
            return true;
        }

        var direction = flat / length;
        var eye = from + direction * clearOfBall + new Vector3(0, 0.05f, 0);
        return !Physics.Raycast(eye, direction, out var hit, length - clearOfBall, hitTriggers: false) || hit.Rigidbody is not null;
    }
}
