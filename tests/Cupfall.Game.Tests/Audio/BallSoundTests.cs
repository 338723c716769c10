/*
 * Puts the player's ball on a bare green with box walls, strokes or flings it, and compares the
 * sounds heard with what the ball did. Green builds the world, a two-sound list and the ball with
 * its impact sound, and hands back a recorder plus a contact counter. The first test launches
 * through Strike at three forces and compares volumes; the second sets the velocity directly and
 * compares the spacing of knocks. The caller owns the returned world and disposes it.
 */
using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Audio;

/// <summary>The player's ball on a bare green with walls: the stroke and the knocks it makes.</summary>
public sealed class BallSoundTests
{
    private static readonly AudioClip s_putt = new("putt", "putt.wav");
    private static readonly AudioClip s_wall = new("wall", "wall.wav");

    /// <summary>Counts the ball's wall contacts, heard or not.</summary>
    private sealed class WallContacts : Component
    {
        public int Count;

        protected override void OnCollisionEnter(Collision collision)
        {
            // The limit is the one BallImpactSound exposes, so both agree on what a wall is. A
            // flat floor's normal is (0, 1, 0), and its Y of 1 marks it as ground; an upright
            // wall's Y is near 0 and counts.
            if (MathF.Abs(collision.Normal.Y) < BallImpactSound.WallNormalUpMost)
            {
                Count++;
            }
        }
    }

    private static (GreenWorld World, Ball Ball, HeardSounds<int> Heard, WallContacts Contacts) Green(float heading, params (Vector3 Centre, Vector3 Size)[] walls)
    {
        var world = new GreenWorld();
        using (world.Loop.BeginConstruction())
        {
            var list = new GameObject(world.Loop, "Sounds").AddComponent<AudioManager>();
            list.Sounds = [new Sound { name = SoundList.Putt, clip = s_putt }, new Sound { name = SoundList.Wall, clip = s_wall }];
        }

        foreach (var (centre, size) in walls)
        {
            world.Box("Wall", centre, size, BallPhysics.WallMaterial);
        }

        var ball = world.Ball(heading: heading);
        ball.AddComponent<BallImpactSound>();
        var contacts = ball.AddComponent<WallContacts>();
        // These steps run before the recorder below is created. Its moment is a constant 0,
        // because these tests read only clip, volume and time.
        world.Step(3);
        return (world, ball, new HeardSounds<int>(world.Loop, () => 0), contacts);
    }

    private static void Strike(GreenWorld world, Ball ball, float force)
    {
        // The force must be set before HitBall launches the ball. The 2.5 seconds then give even
        // the weakest stroke time to reach the wall.
        ball.StartBallPlay();
        ball.BallForce = force;
        ball.HitBall();
        world.StepSeconds(2.5);
    }

    [Fact]
    public void A_stroke_sounds_louder_with_power_and_a_wall_knock_louder_with_the_impact()
    {
        var strokes = new List<float>();
        var knocks = new List<float>();
        foreach (var share in new[] { 0.35f, 0.65f, 1f })
        {
            var force = share * (BallPhysics.MaxForce + 10);
            var (world, ball, heard, _) = Green(0, (new Vector3(0, 0.5f, 2.5f), new Vector3(6, 1, 1)));
            using (world)
            {
                // Resting on the ground made no knock.
                Assert.Empty(heard.All);
                Strike(world, ball, force);
                strokes.Add(Assert.Single(heard.Named("putt")).Volume);
                knocks.Add(Assert.Single(heard.Named("wall")).Volume);
            }
        }

        // Sorting leaves the list unchanged only if volumes never fall as force rises. Equal
        // neighbours pass, so the next check also demands a strict rise from the weakest stroke to
        // the strongest.
        Assert.Equal(strokes.Order(), strokes);
        Assert.True(strokes[0] < strokes[2] && knocks[0] < knocks[2], $"strokes {string.Join(", ", strokes)}, knocks {string.Join(", ", knocks)}");
        Assert.Equal(knocks.Order(), knocks);
        Assert.Equal(1f, MatchSounds.StrokeVolume(BallPhysics.MaxForce + 10));
    }

    [Fact]
    public void A_ball_rattling_between_two_walls_knocks_a_few_times_a_second_at_most()
    {
        // A corridor 1.0 wide; the ball is flung at one wall, then the other, ten times a second for two seconds.
        var (world, ball, heard, contacts) = Green(0, (new Vector3(1.0f, 0.5f, 0), new Vector3(1, 1, 6)), (new Vector3(-1.0f, 0.5f, 0), new Vector3(1, 1, 6)));
        using (world)
        {
            for (var i = 0; i < 20; i++)
            {
                // Overwriting the velocity turns the ball round whatever the last bounce left:
                // even turns go to +X, odd to -X. At 10 units a second, 0.1 s covers up to 1 unit,
                // enough to cross the corridor.
                ball.Body!.Velocity = new Vector3(i % 2 == 0 ? 10 : -10, 0, 0);
                world.StepSeconds(0.1);
            }

            var knocks = heard.Named("wall").ToList();
            // Proves the walls really were hit in most of the 20 flings; otherwise few knocks
            // could simply mean few contacts.
            Assert.True(contacts.Count >= 15, $"only {contacts.Count} wall contacts");
            // The upper bound is one knock per interval plus the one that opens the run: an
            // interval of 0.5 s would allow 2.0 / 0.5 + 1 = 5.
            Assert.InRange(knocks.Count, 4, 2.0 / BallImpactSound.MinSeconds + 1);
            Assert.All(knocks.Zip(knocks.Skip(1)), p => Assert.True(p.Second.Time - p.First.Time >= BallImpactSound.MinSeconds - 1e-6, $"knocks {p.Second.Time - p.First.Time:0.000} s apart"));
        }
    }
}
