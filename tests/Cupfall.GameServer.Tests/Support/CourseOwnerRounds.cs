using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Tests.Support;

namespace Cupfall.GameServer.Tests.Support;

/// <summary>
/// Rounds of every course played by owners who play differently: one who plays it out, one who opens with a
/// wild stroke and then plays it out, and players who strike wildly a few times and then leave the ball where
/// it lies until the time is up (so their rounds end with the ball on the course, a spot to check to the bit).
/// Recorded by the game at 40 times game speed, each on a fresh game of its own (about a fifth of a second a round).
/// </summary>
public static class CourseOwnerRounds
{
    /// <summary>How each owner plays: strokes struck wildly first, then whether the owner plays on to the cup.
    /// Those who leave their ball on the course come first.</summary>
    private static readonly (int Wild, bool PlaysOut)[] s_owners = [(2, false), (3, false), (1, true), (1, false), (0, true)];

    public const float RecordingTimeScale = 40f;

    /// <summary>The rounds of <paramref name="count"/> owners (up to five) on <paramref name="course"/>.</summary>
    public static List<CourseRoundRecording> Record(int course, int count) =>
        s_owners.Take(count).Select((owner, i) => RecordOne(course, 6000 + (course * 10) + i, owner.Wild, owner.PlaysOut)).ToList();

    /// <summary>A round by an owner who plays so; a wild stroke into the water starts the course over, and the
    /// owner then plays it from another seed.</summary>
    private static CourseRoundRecording RecordOne(int course, int seed, int wild, bool playsOut)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (Attempt(course, seed + (attempt * 1000), wild, playsOut) is { } round)
            {
                return round;
            }
        }

        throw new InvalidOperationException($"Every owner of course {course} with {wild} wild strokes went into the water.");
    }

    private static CourseRoundRecording? Attempt(int course, int seed, int wild, bool playsOut)
    {
        using var world = new GameWorld(seed: seed);
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();
        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        gs.LevelLoadWaitSeconds = 0;
        gs.Loadlevel(course);
        world.RunUntil(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true, ball: not null }, 20);
        world.Loop.Time.TimeScale = RecordingTimeScale;
        world.Loop.Time.MaxFixedStepsPerFrame = 60;
        var match = CanvasManager.Inst!;
        var ball = MapUI.Inst!.ball!;
        var hand = new GameObject(world.Loop, "WildStrokes").AddComponent<WildStrokes>();
        hand.Draws = new Random(seed);
        hand.Strokes = wild;
        var restarted = false;
        world.RunUntil(() =>
        {
            if (CanvasManager.Inst != match)
            {
                restarted = true;
                return true;
            }

            if (playsOut && hand.IsDone && hand.IsAlive)
            {
                GameObject.Destroy(hand.GameObject);
                new GameObject(world.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
            }

            return match.IsStageEnded;
        }, 300);
        return restarted ? null : MatchRecorder.RoundsOfMatchInPlay(world.Loop).Single();
    }
}

/// <summary>Strikes the player's ball <see cref="Strokes"/> times as a careless player would, each time it rests
/// in play: roughly towards the course's next waypoint, with any power, then leaves it alone.</summary>
public sealed class WildStrokes : Component
{
    /// <summary>Its own draws, apart from the game's: the round must not depend on what the hand drew.</summary>
    public Random Draws = new(1);

    public int Strokes;

    /// <summary>All its strokes are struck and the ball has come to rest (or left play).</summary>
    public bool IsDone => MapUI.Inst?.ball is not { IsAlive: true } ball || ball.ISWin || (ball.HitCounter >= Strokes && !ball.isHit && !ball.IsballDead);

    protected override void Update()
    {
        if (CanvasManager.Inst is not { IsPlaying: true, IsStageEnded: false } || MapUI.Inst?.ball is not { IsAlive: true, IsInPlay: true } ball
            || ball.isHit || ball.IsballDead || ball.ISWin || ball.HitCounter >= Strokes)
        {
            return;
        }

        // Towards the course's next waypoint (one further for each stroke), give or take 60 degrees.
        var map = MapUI.Inst;
        var toward = map.TargetList.Count > 0 ? map.TargetList[Math.Min(ball.HitCounter, map.TargetList.Count - 1)].Transform.Position - ball.Transform.Position : Vector3.UnitZ;
        var heading = Rotations.HeadingOf(toward with { Y = 0 }) + (float)((Draws.NextDouble() - 0.5) * 120);
        var force = (float)(0.15 + (0.85 * Draws.NextDouble())) * BallPhysics.MaxForce;
        StageAutoplay.Strike(ball, heading, force);
    }
}
