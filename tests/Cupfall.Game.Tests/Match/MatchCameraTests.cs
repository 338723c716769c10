using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The match camera as a player meets it: the opening view, the play view behind the ball, the wheel's
/// zoom, the overview, walls that clear out of the way, and the turn to the way on after a stroke.</summary>
public sealed class MatchCameraTests
{
    private const float MinBallPixels = 40f;

    public static TheoryData<int> Courses => new(MatchRun.AllCourses);

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_course_opens_on_its_hole_and_plays_with_the_ball_large_and_the_way_on_in_sight(int n)
    {
        using var world = new GameWorld();
        MatchRun.ProvideServedCourses(world);
        world.BootToLobby();
        world.Gs.LevelLoadWaitSeconds = 0;
        MatchSeating.SeatMatch(world.Gs);
        world.Gs.Loadlevel(n);
        world.RunUntil(() => CanvasManager.Inst is { HasStarted: true } && MapUI.Inst?.ball is not null, 10);
        world.RunFrames(1);

        var map = MapUI.Inst!;
        var ball = map.ball!;
        var cup = map.TargetList[^1].Transform.Position;
        var first = map.TargetList[0].Transform.Position;
        var eye = Camera.Main!;

        // The opening view shows the tee, the first target and the cup, none of them behind anything.
        Assert.True(OnScreen(eye, ball.Transform.Position), $"course {n}: the opening view does not show the player's ball");
        Assert.True(Seen(eye, first), $"course {n}: the opening view does not show its first target at {first}");
        Assert.True(Seen(eye, cup), $"course {n}: the opening view does not show the cup at {cup}");
        var hint = ShotCamera.Inst!.TouchHint!;
        Assert.False(hint.ActiveInHierarchy, $"course {n}: the touch hint shows away from the ball while the opening flies in");

        world.RunUntil(() => CanvasManager.Inst!.IsPlaying, 8);
        world.RunFrames(2);
        var shot = ShotCamera.Inst!;
        Assert.True(hint.ActiveInHierarchy, $"course {n}: the touch hint stays hidden in play");
        Assert.True(BallPixels(eye, ball) >= MinBallPixels, $"course {n}: the ball is {BallPixels(eye, ball):0.0} pixels tall in the play view");
        Assert.True(Seen(eye, first) || Seen(eye, cup), $"course {n}: the play view shows neither the first target nor the cup");
        Assert.True(FacesCourse(eye), $"course {n}: the play view's middle is on a wall or the rough");

        // The wheel takes the camera no nearer and no farther than its limits, and far out the ball is still large enough.
        world.Input.Wheel(-40);
        world.RunFrames(1);
        Assert.Equal(shot.FarDistance, shot.Distance, 3);
        Assert.True(BallPixels(eye, ball) >= MinBallPixels, $"course {n}: zoomed out, the ball is {BallPixels(eye, ball):0.0} pixels tall");
        world.Input.Wheel(40);
        world.RunFrames(1);
        Assert.Equal(shot.NearDistance, shot.Distance, 3);
        Assert.True(shot.NearDistance < shot.FarDistance);

        // The overview shows the whole way; pressing again comes back to the play view just as it was.
        var before = (eye.Transform.Position, eye.Transform.Rotation);
        world.TapKey(ShotCamera.OverviewKey);
        world.RunSeconds(ShotCamera.OverviewSeconds + 0.1);
        Assert.True(shot.OverviewBlend == 1f);
        foreach (var point in map.TargetList.Select(t => t.Transform.Position).Append(map.Myplayerref!.Position))
        {
            Assert.True(OnScreen(eye, point), $"course {n}: the overview leaves out {point}");
        }

        Assert.True(eye.Transform.Position.Y > before.Position.Y + 5, $"course {n}: the overview is not above the play view");
        world.TapKey(ShotCamera.OverviewKey);
        world.RunSeconds(ShotCamera.OverviewSeconds + 0.1);
        Assert.True(Vector3.Distance(before.Position, eye.Transform.Position) < 1e-3f, $"course {n}: back from the overview at {eye.Transform.Position}, not {before.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(before.Rotation, eye.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_wall_between_the_camera_and_the_ball_turns_see_through_and_comes_back_when_it_is_clear()
    {
        using var world = new GameWorld();
        world.StartPlay();
        var eye = Camera.Main!.Transform.Position;
        var ball = MapUI.Inst!.ball!.Transform.Position;
        var shared = new Material("Wood", world.Loop.Graphics.Shaders.Find(ShaderLibrary.Lit)) { Color = Color.White };
        var between = Wall(world, "Between", Vector3.Lerp(eye, ball, 0.5f), shared);
        var aside = Wall(world, "Aside", ball + new Vector3(6, 0, 0), shared);

        world.RunSeconds(0.5);
        Assert.Equal(between.FadedAlpha, between.Alpha, 3);
        var faded = between.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, faded);
        Assert.True(faded.IsTransparent);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(1f, aside.Alpha);
        Assert.Same(shared, aside.GetComponent<MeshRenderer>()!.Material);

        between.Transform.Position = ball + new Vector3(-6, 0, 0);
        world.RunSeconds(0.5);
        Assert.Equal(1f, between.Alpha);
        Assert.Same(shared, between.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void Once_the_ball_rests_after_a_stroke_the_camera_turns_to_the_way_on_and_aiming_still_turns_it()
    {
        using var world = new GameWorld();
        world.StartPlay();
        var ball = MapUI.Inst!.ball!;
        var rig = CamController.Inst!.CameraParent!.Transform;
        // A soft stroke across the course near the cup, which then lies well off the rig's heading.
        ball.Transform.Position = new Vector3(4.5f, 0.25f, 33f);
        world.RunFrames(2);
        var before = rig.EulerAngles.Y;
        StageAutoplay.Strike(ball, 90f, 2f);
        world.RunUntil(() => ball.isHit, 1);
        world.RunUntil(() => !ball.isHit, 20);
        world.RunSeconds(2);

        var towards = Rotations.HeadingOf(MatchCourse.CupPosition - ball.Transform.Position);
        Assert.True(Apart(rig.EulerAngles.Y, towards) < 1f, $"the rig faces {rig.EulerAngles.Y}, the cup lies at {towards}");
        Assert.True(Apart(before, towards) > 20f, "the cup was already ahead, so no turn was shown");

        // Pulling well to the side of the ball still turns the rig step by step, as the aim-follow always did.
        var cam = Camera.Main!;
        var onScreen = cam.WorldToScreenPoint(ball.Transform.Position);
        var press = world.Input;
        var at = new Vector2(onScreen.X, 720 - onScreen.Y);
        press.PressPointer(at);
        world.RunFrames(1);
        var heading = rig.EulerAngles.Y;
        press.MovePointer(at + new Vector2(-200, -40));
        world.RunFrames(10);
        Assert.True(Apart(rig.EulerAngles.Y, heading) > 10f, "aiming to the side did not turn the rig");
        press.ReleasePointer(at + new Vector2(-200, -40));
        world.RunFrames(1);
    }

    private static SeeThroughWall Wall(GameWorld world, string name, Vector3 at, Material material)
    {
        var o = new GameObject(world.Loop, name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(3, 1, 0.5f), "wall");
        o.AddComponent<MeshRenderer>().Material = material;
        var wall = o.AddComponent<SeeThroughWall>();
        wall.Size = new Vector3(3, 1, 0.5f);
        return wall;
    }

    private static float BallPixels(Camera eye, Ball ball)
    {
        var centre = ball.Transform.Position;
        var up = eye.Transform.Up * BallPhysics.Radius;
        // At the 1280×720 reference screen the headless host draws to.
        Assert.Equal(new Vector2(1280, 720), eye.ScreenSize);
        return eye.WorldToScreenPoint(centre + up).Y - eye.WorldToScreenPoint(centre - up).Y;
    }

    private static bool OnScreen(Camera eye, Vector3 point)
    {
        var p = eye.WorldToScreenPoint(point);
        return p.Z > 0 && p.X is > 0 and < 1280 && p.Y is > 0 and < 720;
    }

    /// <summary>On screen, and nothing but balls stands between the eye and the point.</summary>
    private static bool Seen(Camera eye, Vector3 point)
    {
        if (!OnScreen(eye, point))
        {
            return false;
        }

        var from = eye.Transform.Position;
        for (var k = 0; k < 8; k++)
        {
            var way = point - from;
            var length = way.Length();
            if (!Physics.Raycast(from, way / length, out var hit, length - 0.3f, hitTriggers: false))
            {
                return true;
            }

            if (hit.Rigidbody is null)
            {
                return false;
            }

            from = hit.Point + way / length * 0.6f;
        }

        return false;
    }

    private static bool FacesCourse(Camera eye)
    {
        var ray = eye.ScreenPointToRay(new Vector2(640, 360));
        for (var from = ray.Origin; ;)
        {
            if (!Physics.Raycast(from, ray.Direction, out var hit, 200f, hitTriggers: false))
            {
                return false;
            }

            if (hit.Rigidbody is not null)
            {
                from = hit.Point + ray.Direction * 0.6f;
                continue;
            }

            // The course's walls are the boxes named "wall"; anything else on the course (ground, a bumper, the
            // pond's edge) is a fine thing to look at.
            return !hit.GameObject.Name.Contains("wall", StringComparison.OrdinalIgnoreCase) && !hit.GameObject.CompareTag(MatchTags.Terrain);
        }
    }

    private static float Apart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
}
