using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

/// <summary>A copy of the world foresees a ball's roll, down a slope and off a wall, as the world itself then
/// rolls it, without moving anything in the world; it knows when colliders came or went since it was made.</summary>
public sealed class RollPreviewTests
{
    private const float Dt = 0.02f;

    /// <summary>A flat green that falls away down a ramp past x = 4, and a wall across at z = 6.</summary>
    private static Rigidbody SlopeAndWall(TestWorld w)
    {
        var green = new PhysicMaterial { Friction = 0.5f, RollingResistance = 0.05f, FrictionCombine = PhysicMaterialCombine.Maximum };
        PhysicsScene.Floor(w.Loop, new Vector3(8, 1, 40)).Material = green;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12f * MathF.PI / 180f);
        var ramp = PhysicsScene.WallBox(w.Loop, new Vector3(8.79f, -1.55f, 0), new Vector3(10, 1, 40), green); // its top edge 2 cm below the green at x = 4
        ramp.Transform.Rotation = tilt;
        PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.5f, 6.75f), new Vector3(40, 2, 1.5f));
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0));
        var world = PhysicsWorld.For(w.Loop);
        for (var i = 0; i < 30; i++)
        {
            world.Step(Dt);
        }

        return ball;
    }

    [Theory]
    [InlineData(6f, 0f)]   // straight up into the wall and back
    [InlineData(5f, 4f)]   // across onto the ramp, down it, and into the wall
    [InlineData(3f, 2.5f)] // a soft one that stops short
    public void The_foreseen_path_is_the_path_the_world_then_rolls_up_to_the_first_bounce(float forward, float right)
    {
        using var w = new TestWorld();
        var ball = SlopeAndWall(w);
        var rest = ball.Position;
        var velocity = new Vector3(right, 0, forward);
        var path = new List<Vector3>();
        using var preview = RollPreview.Of(ball);

        var outcome = preview.Roll(velocity, 3f, Dt, 0.05f, path);
        Assert.Equal(rest, ball.Position); // the world did not move
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.AddForce(velocity, ForceMode.VelocityChange);
        var world = PhysicsWorld.For(w.Loop);
        var upTo = outcome.FirstBounce >= 0 ? outcome.FirstBounce : path.Count;
        for (var i = 0; i < upTo; i++)
        {
            world.Step(Dt);
            var off = Vector3.Distance(path[i], ball.Position);
            Assert.True(off <= PhysicsScene.BallRadius, $"{off:0.000} apart at step {i} of {upTo}");
        }

        if (right > 3.5f)
        {
            Assert.True(path.Max(p => p.X) > 4.5f && path.Min(p => p.Y) < 0f, $"the path never went down the ramp: x to {path.Max(p => p.X)}, y to {path.Min(p => p.Y)}, bounce {outcome.FirstBounce}, steps {path.Count}, end {path[^1]}");
        }

        if (forward >= 5f)
        {
            Assert.True(outcome.FirstBounce > 0, "the path never met the wall");
        }
        else
        {
            Assert.True(outcome.CameToRest || path.Count == 150, $"ended after {path.Count} steps");
        }
    }

    [Fact]
    public void A_roll_ends_on_a_collider_it_is_told_ends_it_and_the_copy_goes_stale_when_colliders_change()
    {
        using var w = new TestWorld();
        var ball = SlopeAndWall(w);
        var cup = PhysicsScene.WallBox(w.Loop, new Vector3(0, 0.25f, 3f), new Vector3(1, 0.5f, 1));
        cup.IsTrigger = true;
        cup.GameObject.Name = "Cup";
        PhysicsWorld.For(w.Loop).Step(Dt);
        using var preview = RollPreview.Of(ball, c => c.GameObject.Name == "Cup");
        var path = new List<Vector3>();

        var outcome = preview.Roll(new Vector3(0, 0, 4f), 3f, Dt, 0.05f, path);
        Assert.Same(cup, outcome.EndedOn);
        Assert.InRange(path[^1].Z, 2f, 3.6f);
        Assert.False(preview.IsStale);

        GameObject.Destroy(cup.GameObject);
        w.Step();
        Assert.True(preview.IsStale);
        Assert.Equal(0, preview.Roll(new Vector3(0, 0, 4f), 3f, Dt, 0.05f, path).Steps);
    }
}
