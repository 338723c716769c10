/*
 * Checks ray queries against boxes at known places, and how the world treats a collider too large
 * or too far away to hold. The ray tests query straight after building the scene, with no frame
 * run in between, so a query must already see colliders just added or switched. Expected distances
 * are the box centre less half its size along the ray. The limit test does run frames, then uses a
 * ray to show that the rest of the world still works.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// The near face is at 10 - 1 = 9. The direction has length 5 on purpose: a distance counted in
    /// direction lengths would come out as 1.8 instead of 9. The normal points back towards the
    /// ray's start.
    /// </summary>
    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_collider()
    {
        using var w = new TestWorld();
        var near = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 20), new Vector3(2, 2, 2));

        Assert.True(PhysicsWorld.For(w.Loop).Raycast(Vector3.Zero, new Vector3(0, 0, 5), out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(9f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_has_no_length_limit_unless_given_one()
    {
        using var w = new TestWorld();
        PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 10_000), new Vector3(2, 2, 2));
        var world = PhysicsWorld.For(w.Loop);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9999f, hit.Distance, 0);
        // The face lies at 9999, beyond this limit, so the same ray now misses.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9000));
    }

    /// <summary>
    /// The mask has one bit per layer, and -1 sets them all. With only bit 9 set the ray passes
    /// through the nearer box on layer 8; bit 4 matches neither box.
    /// </summary>
    [Theory]
    // mask of layers, expected hit name ("" for none)
    [InlineData(-1, "Near")]
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 8, "Near")]
    [InlineData(1 << 4, "")]
    public void A_layer_mask_limits_what_a_ray_can_hit(int mask, string expected)
    {
        using var w = new TestWorld();
        var near = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 5), Vector3.One);
        near.GameObject.Name = "Near";
        near.GameObject.Layer = 8;
        var far = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 9), Vector3.One);
        far.GameObject.Name = "Far";
        far.GameObject.Layer = 9;

        var found = PhysicsWorld.For(w.Loop).Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: mask);

        Assert.Equal(expected, found ? hit.GameObject.Name : "");
    }

    /// <summary>
    /// The boxes stand in line at z = 3, 5 and 7, so the one reported shows which were skipped. By
    /// default a ray does hit triggers; hitTriggers: false makes it go on to the solid behind.
    /// </summary>
    [Fact]
    public void Switched_off_colliders_are_not_hit_and_triggers_only_when_asked()
    {
        using var w = new TestWorld();
        var off = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 3), Vector3.One);
        off.Enabled = false;
        var trigger = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 5), Vector3.One);
        trigger.IsTrigger = true;
        var solid = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0, 7), Vector3.One);
        var world = PhysicsWorld.For(w.Loop);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: false));
        Assert.Same(solid, hit.Collider);

        off.Enabled = true;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(off, hit.Collider);
    }
}

public sealed class WorldLimitTests
{
    [Theory]
    // a box too large, and one placed too far away: both beyond what the physics tree can hold
    [InlineData(0f, 1e16f)]
    [InlineData(1e12f, 1f)]
    public void A_collider_beyond_the_world_is_left_out_with_one_line_and_goes_quietly(float at, float size)
    {
        using var w = new TestWorld();
        var ground = PhysicsScene.WallBox(w.Loop, new Vector3(0, -1, 0), new Vector3(4, 1, 4));
        var huge = PhysicsScene.WallBox(w.Loop, new Vector3(at, 0, 0), new Vector3(size, size, size));
        w.Step(2);

        Assert.Null(huge.Body);
        // Exactly one entry after two frames: the refusal is not logged again on each step.
        Assert.Single(w.Log.Entries, e => e.Message.Contains("left out of the physics world", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("Exception in", StringComparison.Ordinal));

        // Destroying a collider that never got a body must not raise an exception either, and the
        // ground must still be found afterwards.
        GameObject.Destroy(huge.GameObject);
        w.Step(2);

        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.True(PhysicsWorld.For(w.Loop).Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
    }
}
