using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>The seeded monkey's short form: random taps, drags, keys and text on each screen for a few seconds
/// of game time, with no exception in the log. The long form is the bench's --monkey.</summary>
public sealed class MonkeyTests
{
    public static TheoryData<string> Screens => new(MonkeyScreen.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Random_input_on_each_screen_throws_nothing(string screen)
    {
        var report = MonkeyRun.Run(MonkeyScreen.Named(screen), gameSeconds: 20, seed: 3);

        Assert.True(report.Exceptions.Count == 0, string.Join("\n", report.Exceptions.Take(3)));
        Assert.True(report.Frames >= 20 * 55, $"{report.Frames} frames in 20 s of game time");
        Assert.True(report.Actions > 50, $"only {report.Actions} monkey actions");
    }
}
