/*
 * Knocks a ball against box walls in a small physics world and reads the dust from the emitter
 * that WallPuff shares across the loop. Green builds the walls and the ball and adds a separate
 * contact counter, so a test can tell a missing puff from a missing knock. The ball is then struck
 * or given a velocity, and the world is stepped by hand.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The dust where a ball knocks a wall: where it rises, how much, and how often.</summary>
public sealed class WallPuffTests
{
    private sealed class WallContacts : Component
    {
        public int Count;

        protected override void OnCollisionEnter(Collision collision)
        {
            // A wall's normal is close to level. Ground contacts have a large Y part and are left
            // out.
            if (MathF.Abs(collision.Normal.Y) < BallImpactSound.WallNormalUpMost)
            {
                Count++;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. The three steps let the ball settle
    /// on the ground first.
    /// </summary>
    private static (GreenWorld World, Ball Ball, WallContacts Contacts) Green(params (Vector3 Centre, Vector3 Size)[] walls)
    {
        var world = new GreenWorld();
        foreach (var (centre, size) in walls)
        {
            world.Box("Wall", centre, size, BallPhysics.WallMaterial);
        }

        var ball = world.Ball(heading: 0);
        ball.AddComponent<WallPuff>();
        var contacts = ball.AddComponent<WallContacts>();
        world.Step(3);
        return (world, ball, contacts);
    }

    [Fact]
    public void A_knock_puffs_at_the_wall_and_resting_on_the_ground_does_not()
    {
        var (world, ball, contacts) = Green((new Vector3(0, 0.5f, 2.5f), new Vector3(6, 1, 1)));
        using (world)
        {
            // The emitter appears only with the first knock, so resting on the ground must not
            // have created it.
            Assert.Null(WallPuff.Emitter(world.Loop));

            ball.StartBallPlay();
            ball.BallForce = BallPhysics.MaxForce;
            ball.HitBall();
            var puff = (ParticleSystemProbe?)null;
            for (var i = 0; i < 150 && puff is null; i++)
            {
                world.Step(1);
                if (WallPuff.Emitter(world.Loop) is { AliveCount: > 0 } ps)
                {
                    // Copied at the first step with live dust, because the emitter's count changes
                    // as particles die.
                    puff = new ParticleSystemProbe(ps.AliveCount, ps.Transform.Position);
                }
            }

            Assert.True(contacts.Count >= 1);
            Assert.NotNull(puff);
            Assert.InRange(puff.Value.Alive, 5, WallPuff.MostPerKnock);
            // The wall is centred at 2.5 and 1 deep, so its near face is at 2.0.
            Assert.Equal(2.0f, puff.Value.At.Z, 1); // the wall's near face
            world.StepSeconds(1);
            Assert.Equal(0, WallPuff.Emitter(world.Loop)!.AliveCount);
        }
    }

    [Fact]
    public void A_ball_rattling_between_walls_puffs_once_in_the_shortest_spacing()
    {
        var (world, ball, contacts) = Green((new Vector3(1.0f, 0.5f, 0), new Vector3(1, 1, 6)), (new Vector3(-1.0f, 0.5f, 0), new Vector3(1, 1, 6)));
        using (world)
        {
            // The inner faces stand at 0.5 either side, so at this speed each run reaches its
            // wall. The second knock falls within the spacing, and the live dust must still fit a
            // single puff.
            ball.Body!.Velocity = new Vector3(10, 0, 0);
            world.StepSeconds(0.1);
            ball.Body.Velocity = new Vector3(-10, 0, 0);
            world.StepSeconds(0.12);

            Assert.True(contacts.Count >= 2, $"only {contacts.Count} wall contacts");
            Assert.InRange(WallPuff.Emitter(world.Loop)!.AliveCount, 1, WallPuff.MostPerKnock);
        }
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 4)]
    [InlineData(1000f, WallPuff.MostPerKnock)]
    public void Harder_knocks_throw_more_dust(float speed, int least)
    {
        // A least of 0 demands exactly no dust, while the 1000 row has equal bounds and so demands
        // the cap itself.
        Assert.InRange(WallPuff.Count(speed), least, least == 0 ? 0 : WallPuff.MostPerKnock);
    }

    private readonly record struct ParticleSystemProbe(int Alive, Vector3 At);
}
