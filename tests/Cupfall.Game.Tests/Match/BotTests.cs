/*
 * Checks the bots at two levels. The aiming tests call the static helpers in BotAiming and
 * WaypointTags with plain values, so they need no running match; the others play a course in the
 * shared GameWorld and watch the Botball components reached through MapUI.Inst. Those must open or
 * start a course before they read MapUI.Inst, then advance time in bounded steps and look at
 * stroke counts, headings and positions.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The bots: how they aim, how hard they strike, how waypoints steer them and when they stop planning.</summary>
public sealed class BotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a world that
    /// another has advanced; Dispose ends it afterwards.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Collapses 400 draws from one fixed seed into the set of distinct forces. Comparing that set
    /// with the full range shows both that no draw falls outside it and that both ends are reached,
    /// and the seed makes each run repeat the same draws.
    /// </summary>
    private static HashSet<int> Draws(float distance, string tag)
    {
        var random = new RandomSource(3);
        return Enumerable.Range(0, 400).Select(_ => BotAiming.DrawForce(distance, tag, random)).ToHashSet();
    }

    [Theory]
    [InlineData(5.0f, "target", 3, 7)]
    [InlineData(0.5f, "target", 3, 7)]
    [InlineData(5.01f, "target", 10, 24)]
    [InlineData(2.0f, "mapref_3", 10, 24)]
    [InlineData(2.0f, "Untagged", 10, 24)]
    public void A_bot_putts_softly_only_within_five_units_of_the_aim_point_at_the_cup(float distance, string tag, int lowest, int highest)
    {
        var forces = Draws(distance, tag);

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1).ToHashSet(), forces);
    }

    /// <summary>
    /// The size is the angle between the forward direction and the line to the waypoint, and the
    /// sign comes from comparing x. A bot at x 10 with its waypoint at x 0, ten units ahead, gets
    /// -45; equal x counts as positive, hence 180 and not -180 for a waypoint straight behind.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f)]      // straight ahead
    [InlineData(0f, 0f, 0f, -10f, 180f)]   // equal x, behind: the positive angle
    [InlineData(0f, 0f, 10f, 10f, 45f)]    // waypoint to the +x side: positive
    [InlineData(10f, 0f, 0f, 10f, -45f)]   // bot to the +x side: negative
    [InlineData(0f, 0f, 0f, 0f, 0f)]       // on the waypoint: no turn
    public void The_turn_is_the_angle_to_the_waypoint_signed_by_which_side_of_it_the_bot_stands(float bx, float bz, float wx, float wz, float expected)
    {
        var angle = BotAiming.TurnAngle(new Vector3(bx, 0, bz), new Vector3(wx, 0, wz), Vector3.UnitZ);

        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void The_turn_counts_the_height_of_the_waypoint_too()
    {
        Assert.Equal(45f, BotAiming.TurnAngle(Vector3.Zero, new Vector3(0, 10, 10), Vector3.UnitZ), 3);
    }

    /// <summary>
    /// With seven waypoints "target" gives the last index, 6. A numbered tag gives its own number
    /// from 1 to 18, whatever the waypoint count; other numbers, a leading zero or a missing number
    /// keep the current index, 4.
    /// </summary>
    [Theory]
    [InlineData("target", 4, 6)]
    [InlineData("mapref_1", 4, 1)]
    [InlineData("mapref_18", 4, 18)]
    [InlineData("mapref_0", 4, 4)]
    [InlineData("mapref_19", 4, 4)]
    [InlineData("mapref_01", 4, 4)]
    [InlineData("mapref_", 4, 4)]
    [InlineData("Untagged", 4, 4)]
    public void A_waypoint_trigger_sets_the_index_by_its_tag(string tag, int current, int expected)
    {
        Assert.Equal(expected, WaypointTags.NextIndex(tag, current, waypointCount: 7));
    }

    [Fact]
    public void Bots_stay_off_until_play_starts_then_each_plans_and_strikes_once_within_four_and_a_half_seconds()
    {
        var match = _world.OpenCourse();
        var bots = MapUI.Inst!.Bots.Select(b => b.GetComponent<Botball>()!).ToList();
        Assert.Equal(5, bots.Count);
        Assert.Equal([2, 3, 4, 5, 6], bots.Select(b => b.ID));
        Assert.Equal(_world.Seats().Skip(1).Select(p => p.Username), bots.Select(b => b.PlayerNameTxt!.Text));
        Assert.All(bots, b => Assert.False(b.Enabled));

        // The two waits bracket the first stroke: none at 1.4 seconds into play, exactly one per
        // bot at 4.6.
        _world.RunUntil(() => match.IsPlaying, 5);
        _world.RunSeconds(1.4);
        Assert.All(bots, b => Assert.Equal(0, b.HitCounter));
        _world.RunSeconds(3.2);
        Assert.All(bots, b => Assert.Equal(1, b.HitCounter));
    }

    [Fact]
    public void A_bot_spins_round_for_show_then_strikes_along_the_heading_to_its_waypoint()
    {
        var match = _world.OpenCourse();
        var bot = MapUI.Inst!.Bots[4].GetComponent<Botball>()!;
        var body = bot.GetComponent<Rigidbody>()!;
        // Taken before play starts, because the turn is measured from the bot's forward direction
        // and the show spin would change it. It can be compared with world headings below as long
        // as the bot starts out facing +Z.
        var expected = BotAiming.TurnAngle(bot.Transform.Position, MapUI.Inst.TargetList[0].Transform.Position, bot.Transform.Forward);
        _world.RunUntil(() => match.IsPlaying, 5);

        var headings = new List<float>();
        _world.RunUntil(() =>
        {
            headings.Add(Engine.Tweening.TweenExtensions.HeadingOf(bot.Transform.Rotation));
            return bot.HitCounter == 1;
        }, 5);
        _world.RunFrames(1);

        // It turned away for show before it turned to the waypoint...
        Assert.True(headings.Any(h => MathF.Abs(Engine.Tweening.Lerps.ShortestTurn(h, expected)) > 10), "the bot never turned away for show");
        // ...and the stroke goes along the heading the turn angle to the waypoint gives.
        var way = body.Velocity;
        // A ball at rest has no direction to measure, so the speed is checked before Atan2 turns
        // the velocity into a heading (0 along +Z, 90 along +X).
        Assert.True(way.Length() > 1, $"the bot is not rolling ({way})");
        Assert.InRange(MathF.Abs(Engine.Tweening.Lerps.ShortestTurn(expected, MathF.Atan2(way.X, way.Z) * 180 / MathF.PI)), 0, 2);
    }

    [Fact]
    public void A_bot_rolling_through_a_waypoint_gate_aims_at_the_next_waypoint()
    {
        _world.StartPlay();
        var bot = MapUI.Inst!.Bots[0].GetComponent<Botball>()!;
        Assert.Equal(0, bot.CurrentNumber);

        // Placing the body inside the gate stands in for rolling there; the frames that follow let
        // the physics report the overlap.
        bot.GetComponent<Rigidbody>()!.Position = new Vector3(2, 0.25f, MatchCourse.WaypointPosition.Z);
        _world.RunFrames(3);

        Assert.Equal(1, bot.CurrentNumber);
    }

    [Fact]
    public void After_the_match_is_over_a_bot_that_comes_to_rest_plans_no_further_stroke_but_one_planning_completes()
    {
        var match = _world.StartPlay(stage: 3);
        _world.RunSeconds(0.5);
        var bots = MapUI.Inst!.Bots.Select(b => b.GetComponent<Botball>()!).ToList();

        // Everyone is still planning the first stroke when the match ends: those strokes are still made.
        match.SetResult();
        _world.RunSeconds(4.5);
        Assert.All(bots, b => Assert.Equal(1, b.HitCounter));

        // Once at rest, none plans again.
        _world.RunUntil(() => bots.All(b => !b.isHit), 20);
        // Six seconds is longer than the 4.6 within which a bot plans and strikes, so a new plan
        // would show up as a second stroke.
        _world.RunSeconds(6);
        Assert.All(bots, b => Assert.Equal(1, b.HitCounter));
        Assert.All(bots, b => Assert.True(b.IssfindAngle));
    }

    [Fact]
    public void A_bot_that_lands_on_terrain_is_put_back_where_it_was_struck_after_one_and_a_half_seconds()
    {
        _world.StartPlay();
        var bot = MapUI.Inst!.Bots[0].GetComponent<Botball>()!;
        var body = bot.GetComponent<Rigidbody>()!;
        var struckAt = body.Position;
        // No stroke has been made yet, so the return spot is set by hand.
        bot.Lastpos = struckAt;

        body.Position = new Vector3(30, 0, 10);
        _world.RunUntil(() => bot.IsballDead, 2);
        // Still dead 1.4 seconds after the landing is noticed and back by 1.6, which pins the
        // delay around 1.5.
        _world.RunSeconds(1.4);
        Assert.True(bot.IsballDead);
        _world.RunSeconds(0.2);

        Assert.False(bot.IsballDead);
        Assert.True(Vector3.Distance(struckAt, body.Position) < 0.3f, $"the bot is at {body.Position}, struck at {struckAt}");
    }
}
