/*
 * Checks which collision and trigger callbacks reach a component, in what order and how often. The
 * scene tests build a TestWorld, place solids, trigger boxes and balls through PhysicsScene, hang
 * a PhysicsRecorder on the objects of interest, run some frames and read back what was noted.
 * Where the whole list is compared, an extra, missing or reordered callback fails the test just as
 * a wrong one does. Object names become part of the noted text, so they must be set before the
 * frames that report them.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

/// <summary>Notes every physics callback its object receives as "object.Callback(other)".</summary>
internal sealed class PhysicsRecorder : Component
{
    public List<string> Seen { get; } = [];
    /// <summary>
    /// Filled on enter only, so entry n belongs to the n-th "CollisionEnter" in Seen, not to
    /// Seen[n] once exits or triggers are mixed in.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Seen.Add($"TriggerEnter({other.Name})");
    protected override void OnTriggerExit(Collider other) => Seen.Add($"TriggerExit({other.Name})");

    protected override void OnCollisionEnter(Collision collision)
    {
        Seen.Add($"CollisionEnter({collision.GameObject.Name})");
        Collisions.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision) => Seen.Add($"CollisionExit({collision.GameObject.Name})");
}

/// <summary>
/// Overrides a callback that has nothing to do with physics, so the type flags must tell the
/// physics overrides apart from overrides in general.
/// </summary>
internal sealed class NoPhysicsCallbacks : Component
{
    protected override void Update() { }
}

public sealed class PhysicsEventsTests
{
    [Fact]
    public void Components_that_do_not_override_physics_callbacks_are_never_called_for_them()
    {
        var quiet = ComponentTypeInfo.Of(typeof(NoPhysicsCallbacks));
        var listening = ComponentTypeInfo.Of(typeof(PhysicsRecorder));

        Assert.False(quiet.HasTriggerEnter || quiet.HasTriggerExit || quiet.HasCollisionEnter || quiet.HasCollisionExit);
        Assert.True(listening.HasTriggerEnter && listening.HasTriggerExit && listening.HasCollisionEnter && listening.HasCollisionExit);
    }

    /// <summary>
    /// The ball's centre starts at y = 1 and meets the floor at its radius, 0.25. A fall of 0.75
    /// gives about √(2 × 9.81 × 0.75) ≈ 3.8 units a second, hence the bound of -3. The 1.5 s run
    /// goes on well past the landing, so a contact that lasts must not be reported again.
    /// </summary>
    [Fact]
    public void A_landing_reports_collision_enter_to_both_objects_once_with_the_upward_normal()
    {
        using var w = new TestWorld();
        var floor = PhysicsScene.Floor(w.Loop, new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 1f, 0));
        var ballLog = ball.AddComponent<PhysicsRecorder>();

        w.StepSeconds(1.5);

        Assert.Equal(["CollisionEnter(Floor)"], ballLog.Seen);
        Assert.Equal(["CollisionEnter(Ball)"], floorLog.Seen);
        var hit = ballLog.Collisions[0];
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(0f, hit.Point.Y, 1);
    }

    /// <summary>
    /// The wall's near face is at z = 3 - 0.5 = 2.5, so the ball touches it with its centre near
    /// 2.25, under half a second after launch at speed 5. The rest of the run lets it come away,
    /// which the exit needs.
    /// </summary>
    [Fact]
    public void A_bounce_off_a_wall_ends_the_contact()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(20, 1, 20));
        PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.5f, 3), new Vector3(4, 1, 1));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), drag: 0);
        var log = ball.AddComponent<PhysicsRecorder>();
        // Lets the ball meet the floor before it is launched, which puts the floor's enter first
        // in the list. It has no exit because the ball keeps rolling on the floor.
        w.Step(5);
        ball.Velocity = new Vector3(0, 0, 5);

        w.StepSeconds(1.5);

        Assert.True(ball.Velocity.Z < -0.3f, $"bounced back: {ball.Velocity}");
        Assert.Equal(["CollisionEnter(Floor)", "CollisionEnter(Wall)", "CollisionExit(Wall)"], log.Seen);
    }

    /// <summary>
    /// The zone spans z = 3 to 5, so a ball of radius 0.25 is clear of it once its centre passes
    /// 5.25; reaching 5.5 proves that it went right through.
    /// </summary>
    [Fact]
    public void A_trigger_reports_enter_and_exit_without_stopping_the_ball_and_keeps_it_inside_while_it_sleeps()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(40, 1, 40));
        var zone = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.5f, 4), new Vector3(2, 1, 2));
        zone.GameObject.Name = "Zone";
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), drag: 0);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        w.Step(5);

        ball.Velocity = new Vector3(0, 0, 4);
        w.StepSeconds(2.5);
        Assert.True(ball.Transform.Position.Z > 5.5f, "a trigger makes no contact response");
        Assert.Equal(["TriggerEnter(Ball)", "TriggerExit(Ball)"], zoneLog.Seen);
        Assert.Equal(["CollisionEnter(Floor)", "TriggerEnter(Zone)", "TriggerExit(Zone)"], ballLog.Seen);
        // The second half starts from an empty zone log; the ball's own log is not looked at
        // again.
        zoneLog.Seen.Clear();

        // Put inside and asleep for seconds: still inside, no false exit.
        ball.Position = new Vector3(0, 0.25f, 4);
        ball.Sleep();
        w.StepSeconds(3);
        Assert.True(ball.IsSleeping);
        Assert.Equal(["TriggerEnter(Ball)"], zoneLog.Seen);

        // Moves the sleeping ball through its transform, 5 units past the zone's far face. The
        // exit must come from this move, as nothing has pushed the ball.
        ball.Transform.Position = new Vector3(0, 0.25f, 10);
        w.Step(3);
        Assert.Equal(["TriggerEnter(Ball)", "TriggerExit(Ball)"], zoneLog.Seen);
    }

    /// <summary>
    /// The sensor reaches from y = -0.25 to 0.75 and so cuts the ground plane at y = 0. Over the
    /// ramp it covers x = -0.5 to 0.5 and lies across the two triangles that meet at x = 0, yet one
    /// enter is expected. The carrier's own sphere lies inside the sensor and must not show up in
    /// the log.
    /// </summary>
    [Fact]
    public void A_trigger_carried_by_a_moving_body_meets_static_solids_once_each_and_not_its_own_body()
    {
        using var w = new TestWorld();
        // Floor and ramp sit apart so each report is about one of them; the ramp is a mesh of many triangles.
        var floor = PhysicsScene.Floor(w.Loop, new Vector3(4, 1, 4));
        var ramp = w.Spawn("Ramp");
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new Vector3(-2, 0, 6), new Vector3(-2, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 6), new Vector3(2, 0, 10), new Vector3(2, 0, 6)],
            [0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5]);
        var carrier = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), name: "Carrier");
        carrier.UseGravity = false;
        carrier.IsKinematic = true;
        var sensor = carrier.GameObject.AddComponent<BoxCollider>();
        sensor.Size = new Vector3(1, 1, 1);
        sensor.IsTrigger = true;
        var log = carrier.GameObject.AddComponent<PhysicsRecorder>();
        w.StepSeconds(0.2);
        Assert.Equal([$"TriggerEnter({floor.Name})"], log.Seen);

        // One jump takes the sensor off the floor, which ends at z = 2, and onto the ramp, so an
        // enter and an exit fall due together and their order can be checked.
        carrier.Position = new Vector3(0, 0.25f, 8);
        w.StepSeconds(0.2);

        // A step's entries are reported before its exits.
        Assert.Equal([$"TriggerEnter({floor.Name})", "TriggerEnter(Ramp)", $"TriggerExit({floor.Name})"], log.Seen);
    }

    /// <summary>
    /// The balls lie 0.8 apart and are 0.5 wide, so they do not touch each other. Only the zone
    /// moves, from z = 10 to the origin, where its x range of -1.5 to 1.5 covers all three; the
    /// reports must therefore come without any ball being awake beforehand.
    /// </summary>
    [Fact]
    public void A_static_trigger_moved_onto_sleeping_balls_reports_them_in_the_order_they_were_made()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(40, 1, 40));
        var zone = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.5f, 10), new Vector3(3, 1, 3));
        zone.GameObject.Name = "Zone";
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        // Made in the order B, A, C: the reports follow that order, whatever the names or places.
        var balls = new[] { ("B", 0.8f), ("A", -0.8f), ("C", 0f) }
            .Select(b => PhysicsScene.Golf(w.Loop, new Vector3(b.Item2, 0.25f, 0), name: b.Item1)).ToArray();
        // Gives the balls time to settle on the floor before they are put to sleep.
        w.StepSeconds(1);
        foreach (var b in balls)
        {
            b.Sleep();
        }

        w.Step(2);
        Assert.All(balls, b => Assert.True(b.IsSleeping));

        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        w.StepSeconds(0.2);

        Assert.Equal(["TriggerEnter(B)", "TriggerEnter(A)", "TriggerEnter(C)"], zoneLog.Seen);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through_and_report_nothing()
    {
        using var w = new TestWorld();
        var floor = PhysicsScene.Floor(w.Loop, new Vector3(10, 1, 10));
        floor.GameObject.Layer = 8;
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 1f, 0));
        ball.GameObject.Layer = 9;
        var log = ball.AddComponent<PhysicsRecorder>();
        // Must be set before the first frames: the ball would reach the floor in about 0.4 s. With
        // the pair ignored it falls freely for the whole second, to well below y = -1.
        PhysicsWorld.For(w.Loop).Layers.IgnoreLayerCollision(8, 9);

        w.StepSeconds(1);

        Assert.Empty(log.Seen);
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(10, 1, 10));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.5f, 0));
        // Shares the ball with the recorder, so the same landing calls both; the recorder's entry
        // shows that the throw did not cut the round of callbacks short.
        ball.AddComponent<ThrowingOnContact>();
        var log = ball.AddComponent<PhysicsRecorder>();

        w.StepSeconds(1);

        Assert.Equal(["CollisionEnter(Floor)"], log.Seen);
        Assert.Contains(w.Errors, e => e.Contains("ThrowingOnContact", StringComparison.Ordinal));
    }

    private sealed class ThrowingOnContact : Component
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("on purpose");
    }

    [Fact]
    public void A_body_inside_a_pile_of_colliders_meets_only_the_most_a_step_allows_and_says_so_once()
    {
        using var w = new TestWorld();
        PhysicsScene.Floor(w.Loop, new Vector3(10, 1, 10));
        // Three times the limit, all in the same place around the ball, so the limit is exceeded
        // whatever its value, and the distinct names let the colliders met be counted.
        for (var i = 0; i < PhysicsWorld.MaxPairsPerBody * 3; i++)
        {
            PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1)).GameObject.Name = "pile" + i;
        }

        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<PhysicsRecorder>();

        w.StepSeconds(0.5);

        // Counts different colliders over the whole run, since one may be left and met again. The
        // floor counts too, and the lower bound of 1 rules out a body that meets nothing once it
        // is over the limit.
        var met = log.Seen.Where(s => s.StartsWith("CollisionEnter", StringComparison.Ordinal)).Distinct().Count();
        Assert.InRange(met, 1, PhysicsWorld.MaxPairsPerBody);
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"more than {PhysicsWorld.MaxPairsPerBody} colliders", StringComparison.Ordinal));
    }
}
