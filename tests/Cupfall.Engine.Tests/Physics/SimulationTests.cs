/*
 * Runs the rigid-body simulation end to end: a test builds a TestWorld, fills it through the
 * PhysicsScene helpers, advances it and checks positions, velocities or body counts. Most tests
 * advance whole frames with Step or StepSeconds, so physics steps happen when the loop decides;
 * the wall test steps PhysicsWorld itself to catch the velocity right after the bounce. Frames
 * come 60 a second and physics steps 50 a second, so some frames hold no physics step.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

public sealed class SimulationTests
{
    /// <summary>
    /// One physics step of 1/50 s, for the test that steps the physics world directly instead of
    /// through the loop.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void A_ball_resting_on_box_ground_keeps_its_height_within_a_thousandth_for_ten_seconds()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(20, 1, 20));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0.3f, 0.25f, -0.7f));
        // A second to settle first, so that the small drop onto the floor does not count as
        // wandering.
        w.StepSeconds(1);
        var start = ball.Transform.Position;
        float low = start.Y, high = start.Y;

        // 600 frames at 60 a second are the ten seconds of the name.
        for (var i = 0; i < 600; i++)
        {
            w.Step();
            low = Math.Min(low, ball.Transform.Position.Y);
            high = Math.Max(high, ball.Transform.Position.Y);
        }

        Assert.True(high - low <= 0.001f, $"height wandered {low}..{high}");
        Assert.InRange(start.Y, 0.235f, 0.251f);
        // Height is left out here, as it is checked above; this catches a ball that creeps
        // sideways.
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(ball.Transform.Position.X, ball.Transform.Position.Z)) < 0.005f);
    }

    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(0.8f, 4f)]
    [InlineData(0.6f, 12f)]
    public void A_wall_returns_its_bounciness_share_of_the_impact_speed(float bounciness, float speed)
    {
        using var w = new TestWorld();
        // Zero friction combined by Minimum wins over the friction the ball brings, so the bounce
        // alone changes the speed.
        var wallMaterial = new PhysicMaterial { Friction = 0, Bounciness = bounciness, FrictionCombine = PhysicMaterialCombine.Minimum };
        var wall = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.25f, 3), new Vector3(4, 1, 1), wallMaterial);
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), drag: 0);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, speed);
        var world = PhysicsWorld.For(w.Loop);

        // Stops after the first step that leaves the ball no longer moving towards the wall. The
        // cap of 100 steps is 2 s; even at speed 4 the ball covers the 2.5 units to the wall's
        // near face in well under that.
        for (var i = 0; i < 100 && ball.Velocity.Z > 0; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(-bounciness * speed, ball.Velocity.Z, 1);
        // The wall is 1 deep, so its near face is at z = 2.5; a ball beyond that went into or
        // through it.
        Assert.True(ball.Transform.Position.Z < wall.Transform.Position.Z - 0.5f);
    }

    [Fact]
    public void The_same_shots_twice_give_the_same_positions_bit_for_bit()
    {
        // Exact equality without a tolerance, so a difference in the last bit of one coordinate
        // fails.
        Assert.Equal(Run(), Run());

        static Vector3[] Run()
        {
            using var w = new TestWorld();
            PhysicsScene.Course(w.Loop, 60, seed: 3);
            var balls = new Rigidbody[6];
            for (var i = 0; i < balls.Length; i++)
            {
                balls[i] = PhysicsScene.Golf(w.Loop, new Vector3(i - 2.5f, 0.25f, 0), $"Ball{i}");
                balls[i].AddForce(new Vector3(3 * i - 7, 0, 14 - i), ForceMode.Impulse);
                balls[i].AddTorque(new Vector3(0.02f * i, 0.01f, 0), ForceMode.Impulse);
            }

            w.StepSeconds(6);
            // Distance is taken from one common point. The balls start at most 2.5 from it, so one
            // that never moved cannot count as moved.
            var moved = balls.Count(b => Vector3.Distance(b.Transform.Position, new Vector3(0, 0.25f, 0)) > 3);
            // Without this guard two runs in which nothing moved would also be equal.
            Assert.True(moved >= 5, "the shots went somewhere");
            return [.. balls.Select(b => b.Transform.Position)];
        }
    }

    [Fact]
    public void A_ball_moved_by_hand_is_moved_in_the_simulation_and_keeps_its_velocity()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(40, 1, 40));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), drag: 0);
        w.Step(3);
        ball.Velocity = new Vector3(2, 0, 0);

        ball.Transform.Position = new Vector3(-10, 0.25f, 5);
        w.Step(3);

        // Three frames at 2 units a second carry the ball about 0.1 on from -10. A ball still
        // simulated at its old place would be near 0.
        Assert.InRange(ball.Transform.Position.X, -10f, -9.7f);
        Assert.Equal(5f, ball.Transform.Position.Z, 3);
        Assert.True(ball.Velocity.X > 1.5f);
    }

    [Fact]
    public void A_static_collider_moved_by_hand_collides_where_it_now_is()
    {
        using var w = new TestWorld();
        // Starts 50 units to the side, so the ball at x = 0 has nothing beneath it unless the move
        // below reaches the simulation.
        var floor = PhysicsScene.Floor(w.Loop, new Vector3(4, 1, 4), at: new Vector3(50, 0, 0));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 2f, 0));

        // The floor is 1 thick, so a centre at -0.5 puts its top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        w.StepSeconds(1.5);

        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void Between_steps_the_drawn_pose_is_blended_and_the_physics_pose_is_kept()
    {
        using var w = new TestWorld();
        var ball = PhysicsScene.Golf(w.Loop, Vector3.Zero, drag: 0);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3, 0, 0); // 0.06 per step
        var drawn = new List<float>();
        var physics = new List<float>();

        for (var i = 0; i < 30; i++)
        {
            w.Step();
            // Transform.Position is the drawn pose, ball.Position the one physics works with.
            drawn.Add(ball.Transform.Position.X);
            physics.Add(ball.Position.X);
        }

        // 60 frames a second over 50 steps a second: every frame moves on by 0.05, without the pauses and
        // double steps that the raw physics pose shows.
        var frameMoves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).Skip(2).ToArray();
        // 3 units a second over 60 frames is 0.05 a frame. The first two moves were skipped
        // because the blend is still starting up.
        Assert.All(frameMoves, d => Assert.InRange(d, 0.045f, 0.055f));
        var rawMoves = physics.Zip(physics.Skip(1), (a, b) => b - a).ToArray();
        // A frame without a physics step leaves the raw pose exactly where it was, hence the
        // comparison with 0.
        Assert.Contains(rawMoves, d => d == 0);
        Assert.All(drawn.Zip(physics), p => Assert.True(p.First <= p.Second + 1e-5f, "the drawn pose trails the last step"));
    }

    [Fact]
    public void A_mesh_collider_holds_a_ball_on_its_front_faces()
    {
        using var w = new TestWorld();
        var o = w.Spawn("Ramp");
        var mesh = o.AddComponent<MeshCollider>();
        // Two triangles of a 10 × 10 quad, counter-clockwise seen from above.
        mesh.SetMesh(
            [new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5)],
            [0, 1, 2, 0, 2, 3]);
        // Off the diagonal x = z, so the ball lands inside the first triangle and not on the
        // shared edge.
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0.7f, 1f, 1.3f));

        w.StepSeconds(2);

        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void Disposing_the_loop_empties_and_releases_its_world()
    {
        // No using here, because disposing the world is the act under test.
        var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(10, 1, 10));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 1, 0));
        // Fetched before the loop goes, so that the same world can be examined afterwards.
        var world = PhysicsWorld.For(w.Loop);
        w.Step(5);
        Assert.Equal(2, world.BodyCount);

        w.Dispose();

        Assert.True(world.IsReleased);
        Assert.Equal(0, world.BodyCount);
        // This ray points straight down at where the floor and ball were, so a leftover shape
        // would be hit.
        Assert.False(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        ball.AddForce(Vector3.UnitX, ForceMode.Impulse); // a late caller finds no body and does nothing
    }
}
