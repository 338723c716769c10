using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The pull-back shot's power and arrow, driven through the practice green's real touch target.</summary>
public sealed class ShotPowerTests
{
    [Theory]
    // drag px, MaxSclaeX, MaxForce → drawn arrow x scale, power
    [InlineData(10f, 2f, 100f, 0f, 0f)] // 10 px is still no drag
    [InlineData(10.01f, 2f, 100f, 1.05005f, 5.005f)] // the lightest pull still draws an arrow clear of the ball
    [InlineData(150f, 2f, 100f, 1.75f, 75f)]
    [InlineData(180f, 2f, 100f, 1.9f, 100f)] // f 0.9 is beyond 0.85: +10
    [InlineData(500f, 2f, 100f, 2f, 110f)] // held at the largest scale
    [InlineData(150f, 0.5f, 100f, 0.5f, 110f)] // a largest scale below the shortest arrow caps it
    [InlineData(150f, 0f, 100f, 0f, 0f)] // no scale means no power and no arrow
    public void Drag_length_sets_arrow_and_power(float pixels, float maxScaleX, float maxForce, float arrowX, float power)
    {
        using var g = new TestGreenWorld();
        g.Aim.MaxSclaeX = maxScaleX;
        g.Aim.Scaleyz = 0.7f;
        g.Ball.MaxForce = maxForce;
        var at = g.BallOnScreen();

        g.Press(at);
        g.Move(at + new Vector2(0, pixels));

        Assert.True(g.Aim.isDragging);
        Assert.Equal(power, g.Aim.power, 3);
        var expectedScale = arrowX == 0f && pixels <= 10f ? Vector3.Zero : new Vector3(arrowX, 0.7f, 0.7f);
        Assert.Equal(expectedScale.X, g.Aim.Arrow!.Transform.LocalScale.X, 4);
        Assert.Equal(expectedScale.Y, g.Aim.Arrow.Transform.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(0.85f, 95f)] // the float nearest 0.85 lies above the double 0.85
    [InlineData(0.84f, 84f)]
    [InlineData(1f, 110f)]
    public void Beyond_85_percent_adds_10(float share, float power) =>
        Assert.Equal(power, TrajectoryController.PowerFor(share * 2f, 2f, 100f), 3);

    [Fact]
    public void A_release_after_a_tiny_drag_still_strikes_with_no_power_and_counts()
    {
        using var g = new TestGreenWorld();
        var at = g.BallOnScreen();

        g.Press(at);
        g.Move(at + new Vector2(6, 0));
        g.Release(at + new Vector2(6, 0));

        Assert.Equal(1, g.Ball.HitCounter);
        Assert.True(g.Ball.isHit);
        Assert.Equal(0f, g.Ball.BallForce);
        Assert.False(g.Aim.IsClickOnBall);
        Assert.False(g.Ball.Line!.PositionCount > 0);
    }

    [Fact]
    public void A_full_drag_strikes_along_the_aim_and_the_ball_rests_again()
    {
        using var g = new TestGreenWorld();
        var at = g.BallOnScreen();
        var start = g.Ball.Transform.Position;

        g.Press(at);
        g.Move(at + new Vector2(0, 120));
        Assert.Equal(2, g.Ball.Line!.PositionCount);
        Assert.True(g.Aim.Arrow!.ActiveSelf);
        Assert.True(g.Ball.ui_direction!.ActiveSelf);
        g.Release(at + new Vector2(0, 120));

        Assert.True(g.Ball.isHit);
        Assert.False(g.Aim.Arrow.ActiveSelf);
        Assert.False(g.Ball.ui_direction.ActiveSelf);
        Assert.Equal(0, g.Ball.Line.PositionCount);
        g.StepUntil(() => !g.Ball.isHit);
        var travelled = g.Ball.Transform.Position - start;
        Assert.True(travelled.Z > 5f && MathF.Abs(travelled.X) < 0.5f, $"the ball went {travelled}");
    }
}
