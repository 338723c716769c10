/*
 * Checks the rules for name tags as plain calculations on NameTagLook, then once in a running
 * match. The calculations cover size by distance, target opacity, draw order and whether a tag
 * hides a ball, and they need no world. The last test places a bot between camera and ball and
 * reads the opacity and sort order that the live tags reach from those same rules.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>Name tags that stay readable and out of the way: size by distance, fading, draw order, covering.</summary>
public sealed class NameTagLookTests
{
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(NameTagLook.ReferenceDistance, 1f)]
    [InlineData(8f, NameTagLook.ReferenceDistance / 8f)]
    [InlineData(30f, NameTagLook.MinScale)]
    public void A_tag_never_swells_past_its_size_at_the_players_distance_and_never_shrinks_below_the_floor(float distance, float screenScale)
    {
        // The size used at the reference distance. Any positive value would do, since the expected
        // result scales with it.
        const float reference = 0.005f;
        // On screen a tag's size is its world size over its distance.
        var onScreen = NameTagLook.UnitsAt(reference, distance) / distance;

        // Dividing world size by distance makes the cases comparable. At 2 units the tag must look
        // as large as at ReferenceDistance, so its world size shrinks as it nears. At 8 it keeps
        // its world size and looks smaller by ReferenceDistance / 8. At 30 it is held at MinScale.
        Assert.Equal(reference / NameTagLook.ReferenceDistance * screenScale, onScreen, 6);
    }

    /// <summary>
    /// At 17 the fade is exactly half done, and by 40 it is complete. A far tag over another ball
    /// takes FarAlpha, not CoveringOtherAlpha. The player's own tag ignores distance and covering,
    /// and only aiming dims it, while aiming leaves other tags alone.
    /// </summary>
    [Theory]
    [InlineData(5f, false, false, false, 1f)]
    [InlineData(NameTagLook.FadeFrom, false, false, false, 1f)]
    [InlineData(17f, false, false, false, (1f + NameTagLook.FarAlpha) / 2f)]
    [InlineData(40f, false, false, false, NameTagLook.FarAlpha)]
    [InlineData(5f, false, true, false, NameTagLook.CoveringAlpha)]
    [InlineData(5f, false, false, true, NameTagLook.CoveringOtherAlpha)]
    [InlineData(40f, false, false, true, NameTagLook.FarAlpha)]
    [InlineData(40f, true, true, true, 1f)]
    [InlineData(5f, true, false, false, NameTagLook.OwnAimingAlpha, true)]
    [InlineData(5f, false, false, false, 1f, true)]
    public void Far_tags_and_tags_over_other_balls_fade_and_the_players_own_only_while_the_player_aims(float distance, bool own, bool coversPlayer, bool coversOther, float alpha, bool aiming = false) =>
        Assert.Equal(alpha, NameTagLook.TargetAlpha(distance, own, coversPlayer, coversOther, aiming), 4);

    [Fact]
    public void Nearer_tags_draw_over_farther_ones_and_the_players_own_over_all()
    {
        // Only 0.2 units apart, so the order must be fine enough to separate tags of balls lying
        // close together.
        var near = NameTagLook.SortOrderAt(3.2f, own: false);
        var far = NameTagLook.SortOrderAt(3.4f, own: false);

        Assert.True(near > far);
        // The worst case for the own tag: far away itself, against another tag right at the eye.
        Assert.True(NameTagLook.SortOrderAt(50f, own: true) > NameTagLook.SortOrderAt(0f, own: false));
    }

    [Theory]
    [InlineData(0f, 0.6f, -1f, true)] // straight behind the ball, at the height the camera looks through
    [InlineData(0f, 0.6f, 1f, false)] // beyond the ball: the ball is drawn over it
    [InlineData(1.2f, 0.6f, -1f, false)] // a cell to the side
    [InlineData(0f, 1.6f, -1f, false)] // well above the line of sight
    public void A_tag_covers_the_ball_only_in_front_of_it_on_the_line_of_sight(float x, float y, float z, bool covers)
    {
        // The eye is 3.4 up and 5.6 behind a ball at the origin. One unit before the ball the line
        // of sight is 3.4 / 5.6, or about 0.61, high, so a tag at 0.6 lies almost on it and one at
        // 1.6 is well above.
        var eye = new Vector3(0, 3.4f, -5.6f);
        var look = Rotations.LookRotation(new Vector3(0, 0.35f, 0) - eye);
        // The camera's axes are the unit axes turned by its rotation, as Covers takes the three
        // directions and not the rotation.
        var right = Vector3.Transform(Vector3.UnitX, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var forward = Vector3.Transform(Vector3.UnitZ, look);

        Assert.Equal(covers, NameTagLook.Covers(eye, right, up, forward, new Vector3(x, y, z), new Vector2(0.45f, 0.1f), Vector3.Zero, 0.25f));
    }

    [Fact]
    public void In_play_a_bot_tag_between_the_camera_and_the_players_ball_fades_while_the_players_own_stays_on_top()
    {
        using var world = new GameWorld();
        var match = world.StartPlay();
        var ball = MapUI.Inst!.ball!;
        var eye = Engine.Rendering.Camera.Main!.Transform;
        var bot = MapUI.Inst.Bots[0];
        var botTag = bot.GetComponent<Botball>()!.PlayerNameTxt!.GameObject.GetComponentInParent<FloatingText>()!;
        var ownTag = ball.PlayerNameTxt!.GameObject.GetComponentInParent<FloatingText>()!;

        // Half-way along the line of sight, lowered by the tag's offset so the tag itself stands on the line.
        var between = Vector3.Lerp(eye.Position, ball.Transform.Position, 0.6f) - botTag.Offset;
        var body = bot.GetComponent<Engine.Physics.Rigidbody>()!;
        // Made kinematic first, so that gravity and collisions do not carry the bot off the line
        // while the fade runs.
        body.IsKinematic = true;
        body.Position = between;
        world.RunSeconds(0.6);

        Assert.Equal(NameTagLook.CoveringAlpha, botTag.Alpha, 3);
        Assert.Equal(1f, ownTag.Alpha, 3);
        // The bot's tag is nearer to the eye and would win by distance, so this holds only because
        // the own tag ranks above the rest.
        Assert.True(ownTag.GetComponent<Engine.UI.Canvas>()!.SortOrder > botTag.GetComponent<Engine.UI.Canvas>()!.SortOrder);
        Assert.True(ownTag.IsOwn);
        Assert.False(match.IsGameFinished);
    }
}
