/*
 * Pins down the engine's rotation signs, its order of Euler angles, and how local values become
 * world values through parents. Each test builds its own TestWorld, spawns objects, sets local or
 * world values on their transforms and compares what is read back with coordinates worked out by
 * hand. Positions and directions go through Near, rotations through SameRotation, because float
 * results are compared within a tolerance. The Euler tests need no world and call Rotations
 * directly.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

/// <summary>World placement through a hierarchy, the cached world matrix, and the world's axis conventions.</summary>
public sealed class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. Comparing components would reject a correct result that came back negated.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(90, 1, 0, 0)]
    [InlineData(180, 0, 0, -1)]
    [InlineData(-90, -1, 0, 0)]
    public void A_positive_heading_turns_forward_from_plus_z_towards_plus_x(float heading, float x, float y, float z)
    {
        using var world = new TestWorld();
        var t = world.Spawn("t").Transform;
        t.EulerAngles = new Vector3(0, heading, 0);

        Near(new Vector3(x, y, z), t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The order of the cross product fixes the handedness: with up +Y and forward +Z it gives
        // right as +X, while swapping the operands would give −X.
        Near(Vector3.Cross(t.Up, t.Forward), t.Right);
        // Angles read back in the range 0 to 360, so a heading set as −90 is expected as 270.
        Assert.Equal((heading + 360) % 360, t.EulerAngles.Y, 3);
        Assert.Equal((heading + 360) % 360, Rotations.HeadingOf(t.Forward), 3);
    }

    [Fact]
    public void Pitch_tips_forward_down_and_roll_lifts_the_right_side()
    {
        using var world = new TestWorld();
        var t = world.Spawn("t").Transform;

        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);

        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 359, 170)]
    [InlineData(0, 123, 0)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        var e = Rotations.ToEuler(q);

        SameRotation(q, Rotations.FromEuler(e));
        // The upper bound shuts out 360 itself, which must come back as 0. The nearest float below
        // 360 is about 0.00003 away, so every smaller angle still passes.
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0, 360 - 1e-6));
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_heading()
    {
        // System.Numerics applies the right-hand factor of a product first, so this reads from
        // right to left: roll 10, pitch 20, heading 30. The vector on the next line holds the same
        // angles as X pitch, Y heading, Z roll.
        var composed = Rotations.Heading(30) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(10, Vector3.UnitZ);
        SameRotation(composed, Rotations.FromEuler(new Vector3(20, 30, 10)));
    }

    [Fact]
    public void Looking_straight_down_keeps_a_usable_heading()
    {
        // At a pitch of 90 heading and roll turn about the same line, so many angle triples mean
        // one rotation. The test therefore compares rotations, not the three angles.
        var q = Rotations.FromEuler(new Vector3(90, 45, 0));
        SameRotation(q, Rotations.FromEuler(Rotations.ToEuler(q)));
    }

    [Fact]
    public void World_values_compose_through_parents_and_map_back()
    {
        using var world = new TestWorld();
        var parent = world.Spawn("parent").Transform;
        var child = world.Spawn("child", parent).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.Heading(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The child's local +Z is the parent's forward, +X in the world, at twice the distance.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        // A direction takes just the parent's rotation and keeps its length. A vector, on the next
        // line, takes the scale as well, hence 2, and neither takes the parent's position.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Setting a world position works back through the parent: (10, 4, 0) less (10, 0, 0) is
        // (0, 4, 0), the turn about Y leaves that alone, and halving it gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        SameRotation(Rotations.Heading(-90), child.LocalRotation);
    }

    [Fact]
    public void Changing_a_parent_moves_every_cached_descendant()
    {
        using var world = new TestWorld();
        var root = world.Spawn("root").Transform;
        var mid = world.Spawn("mid", root).Transform;
        var leaf = world.Spawn("leaf", mid).Transform;
        leaf.LocalPosition = Vector3.UnitZ;
        // Reading the position here matters: it gives the leaf a computed world value that the
        // later changes to root must make stale.
        Near(Vector3.UnitZ, leaf.Position);
        var version = leaf.WorldVersion;

        root.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 1), leaf.Position);
        root.LocalRotation = Rotations.Heading(90);
        Near(new Vector3(1, 5, 0), leaf.Position);
        Near(Vector3.UnitX, leaf.Forward);
        Assert.NotEqual(version, leaf.WorldVersion);

        // Moved under another parent, the cached values follow the new chain.
        var other = world.Spawn("other").Transform;
        other.LocalPosition = new Vector3(-3, 0, 0);
        // Without worldPositionStays the local values are kept, so the leaf jumps to (−3, 0, 0)
        // plus its own (0, 0, 1).
        mid.SetParent(other);
        Near(new Vector3(-3, 0, 1), leaf.Position);
        // Here the world placement is kept instead, though root sits at (0, 5, 0) and is turned by
        // 90, so mid's local values have to change.
        mid.SetParent(root, worldPositionStays: true);
        Near(new Vector3(-3, 0, 1), leaf.Position);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upright()
    {
        using var world = new TestWorld();
        var t = world.Spawn("camera").Transform;
        t.Position = new Vector3(0, 5, -10);

        t.LookAt(Vector3.Zero);

        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // A level right axis means the look direction added no roll.
        Assert.Equal(0, t.Right.Y, 4);

        // Straight down and onto itself: no NaN, and forward still points as asked.
        t.LookAt(new Vector3(0, -1, -10));
        Near(-Vector3.UnitY, t.Forward);
        var before = t.Rotation;
        // A target at the transform's own position gives no direction, so the rotation must stay
        // exactly as it was, with no tolerance.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        using var world = new TestWorld();
        var t = world.Spawn("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);

        // Rolled onto its side, its own up is the world's −X: a turn about its own up swings forward sideways.
        t.Rotate(Vector3.UnitY, 90, Space.Self);
        Near(new Vector3(0, 1, 0), t.Forward);

        // The roll is set again because the turn above changed the orientation. About the world's
        // Y the same 90 degrees now takes forward from +Z to +X.
        t.EulerAngles = new Vector3(0, 0, 90);
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        // Both the position and the facing turn: (1, 0, 0) swings to (0, 0, −1), and forward goes
        // from +Z to +X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }
}
