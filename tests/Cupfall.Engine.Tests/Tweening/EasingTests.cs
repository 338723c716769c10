/*
 * Checks easing curves by their values at 0, 0.5 and 1, their lookup by name, and the signed
 * shortest turn in degrees, through static calls that need no game loop.
 */
using Cupfall.Engine.Tweening;

namespace Cupfall.Engine.Tests.Tweening;

public sealed class EasingTests
{
    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(Math.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0 is {Easing.Evaluate(ease, 0f)}");
            Assert.True(Math.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1 is {Easing.Evaluate(ease, 1f)}");
        }
    }

    /// <summary>
    /// The numbers follow from the curves: OutCubic is 1 − 0.5³ = 0.875, and InBounce mirrors
    /// OutBounce, 1 − 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.OutBack, 1.087698f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Midpoints(Ease ease, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    /// <summary>
    /// Case does not matter, and digits such as 99 are refused although Enum.TryParse would take
    /// them; for a refused name the expected curve goes unchecked.
    /// </summary>
    [Theory]
    [InlineData("outback", true, Ease.OutBack)]
    [InlineData("InOutSine", true, Ease.InOutSine)]
    [InlineData("Wobbly", false, Ease.Linear)]
    [InlineData("", false, Ease.Linear)]
    [InlineData("99", false, Ease.Linear)]
    public void Curves_are_chosen_by_name(string name, bool known, Ease expected)
    {
        Assert.Equal(known, Easing.TryParse(name, out var ease));
        if (known)
        {
            Assert.Equal(expected, ease);
        }
    }

    /// <summary>
    /// An exact half turn comes out negative, so 0 to 180 gives −180; whole turns drop out, so 90
    /// to 810 gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, -180f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(90f, 720f + 90f, 0f)]
    public void The_shorter_turn_between_two_headings(float from, float to, float turn) =>
        Assert.Equal(turn, Lerps.ShortestTurn(from, to), 3);
}
