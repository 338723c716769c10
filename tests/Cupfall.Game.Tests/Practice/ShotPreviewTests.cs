using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Practice;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>The practice shot preview: its dotted path against the real roll of the same shot, and its switch.</summary>
public sealed class ShotPreviewTests
{
    private const float BallRadius = 0.25f;

    /// <summary>Seeded pull-backs (angle from straight down, pixels) on a straight lane, a corner and an open corner.</summary>
    public static TheoryData<int, int> Courses() => new() { { 1, 11 }, { 3, 23 }, { 8, 37 } };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_path_follows_the_real_roll_within_a_ball_radius_up_to_the_first_bounce(int course, int seed)
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 10);
        var random = new Random(seed);
        var bounced = 0;
        for (var shot = 0; shot < 4; shot++)
        {
            var angle = (random.NextSingle() * 2 - 1) * 60f * MathF.PI / 180f;
            var pixels = 80f + random.NextSingle() * 300f;
            var ball = world.OpenCourse(course);
            var pull = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * pixels;
            world.HoldAim(ball, pull);
            world.Game.RunUntil(() => !ball.Preview!.Rolling, 1);

            var preview = ball.Preview!;
            Assert.True(preview.Showing, $"course {course} shot {shot}: no path while aiming");
            var predicted = preview.Path.ToList();
            var outcome = preview.Outcome;
            Assert.True(predicted.Count > 10, $"course {course} shot {shot}: a path of {predicted.Count} steps");
            // Aiming alone leaves the ball where it lies: the preview rolls a copy.
            Assert.True(ball.rb!.Velocity == Vector3.Zero);

            var real = ball.GameObject.AddComponent<StepRecorder>();
            world.Game.Input.ReleasePointer(world.Loop.Input.PointerPosition);
            world.Game.RunUntil(() => real.Positions.Count > predicted.Count || BallController.isGameOver, 10);
            Assert.False(preview.Showing);

            // The recorder notes the pose before each step; its first note is the pose before the first.
            var compareUpTo = outcome.FirstBounce >= 0 ? outcome.FirstBounce : predicted.Count;
            bounced += outcome.FirstBounce >= 0 ? 1 : 0;
            for (var step = 0; step < compareUpTo && step + 1 < real.Positions.Count; step++)
            {
                var off = Vector3.Distance(predicted[step], real.Positions[step + 1]);
                Assert.True(off <= BallRadius, $"course {course} shot {shot} (angle {angle * 180 / MathF.PI:0}°, {pixels:0} px): {off:0.000} apart at step {step} of {compareUpTo}");
            }
        }

        Assert.True(bounced < 4 || course != 1, "no shot on the straight lane ran clear of the walls");
    }

    [Fact]
    public void The_path_bounces_off_a_wall_and_ends_in_the_cup_it_reaches()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);

        // Pulled hard to the right and down: the ball leaves up and left, into the lane's left wall.
        world.HoldAim(ball, new Vector2(260, 150));
        world.Game.RunUntil(() => !ball.Preview!.Rolling, 1);
        var outcome = ball.Preview!.Outcome;
        Assert.True(outcome.FirstBounce > 0, "the path did not meet the wall");
        var path = ball.Preview.Path;
        var before = path[outcome.FirstBounce - 1] - path[Math.Max(0, outcome.FirstBounce - 5)];
        var after = path[^1] - path[Math.Min(path.Count - 1, outcome.FirstBounce + 5)];
        Assert.True(before.X < 0 && after.X > 0, $"the path ran {before} then {after}: no bounce");

        // Straight at the cup ten units up the lane: the path ends in it, and a softer putt falls short.
        world.Game.Input.MovePointer(world.BallOnScreen(ball) + new Vector2(0, 380));
        world.Game.RunFrames(1);
        // A frame rolls a share of the three seconds; the path reaches its end over the next frames.
        Assert.InRange(ball.Preview.Path.Count, 1, ShotPreview.StepsPerFrame);
        world.Game.RunUntil(() => !ball.Preview.Rolling, 1);
        Assert.Equal(BallController.HoleTag, ball.Preview.Outcome.EndedOn?.GameObject.Tag);
        Assert.True(ball.Preview.Path[^1].Z > 9f);

        world.Game.Input.MovePointer(world.BallOnScreen(ball) + new Vector2(0, 100));
        world.Game.RunFrames(1);
        world.Game.RunUntil(() => !ball.Preview.Rolling, 1);
        Assert.Null(ball.Preview.Outcome.EndedOn);
        Assert.InRange(ball.Preview.Path[^1].Z, 1f, 8f);
    }

    [Fact]
    public void The_settings_switch_turns_the_preview_off_and_is_stored()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        SettingSwitches.Of(world.Loop).Switch(SettingSwitches.PreviewKey, false);

        world.HoldAim(ball, new Vector2(0, 200));
        world.Game.RunFrames(1);

        Assert.False(ball.Preview!.Showing);
        Assert.Equal(0, world.Stored(SettingSwitches.PreviewKey));
        SettingSwitches.Of(world.Loop).Switch(SettingSwitches.PreviewKey, true);
        world.Game.RunFrames(1);
        Assert.True(ball.Preview.Showing);
    }

    /// <summary>Notes the ball's pose at every fixed step once the shot is under way, before the physics step.</summary>
    private sealed class StepRecorder : Component
    {
        public List<Vector3> Positions { get; } = [];

        protected override void FixedUpdate()
        {
            if (BallController.isMoving && GetComponent<Rigidbody>() is { } body)
            {
                Positions.Add(body.Position);
            }
        }
    }
}
