using System.Numerics;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

/// <summary>A surface's rolling resistance slows a body rolling on it at a steady rate until it stops, holds it on
/// a slope only as steep as the resistance allows, and tells the body which surface bears it.</summary>
public sealed class RollingResistanceTests
{
    private const float Dt = 0.02f;

    private static (TestWorld World, Rigidbody Ball) RollingBall(float coefficient, float speed)
    {
        var w = new TestWorld();
        var floor = PhysicsScene.Floor(w.Loop, new Vector3(200, 1, 200));
        floor.Material = new PhysicMaterial { Friction = 0.5f, RollingResistance = coefficient, FrictionCombine = PhysicMaterialCombine.Maximum };
        var ball = PhysicsScene.Golf(w.Loop, new Vector3(0, 0.25f, 0), drag: 0, angularDrag: 0);
        var world = PhysicsWorld.For(w.Loop);
        world.Step(Dt);
        ball.Velocity = new Vector3(0, 0, speed);
        ball.AngularVelocity = new Vector3(speed / 0.25f, 0, 0); // rolling, not skidding
        return (w, ball);
    }

    [Theory]
    // coefficient, launch speed: a uniform slowing of coefficient × 9.81 stops it after v / a seconds and v² / 2a units
    [InlineData(0.1f, 4f)]
    [InlineData(0.2f, 6f)]
    public void A_rolling_ball_slows_at_a_steady_rate_and_stops_where_uniform_slowing_says(float coefficient, float speed)
    {
        var (w, ball) = RollingBall(coefficient, speed);
        using var _ = w;
        var world = PhysicsWorld.For(w.Loop);
        var a = coefficient * 9.81f;
        var steps = 0;
        var halfway = 0f;
        while (ball.Velocity.Z > 0.001f && steps < 5000)
        {
            world.Step(Dt);
            steps++;
            if (halfway == 0 && ball.Velocity.Z <= speed / 2)
            {
                halfway = steps * Dt;
            }
        }

        Assert.InRange(steps * Dt, speed / a * 0.95f, speed / a * 1.05f);
        Assert.InRange(halfway, speed / a / 2 * 0.9f, speed / a / 2 * 1.1f); // half the speed at half the time: linear
        Assert.InRange(ball.Position.Z, speed * speed / (2 * a) * 0.95f, speed * speed / (2 * a) * 1.05f);
        Assert.Equal(coefficient, ball.SupportRollingResistance, 4);
        Assert.True(Vector3.Distance(Vector3.UnitY, ball.SupportNormal) < 0.01f, $"support normal {ball.SupportNormal}");
    }

    [Fact]
    public void Without_rolling_resistance_a_rolling_ball_keeps_its_speed()
    {
        var (w, ball) = RollingBall(0f, 3f);
        using var _ = w;
        var world = PhysicsWorld.For(w.Loop);
        for (var i = 0; i < 100; i++)
        {
            world.Step(Dt);
        }

        Assert.InRange(ball.Velocity.Z, 2.95f, 3.05f);
    }

    [Theory]
    // slope degrees, coefficient, holds: a rolling sphere is held while coefficient·cos θ ≥ 5/7·sin θ
    [InlineData(10f, 0.3f, true)]
    [InlineData(14f, 0.14f, false)]
    [InlineData(5f, 0.14f, true)]
    public void A_ball_on_a_slope_stays_only_where_the_resistance_holds_it(float degrees, float coefficient, bool holds)
    {
        using var w = new TestWorld();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var ramp = PhysicsScene.WallBox(w.Loop, Vector3.Zero, new Vector3(10, 1, 20),
            new PhysicMaterial { Friction = 0.5f, RollingResistance = coefficient, FrictionCombine = PhysicMaterialCombine.Maximum });
        ramp.Transform.Rotation = tilt;
        var ball = PhysicsScene.Golf(w.Loop, Vector3.Transform(new Vector3(0, 0.5f + 0.25f, 0), tilt), drag: 0, angularDrag: 0);
        var start = ball.Position;
        var world = PhysicsWorld.For(w.Loop);
        for (var i = 0; i < 100; i++)
        {
            world.Step(Dt);
        }

        var moved = Vector3.Distance(start, ball.Position);
        Assert.True(holds ? moved < 0.05f : moved > 0.3f, $"moved {moved} in 2 s");
    }
}
