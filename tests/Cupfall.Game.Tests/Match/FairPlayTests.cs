using System.Numerics;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>Nobody's ball moves the player's: balls pass through each other, no stroke is taken before play
/// starts, and a ball knocked off before its first stroke goes back to where it started.</summary>
public sealed class FairPlayTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_bot_ball_struck_straight_through_the_resting_players_ball_leaves_it_where_it_was()
    {
        _world.StartPlay();
        var player = MapUI.Inst!.ball!;
        var bot = MapUI.Inst.Bots[0].GetComponent<Botball>()!;
        bot.Enabled = false; // no plan of its own: this one stroke only
        _world.RunSeconds(1);
        var resting = player.Body!.Position;
        bot.Body!.Position = resting - new Vector3(0, 0, 1.5f);
        bot.Body.Rotation = Quaternion.Identity;
        _world.RunFrames(2);

        bot.HitBall(20);
        var farthest = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            _world.RunFrames(1);
            farthest = Math.Max(farthest, bot.Body.Position.Z);
        }

        Assert.True(farthest > resting.Z + 2, $"the bot reached z {farthest} only, the player's ball rests at {resting.Z}");
        Assert.True(Vector3.Distance(resting, player.Body.Position) < 0.001f, $"the player's ball moved to {player.Body.Position} from {resting}");
        Assert.False(player.isHit);
    }

    [Fact]
    public void A_ball_knocked_off_the_course_before_its_first_stroke_is_put_back_on_its_start_spot()
    {
        _world.StartPlay();
        var ball = MapUI.Inst!.ball!;
        var spot = ball.Body!.Position;

        ball.Body.Position = new Vector3(30, 0, 10); // on the rough, tagged "Terrain"
        _world.RunUntil(() => ball.IsballDead, 2);
        _world.RunSeconds(1.3);

        Assert.False(ball.IsballDead);
        Assert.True(Vector3.Distance(spot, ball.Body.Position) < 0.05f, $"put back at {ball.Body.Position}, started at {spot}");
        Assert.Equal(0, ball.HitCounter);
    }

    [Fact]
    public void A_pull_back_during_the_start_sequence_strikes_nothing_and_the_same_pull_strikes_once_play_is_on()
    {
        var match = _world.OpenCourse();
        var ball = MapUI.Inst!.ball!;
        _world.RunSeconds(0.4);

        PullBack(ball);
        Assert.False(match.IsPlaying);
        Assert.Equal(0, ball.HitCounter);
        Assert.False(ball.isHit);
        Assert.False(TrajectoryController.inst!.IsClickOnBall);

        _world.RunUntil(() => match.IsPlaying, 6);
        _world.RunSeconds(1); // the camera settles on the ball
        PullBack(ball);
        Assert.Equal(1, ball.HitCounter);
        Assert.True(ball.isHit);
    }

    [Theory]
    // other ball, own ball at the origin, eye at (0, 3, -6): see-through?
    [InlineData(1f, 0f, 0f, true)]      // right beside it
    [InlineData(0f, 1.5f, -3f, true)]   // half-way along the line of sight
    [InlineData(0f, 0.25f, 3f, false)]  // beyond the ball, out of the way
    [InlineData(2f, 0.25f, -3f, false)] // off to the side of the sight line
    [InlineData(0f, 3.5f, -7f, false)]  // behind the camera
    public void Another_ball_is_see_through_only_beside_the_players_ball_or_in_its_line_of_sight(float x, float y, float z, bool ghosted) =>
        Assert.Equal(ghosted, GhostBallLook.InTheWay(new Vector3(x, y, z), Vector3.Zero, new Vector3(0, 3, -6), 1.2f, 0.45f));

    [Fact]
    public void A_bot_ball_beside_the_players_ball_fades_and_turns_opaque_again_when_it_leaves()
    {
        _world.StartPlay();
        var player = MapUI.Inst!.ball!;
        var bot = MapUI.Inst.Bots[0].GetComponent<Botball>()!;
        bot.Enabled = false;
        var look = bot.GetComponent<MeshRenderer>()!.Material!;

        bot.Body!.Position = player.Body!.Position + new Vector3(0.7f, 0, 0);
        _world.RunSeconds(0.5);
        Assert.Equal(0.35f, look.Color.A, 3);
        Assert.True(look.IsTransparent);

        bot.Body.Position = player.Body.Position + new Vector3(4f, 0, 6f);
        _world.RunSeconds(0.5);
        Assert.Equal(1f, look.Color.A, 3);
    }

    /// <summary>Presses on the ball where the main camera shows it, drags 120 pixels down and releases.</summary>
    private void PullBack(Ball ball)
    {
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        var at = new Vector2(p.X, cam.ScreenSize.Y - p.Y);
        _world.Input.PressPointer(at);
        _world.RunFrames(1);
        for (var i = 1; i <= 6; i++)
        {
            _world.Input.MovePointer(at + new Vector2(0, 20 * i));
            _world.RunFrames(1);
        }

        _world.Input.ReleasePointer(at + new Vector2(0, 120));
        _world.RunFrames(2);
    }
}
