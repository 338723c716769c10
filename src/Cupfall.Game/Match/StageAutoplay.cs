using System.Numerics;
using Cupfall.Engine.Core;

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

    /// <summary>The force of a stroke that rolls about <paramref name="distance"/> units on flat green: the
    /// player's ball's measured roll against launch speed, linear between the measurements, and no more than a
    /// full drag gives.</summary>
    public static float ForceFor(float distance)
    {
        ReadOnlySpan<float> speed = [0.5f, 1f, 2.5f, 5f, 7.5f, BallPhysics.FullDragSpeed];
        ReadOnlySpan<float> roll = [0.09f, 0.36f, 2.25f, 8.78f, 19.26f, 26.3f];
        var launch = speed[^1];
        if (distance <= roll[0])
        {
            launch = speed[0];
        }
        else
        {
            for (var i = 1; i < roll.Length; i++)
            {
                if (distance <= roll[i])
                {
                    var t = (distance - roll[i - 1]) / (roll[i] - roll[i - 1]);
                    launch = speed[i - 1] + t * (speed[i] - speed[i - 1]);
                    break;
                }
            }
        }

        return launch * BallPhysics.Mass;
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
        var (aim, isCup) = _path.NextAim(map, from);
        // Back where the last stroke started (put back, or rolled back down): the same stroke would fail the
        // same way, so first line up on the last waypoint reached, as a player would before a narrow way.
        if (Vector3.Distance(from, _lastStrikeFrom) < RepeatDistance && !isCup
            && _path.LastReached(map) is { } passed && Vector3.Distance(passed.Transform.Position, from) > RepeatDistance)
        {
            aim = passed.Transform.Position;
        }

        _lastStrikeFrom = from;
        var to = aim - from;
        var climb = to.Y;
        to.Y = 0;
        var distance = to.Length();
        var reach = isCup ? distance * 1.1f + 0.5f : distance * 0.95f;
        // Uphill takes more, downhill less; the roll table is for flat green.
        reach += climb > 0 ? climb * UphillUnitsPerUnit : climb * DownhillUnitsPerUnit;
        Strike(ball, Rotations.HeadingOf(to), ForceFor(MathF.Max(reach, 0.3f)));
    }

    /// <summary>Extra roll to plan per unit of height climbed, and the roll saved per unit descended.</summary>
    public const float UphillUnitsPerUnit = 8f;
    public const float DownhillUnitsPerUnit = 3f;

    /// <summary>Faces the ball along <paramref name="heading"/> and strikes it, as the pull-back input does on release.</summary>
    public static void Strike(Ball ball, float heading, float force)
    {
        ball.FaceHeading(heading);
        ball.BallForce = force;
        ball.HitBall();
    }

    /// <summary>How close the ball must rest to a waypoint for it to count as reached.</summary>
    public const float ReachedDistance = CoursePath.ReachedDistance;

    private readonly CoursePath _path = new();
    private Vector3 _lastStrikeFrom = new(float.NaN);

    /// <summary>A ball resting this close to where it was last struck has come back: that stroke failed.</summary>
    public const float RepeatDistance = 0.3f;
}
