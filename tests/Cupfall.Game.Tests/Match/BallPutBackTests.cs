using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

public sealed class BallPutBackTests
{
    private static readonly Vector3 Tee = new(-20, BallPhysics.Radius, 0);

    [Theory]
    // terrain bounciness (0: one landing; 0.8: it bounces and lands again within 1.2 s), won, landings
    [InlineData(0f, false, 1)]
    [InlineData(0.8f, false, 4)] // the fifth bounce comes after the first put-back
    [InlineData(0.8f, true, 5)]
    public void Each_landing_on_Terrain_puts_the_ball_back_once_1_2_seconds_later(float bounciness, bool won, int landings)
    {
        using var g = new GreenWorld();
        var rough = new PhysicMaterial { Friction = 0.5f, Bounciness = bounciness };
        g.Box("Rough", new Vector3(20, 0.5f, 0), new Vector3(10, 1, 10), rough, Ball.TerrainTag);
        var ball = g.Ball(20, 0);
        var contacts = ball.GameObject.AddComponent<TerrainContacts>();
        g.Step(); // the ball's first run clears ISWin
        ball.ISWin = won;
        ball.Lastpos = Tee;
        ball.Transform.Position = new Vector3(20, 1.0f + BallPhysics.Radius + 0.3f, 0);

        var putBacks = new List<int>();
        for (var i = 0; i < 240; i++)
        {
            var before = ball.Transform.Position;
            g.Step();
            if (Vector3.Distance(ball.Transform.Position, Tee) < 0.01f && Vector3.Distance(before, Tee) > 0.2f)
            {
                putBacks.Add(g.Loop.Time.FrameCount);
                Assert.Equal(Vector3.Zero, ball.Body!.Velocity);
                ball.Body.Velocity = new Vector3(0, 0, 3); // roll away, so that the next put-back shows
            }
        }

        Assert.True(landings == contacts.Frames.Count, $"landings {string.Join(",", contacts.Frames)} put-backs {string.Join(",", putBacks)}");
        if (won)
        {
            Assert.Empty(putBacks);
            Assert.False(ball.IsballDead);
            return;
        }

        // 1.2 s is 72 frames of 1/60 s; a landing found in a physics step of 0.02 s may lie up to two frames off.
        Assert.Equal(contacts.Frames.Count, putBacks.Count);
        Assert.True(contacts.Frames.Zip(putBacks).All(p => p.Second - p.First is >= 71 and <= 74), $"landings {string.Join(",", contacts.Frames)} put-backs {string.Join(",", putBacks)}");
        Assert.False(ball.IsballDead);
    }

    private sealed class TerrainContacts : Component
    {
        public List<int> Frames { get; } = [];

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag(Ball.TerrainTag))
            {
                Frames.Add(Loop.Time.FrameCount);
            }
        }
    }
}
