/*
 * Checks how a body answers to forces, torques, drag, constraints, sleep and turns made by hand.
 * Many tests take a FreeBody and call PhysicsWorld.Step with Dt, so results can be worked out step
 * by step. The two tests of turns by hand run whole frames through the loop instead, because they
 * need a drawn pose that differs from the physics pose. Those on sleep use a ball resting on a
 * floor.
 */
using System.Numerics;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Gravity and angular drag are switched off so that only what a test applies changes the
    /// motion. Linear drag keeps its default, and the force test expects no loss from it. The
    /// radius of 0.25 enters the inertia worked out in the angular test.
    /// </summary>
    private static Rigidbody FreeBody(TestWorld w, float mass = 2f, Quaternion? rotation = null)
    {
        var o = w.Spawn("Body");
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 0;
        return body;
    }

    /// <summary>
    /// Force is divided by mass and spread over the step: 10 / 2 × 0.02 = 0.1. Acceleration skips
    /// the mass: 10 × 0.02 = 0.2. Impulse skips the time: 10 / 2 = 5. VelocityChange skips both and
    /// adds 10.
    /// </summary>
    [Theory]
    // mode, vector, expected velocity after one step (mass 2, dt 0.02)
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float amount, float expected)
    {
        using var w = new TestWorld();
        var body = FreeBody(w);
        var world = PhysicsWorld.For(w.Loop);

        body.AddForce(new Vector3(amount, 0, 0), mode);
        world.Step(Dt);

        Assert.Equal(expected, body.Velocity.X, 4);
        world.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 4); // a continuous force lasts one step, an impulse is not repeated
    }

    [Fact]
    public void A_turn_by_hand_between_steps_keeps_a_moving_body_where_physics_has_it_and_reaches_the_next_step()
    {
        using var w = new TestWorld();
        var body = FreeBody(w);
        body.Velocity = new Vector3(3, 0, 0);
        // Frames of 1/60 s: after some of them the drawn pose is a blend between two steps.
        w.Loop.Time.FixedDeltaTime = Dt;
        // Seven frames make about 0.117 s, which is five steps of 0.02 s and most of a sixth, so
        // the drawn pose lies between two steps.
        w.Step(7);
        var at = body.Position;
        // Guards the setup: if the drawn and physics positions were equal, the test could not tell
        // which one the turn had started from.
        Assert.NotEqual(at, body.Transform.Position);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.Transform.Rotation = turn;
        var stepsBefore = w.Loop.Time.FixedStepCount;
        // Stops at the first frame with a new step. A frame is shorter than a step, so just one
        // has run and the body has moved 3 × 0.02 = 0.06.
        w.StepUntil(() => w.Loop.Time.FixedStepCount > stepsBefore);

        // Moved on from where physics had it (not from the drawn blend), and facing the way it was turned.
        Assert.Equal(at.X + (3 * Dt), body.Position.X, 4);
        Assert.True(Quaternion.Dot(turn, body.Rotation) > 0.9999f, $"the turn was lost: {body.Rotation}");
    }

    [Fact]
    public void A_turn_by_hand_taken_up_by_one_read_is_not_taken_again_from_the_drawn_blend_by_the_next()
    {
        using var w = new TestWorld();
        var body = FreeBody(w);
        body.Velocity = new Vector3(3, 0, 0);
        w.Loop.Time.FixedDeltaTime = Dt;
        w.Step(7);
        var at = body.Position;
        Assert.NotEqual(at, body.Transform.Position);

        // A stroke on a rolling ball: face the aim, then read where it is and which way it faces (a relative push).
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.Transform.Rotation = turn;
        // The first read after the turn takes it up; the reads that follow, and the relative push,
        // must not take the position again from the blend. Equality is exact, so even a small
        // shift fails.
        Assert.Equal(at, body.Position);
        Assert.Equal(turn, body.Rotation);
        body.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);

        // Still exactly where physics had it, whatever blend the frame had drawn.
        Assert.Equal(at, body.Position);
        // The transform differed from this position before the turn; it now holds the physics
        // position instead of the blend.
        Assert.Equal(at, body.Transform.Position);
    }

    [Fact]
    public void A_relative_force_pushes_along_the_bodys_own_axes()
    {
        using var w = new TestWorld();
        // Heading +90°: the body's forward (+Z) points along world +X.
        var body = FreeBody(w, 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        body.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.Impulse);

        // Read without a step: an impulse shows in the velocity at once. With mass 1 the speed
        // equals the impulse.
        Assert.Equal(3f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    /// <summary>
    /// A solid sphere's inertia is 2/5 × m × r² = 0.4 × 1 × 0.0625 = 0.025, so an impulse of 0.5
    /// gives 20 radians a second. VelocityChange bypasses the inertia and gives 2 as it stands.
    /// </summary>
    [Fact]
    public void An_angular_impulse_goes_through_the_inertia_of_the_sphere()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, 1f);
        var inertia = 2f / 5f * 1f * 0.25f * 0.25f;

        body.AddRelativeTorque(new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, 0, 2f), ForceMode.VelocityChange);

        Assert.Equal(0.5f / inertia, body.AngularVelocity.X, 2);
        Assert.Equal(2f, body.AngularVelocity.Z, 4);
    }

    /// <summary>
    /// With drag 0.4 each step divides the speed by 1.008, leaving about 8.19 of 10 after 25 steps.
    /// Drag 10 divides by 1.2 and leaves about 0.105; the speed shrinks but never changes sign,
    /// even with strong drag.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(10f, 0.1f)]
    public void Drag_divides_the_speed_by_one_plus_drag_times_dt_each_step(float drag, float angularDrag)
    {
        using var w = new TestWorld();
        var body = FreeBody(w);
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        body.Velocity = new Vector3(0, 0, 10);
        body.AngularVelocity = new Vector3(4, 0, 0);

        var world = PhysicsWorld.For(w.Loop);
        for (var i = 0; i < 25; i++)
        {
            world.Step(Dt);
        }

        Assert.Equal(10f / MathF.Pow(1 + drag * Dt, 25), body.Velocity.Z, 3);
        Assert.Equal(4f / MathF.Pow(1 + angularDrag * Dt, 25), body.AngularVelocity.X, 3);
    }

    /// <summary>
    /// Fifty steps make one second: free fall covers about 4.9 units, and the kinematic body moves
    /// 1 unit at its set velocity. The bodies stand 5 apart so that they do not touch.
    /// </summary>
    [Fact]
    public void Gravity_kinematic_and_frozen_axes_are_kept()
    {
        using var w = new TestWorld();
        var falling = FreeBody(w);
        falling.UseGravity = true;
        var kinematic = FreeBody(w);
        kinematic.Transform.Position = new Vector3(5, 0, 0);
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(0, 0, 1);
        var frozen = FreeBody(w);
        frozen.Transform.Position = new Vector3(-5, 0, 0);
        frozen.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        frozen.UseGravity = true;
        // Gravity and this spin both act on the frozen body, so its unchanged height and rotation
        // come from the constraints and not from a lack of forces.
        frozen.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);

        var world = PhysicsWorld.For(w.Loop);
        for (var i = 0; i < 50; i++)
        {
            world.Step(Dt);
        }

        Assert.True(falling.Transform.Position.Y < -4.5f);
        Assert.Equal(1f, kinematic.Transform.Position.Z, 3);
        Assert.Equal(0f, kinematic.Transform.Position.Y, 4);
        Assert.Equal(0f, frozen.Transform.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void Sleep_stops_the_body_at_once_and_a_push_wakes_it()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(20, 1, 20));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0));
        var world = PhysicsWorld.For(w.Loop);
        ball.Velocity = new Vector3(0, 0, 3);
        world.Step(Dt);

        ball.Sleep();
        world.Step(Dt);
        // Taken one step after Sleep and compared after another, so any drift while asleep would
        // show.
        var at = ball.Transform.Position;
        world.Step(Dt);

        Assert.True(ball.IsSleeping);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(at, ball.Transform.Position);

        ball.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        world.Step(Dt);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.X > at.X);
    }

    [Fact]
    public void A_push_on_a_resting_body_is_never_lost_to_the_step_it_falls_asleep_by_itself()
    {
        // A body left still falls asleep by itself after a while; a push must move it whichever step it lands on,
        // even the one where that sleep falls due.
        var lost = new List<int>();
        // Tries 61 lengths of rest, from 0.6 to 1.8 s, each in a fresh world so that no earlier
        // push disturbs the count of still steps.
        for (var stillSteps = 30; stillSteps <= 90; stillSteps++)
        {
            using var w = new TestWorld();
            PhysicsScene.Floor(w.Loop, new Vector3(20, 1, 20));
            var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0));
            var world = PhysicsWorld.For(w.Loop);
            for (var i = 0; i < stillSteps; i++)
            {
                world.Step(Dt);
            }

            var at = ball.Position;
            ball.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.Impulse);
            world.Step(Dt);
            world.Step(Dt);
            // Written as a negated comparison so that a position that is not a number also counts
            // as a lost push.
            if (!(ball.Position.Z > at.Z + 0.01f))
            {
                // Collected rather than asserted here, so a failure shows the step counts at which
                // the push was lost.
                lost.Add(stillSteps);
            }
        }

        Assert.Empty(lost);
    }
}
