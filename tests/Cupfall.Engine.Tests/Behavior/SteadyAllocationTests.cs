using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.Tweening;

namespace Cupfall.Engine.Tests.Behavior;

/// <summary>
/// The everyday work of a match makes no garbage once it has been done once: an animation played again, and a
/// ball with a collider, a body and a child taken off the course after a delay. Bytes are counted on the test's
/// own thread, so tests running beside it do not count.
/// </summary>
public sealed class SteadyAllocationTests
{
    private sealed class Quiet : Component
    {
        public int Destroyed;

        protected override void OnDestroy() => Destroyed++;
    }

    private sealed class Wasteful : Component
    {
        public object? Last;

        protected override void Update() => Last = new byte[64];
    }

    private static long BytesOf(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_played_tween_is_taken_back_when_it_ends_and_playing_it_again_allocates_nothing()
    {
        using var world = new TestWorld();
        world.Step();
        var banner = world.Spawn("Banner").Transform;
        var tweens = world.Loop.Tweens;
        void PlayToEnd(Vector3 to)
        {
            banner.PlayScale(to, 0.25f, Ease.OutBack);
            world.Step(20);
        }

        PlayToEnd(Vector3.Zero);
        Assert.Equal(1, tweens.FreeCount);

        var bytes = BytesOf(() =>
        {
            PlayToEnd(Vector3.One);
            PlayToEnd(new Vector3(2, 2, 2));
        });

        Assert.Equal(0, bytes);
        Assert.Equal(new Vector3(2, 2, 2), banner.LocalScale);
        Assert.Equal(1, tweens.FreeCount);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Prewarming_again_while_the_pool_is_out_playing_makes_no_more()
    {
        // A screen prewarms as it loads; loaded again while its last animations still run, it must not add to the pool.
        using var world = new TestWorld();
        world.Step();
        var tweens = world.Loop.Tweens;
        var rows = Enumerable.Range(0, 4).Select(i => world.Spawn($"Row {i}").Transform).ToList();
        tweens.Prewarm<Vector3>(4);
        foreach (var row in rows)
        {
            row.PlayScale(Vector3.Zero, 1f, Ease.Linear);
        }

        Assert.Equal(0, tweens.FreeCount);
        tweens.Prewarm<Vector3>(4);
        Assert.Equal(0, tweens.FreeCount);
        world.Step(70);
        Assert.Equal(4, tweens.FreeCount);
    }

    [Fact]
    public void A_reused_tween_starts_afresh_with_its_new_curve_delay_and_target()
    {
        using var world = new TestWorld();
        world.Step();
        var first = world.Spawn("First").Transform;
        var second = world.Spawn("Second").Transform;
        first.PlayScale(Vector3.Zero, 0.1f, Ease.OutBack);
        world.Step(10);

        // Taken back after its end, the tween must not carry its old target, progress or curve.
        world.Loop.Tweens.Play(second.GameObject, second, static o => ((Transform)o).LocalScale.X, static (o, x) => ((Transform)o).LocalScale = new Vector3(x, 1, 1),
            3f, 0.5f, Lerps.Float, Ease.Linear, delay: 0.5f);
        world.Step(25);
        Assert.Equal(1f, second.LocalScale.X);
        world.Step(20);
        Assert.Equal(2f, second.LocalScale.X, 1);
        world.Step(30);
        Assert.Equal(3f, second.LocalScale.X);
        Assert.Equal(Vector3.Zero, first.LocalScale);
    }

    [Fact]
    public void Taking_a_ball_off_the_course_after_a_delay_allocates_nothing_once_done_before()
    {
        using var world = new TestWorld();
        var ground = world.Spawn("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);

        Quiet MakeBall()
        {
            var ball = world.Spawn("Ball");
            ball.Transform.Position = new Vector3(0, 0.3f, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<Rigidbody>();
            world.Spawn("Tag", ball.Transform).AddComponent<Quiet>();
            var quiet = ball.AddComponent<Quiet>();
            world.Step(30);
            return quiet;
        }

        // The wait's condition is made before counting: it is the test's garbage, not the engine's.
        void TakeOff(GameObject ball, Func<bool> gone)
        {
            ball.SetActive(false);
            GameObject.Destroy(ball, 0.2f);
            world.StepUntil(gone, 120);
        }

        var first = MakeBall().GameObject;
        TakeOff(first, () => !first.IsAlive);
        var second = MakeBall();
        var ballObject = second.GameObject;
        Func<bool> secondGone = () => !ballObject.IsAlive;

        var bytes = BytesOf(() => TakeOff(ballObject, secondGone));

        Assert.Equal(0, bytes);
        Assert.Equal(1, second.Destroyed);
        Assert.Equal(0, world.Loop.Scheduler.PendingCount);
    }

    [Fact]
    public void The_probe_names_the_part_of_the_frame_that_allocates_and_only_that()
    {
        using var world = new TestWorld();
        world.Spawn("Clean").AddComponent<Quiet>();
        world.Spawn("Dirty").AddComponent<Wasteful>();
        world.Step(3);

        AllocationProbe.Start();
        world.Step(10);
        var parts = AllocationProbe.Stop();

        var worst = Assert.Single(parts);
        Assert.Equal(typeof(Wasteful), worst.Key.Owner);
        Assert.Equal("Update", worst.Key.Part);
        Assert.Equal(10, worst.Value.Runs);
        Assert.True(worst.Value.Bytes >= 10 * 64, $"{worst.Value.Bytes} bytes counted for ten 64-byte arrays");
        Assert.False(AllocationProbe.IsOn);
    }

    [Fact]
    public void The_physics_engine_still_has_the_pools_made_room_in_before_play()
    {
        // A physics engine update that renames them would quietly bring garbage back into play.
        var world = new Jitter2.World();
        var body = world.CreateRigidBody();

        Assert.True(JitterCapacity.Prepare(world));
        Assert.True(JitterCapacity.Prepare(body, JitterCapacity.BodyContacts));
        Assert.True(JitterCapacity.SpareIsland(world, 1));
        world.Dispose();
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_comes_back_where_it_stands_now_without_garbage()
    {
        using var world = new TestWorld();
        var target = world.Spawn("Touch target");
        var sphere = target.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var physics = PhysicsWorld.For(world.Loop);
        world.Step();
        bool HitAt(float x) => physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider == sphere;
        void OffMoveOn(float x)
        {
            sphere.Enabled = false;
            world.Step();
            target.Transform.Position = new Vector3(x, 0, 0);
            sphere.Enabled = true;
            world.Step();
        }

        // The physics engine's first few moves of a shape in its tree warm it; after those, nothing.
        OffMoveOn(9);
        OffMoveOn(3);
        Assert.True(HitAt(3));
        var bytes = BytesOf(() => OffMoveOn(6));

        Assert.Equal(0, bytes);
        Assert.True(HitAt(6));
        Assert.False(HitAt(3));

        // Its size changed while it was off: it comes back at the new size.
        sphere.Enabled = false;
        sphere.Radius = 2.5f;
        sphere.Enabled = true;
        Assert.True(HitAt(8));
        GameObject.Destroy(target);
        world.Step();
        Assert.False(HitAt(6));
    }
}
