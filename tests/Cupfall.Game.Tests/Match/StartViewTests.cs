/*
 * Checks the player's first view of a course in two ways. PlayerStartSpot.Place is tested alone
 * with exact headings and offsets, then each course is loaded and its ball, camera, bots and tags
 * are measured once play has begun. Both rest on the same rule: the ball turns to its first
 * waypoint unless the tee's own facing differs from it by more than a set angle.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>What the player sees as play starts: the ball facing along the course, and clear of the bots.</summary>
public sealed class StartViewTests
{
    /// <summary>
    /// Five levels up from the test's output folder is the root that holds the tools folder, from
    /// which the downloaded courses are copied.
    /// </summary>
    private static readonly string s_root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    public static TheoryData<int> Courses => new(Enumerable.Range(1, 12));

    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 0f, 0.45f)] // the waypoint straight ahead
    [InlineData(0f, 3f, 3f, 45f, 0.3182f, 0.3182f)] // a tee rounded to north, the waypoint north-east
    [InlineData(90f, 3f, -1f, 108.43f, 0.4269f, -0.1423f)] // a tee rounded to east
    [InlineData(0f, -4f, 1f, 0f, 0f, 0.45f)] // a facing the course chose, far from the waypoint's: kept
    [InlineData(180f, 0f, 0.2f, 180f, 0f, -0.45f)] // a waypoint on the spot gives no facing
    public void The_players_ball_faces_its_first_waypoint_a_little_ahead_of_its_spot(float teeHeading, float wx, float wz, float heading, float dx, float dz)
    {
        var spot = new Vector3(2, 0.25f, 3);

        // The waypoint is raised by 0.5 to show that its height affects neither heading nor
        // position. The ball moves 0.45 along its facing: for a waypoint at (3, 3) that is 45
        // degrees, and 0.45 × 0.7071 gives 0.3182 on both axes.
        var (position, rotation) = PlayerStartSpot.Place(spot, Rotations.Heading(teeHeading), spot + new Vector3(wx, 0.5f, wz));

        Assert.Equal(heading, Rotations.HeadingOf(Vector3.Transform(Vector3.UnitZ, rotation)), 1);
        Assert.Equal(spot.X + dx, position.X, 3);
        Assert.Equal(spot.Y, position.Y, 3);
        Assert.Equal(spot.Z + dz, position.Z, 3);
    }

    [Fact]
    public void Without_waypoints_the_ball_keeps_its_spots_facing()
    {
        var (position, rotation) = PlayerStartSpot.Place(Vector3.Zero, Rotations.Heading(270f), null);

        Assert.Equal(270f, Rotations.HeadingOf(Vector3.Transform(Vector3.UnitZ, rotation)), 1);
        // Heading 270 points along negative X, so the whole lead is taken from X.
        Assert.Equal(new Vector3(-PlayerStartSpot.Lead, 0, 0).X, position.X, 3);
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void As_play_starts_on_every_course_no_bot_ball_or_name_tag_covers_the_players_ball(int n)
    {
        using var world = new GameWorld();
        // Courses from this number on are read from the data folder, so the bundle must be there
        // before Loadlevel.
        if (n >= GS.FirstDownloadedCourse)
        {
            File.Copy(Path.Combine(s_root, "tools", "ContentServer", "content", $"g{n}"), Path.Combine(world.DataDir, $"g{n}"));
        }

        world.BootToLobby();
        world.Gs.LevelLoadWaitSeconds = 0;
        MatchSeating.SeatMatch(world.Gs);
        world.Gs.Loadlevel(n);
        world.RunUntil(() => CanvasManager.Inst is { IsPlaying: true }, 10);
        world.RunFrames(2);

        var map = MapUI.Inst!;
        var ball = map.ball!.Transform;
        var eye = Camera.Main!.Transform;
        // Facing the first waypoint, unless the course chose its tee's facing (one far from the waypoint's).
        var spot = map.Myplayerref!;
        var towards = Rotations.HeadingOf(map.TargetList[0].Transform.Position - spot.Position);
        var tee = Rotations.HeadingOf(spot.Forward);
        // Repeats the choice Place makes, so that the expected facing is the tee's on courses that
        // set their own.
        var chosen = Apart(towards, tee) > PlayerStartSpot.ChosenFacingDegrees;
        var facing = Rotations.HeadingOf(ball.Forward);
        Assert.True(Apart(facing, chosen ? tee : towards) < 0.5f, $"course {n}: the ball faces {facing}, its first waypoint lies at {towards}, the tee faces {tee}");
        Assert.True(Apart(facing, Rotations.HeadingOf(eye.Forward)) < 0.5f, $"course {n}: the camera does not look the ball's way");

        foreach (var bot in map.Bots)
        {
            var tag = bot.GetComponent<Botball>()!.PlayerNameTxt!.GameObject.GetComponentInParent<Canvas>()!;
            // Covers takes half sizes in world units: a canvas 200 wide at 0.01 units each is 2
            // wide, so its half is 1.
            var half = tag.WorldCanvasSize * (tag.WorldUnitsPerCanvasUnit / 2f);
            Assert.False(NameTagLook.Covers(eye.Position, eye.Right, eye.Up, eye.Forward, bot.Transform.Position, new Vector2(BallPhysics.Radius), ball.Position, BallPhysics.Radius),
                $"course {n}: {bot.Name} at {bot.Transform.Position} covers the player's ball at {ball.Position}");
            Assert.False(NameTagLook.Covers(eye.Position, eye.Right, eye.Up, eye.Forward, tag.Transform.Position, half, ball.Position, BallPhysics.Radius),
                $"course {n}: the tag of the bot at {bot.Transform.Position} covers the player's ball at {ball.Position}");
        }
    }

    /// <summary>
    /// The shortest angle between two headings, from 0 to 180. Adding 540 keeps the remainder
    /// positive when a is below b: for 10 and 350, -340 + 540 is 200, and 200 - 180 gives 20.
    /// </summary>
    private static float Apart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
}
