using System.Numerics;
using System.Runtime.CompilerServices;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Physics;

/// <summary>
/// The physics world lives as long as its loop, while the balls of a match come and go with their scene: what
/// the world keeps for them must go with them, or a game that plays match after match grows without end.
/// </summary>
public sealed class PhysicsWorldLifetimeTests
{
    private const int BallsARound = 6;

    [Fact]
    public void Rounds_of_balls_that_come_and_go_leave_the_world_holding_no_more_than_after_the_first()
    {
        using var w = new TestWorld();
        var physics = PhysicsWorld.For(w.Loop);
        var ground = w.Spawn("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        var afterFirst = PlayRound(w, physics, out var firstRound);
        for (var round = 0; round < 9; round++)
        {
            PlayRound(w, physics, out _);
        }

        var afterTenth = (Bodies: physics.BodyCount, Spares: JitterCapacity.PooledIslands(physics.Jitter));
        Assert.Equal(afterFirst, afterTenth);

        // Nothing of the first round's balls is kept: neither their objects nor the physics engine's bodies.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(firstRound, r => Assert.False(r.TryGetTarget(out _), "a ball of the first round is still held after it was destroyed"));
    }

    /// <summary>Six balls drop, roll into each other on the ground for a second, and are destroyed.</summary>
    private static (int Bodies, int Spares) PlayRound(TestWorld w, PhysicsWorld physics, out List<WeakReference<object>> kept)
    {
        kept = Spawn(w);
        w.StepSeconds(1);
        foreach (var o in w.Loop.Scenes.ActiveScene.RootObjects.Where(o => o.Name.StartsWith("Ball", StringComparison.Ordinal)).ToList())
        {
            GameObject.Destroy(o);
        }

        w.Step(2);
        return (physics.BodyCount, JitterCapacity.PooledIslands(physics.Jitter));
    }

    // Not inlined, so no local of the test's frame keeps a ball reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<object>> Spawn(TestWorld w)
    {
        var kept = new List<WeakReference<object>>();
        for (var i = 0; i < BallsARound; i++)
        {
            var ball = w.Spawn("Ball" + i);
            ball.Transform.Position = new Vector3(i * 0.3f, 1 + (i * 0.4f), 0);
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            var body = ball.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(i % 2 == 0 ? 1 : -1, 0, 0);
            kept.Add(new WeakReference<object>(ball));
            kept.Add(new WeakReference<object>(body.Body!.Jitter));
        }

        return kept;
    }
}
