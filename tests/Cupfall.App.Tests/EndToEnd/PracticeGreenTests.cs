/*
 * Plays the practice green headless from scripts and judges the shots by the ball positions they
 * print. The other tests separate two kinds of failure: a command that finds the game in the wrong
 * state fails while running, and a malformed one is refused as a usage error before the script
 * starts.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The practice green played by a script through the player's own input path.</summary>
public sealed class PracticeGreenTests
{
    [Fact]
    public void Two_shots_on_the_green_each_roll_and_come_to_rest()
    {
        var run = AppRun.HeadlessOnFreshData(ReviewScript.Read("testgreen-two-shots.script", folder: "Scripts"), extraScene: "TestGreen");

        Assert.True(run.ExitCode == 0, run.Errors);
        // Printed lines keep the script's order, so index 0 is the first shot and index 1 the
        // second.
        var positions = run.Output.Split('\n').Where(l => l.StartsWith("Ball.Inst.Transform.Position=", StringComparison.Ordinal)).Select(Parse).ToList();
        Assert.Equal(2, positions.Count);
        // The long pull sends the ball up the green, past the slope; the second goes up and to the left.
        Assert.True(positions[0].Z > 4f, $"first shot rested at {positions[0]}");
        // Measured against where the first shot rested, not against the green's origin.
        Assert.True(positions[1].X < positions[0].X - 0.5f, $"second shot rested at {positions[1]}");
    }

    [Theory]
    [InlineData("wait-scene TestGreen 20\nexpect-ball moving", "the player's ball is resting")]
    [InlineData("wait-scene 1 10\naim 0 100 0.2", "no player's ball is in play")]
    public void Ball_commands_fail_their_line_with_what_they_found(string script, string why)
    {
        // The extra scene is passed only to the script that names it; the other needs a game with
        // no ball in play.
        var run = AppRun.HeadlessOnFreshData(script, extraScene: script.Contains("TestGreen", StringComparison.Ordinal) ? "TestGreen" : null);

        Assert.Equal(AppRunner.ExitScriptFailed, run.ExitCode);
        Assert.Contains(why, run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("expect-ball rolling", "expect-ball takes moving or resting")]
    [InlineData("aim 10 10", "'aim' needs seconds")]
    [InlineData("aim 10 10 -1", "seconds of 0 or more")]
    public void Malformed_ball_commands_stop_the_script_before_it_runs(string line, string why)
    {
        var run = AppRun.HeadlessOnFreshData(line);

        Assert.Equal(AppRunner.ExitUsage, run.ExitCode);
        Assert.Contains(why, run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the text between the angle brackets, so "&lt;0.5, 0, 4.2&gt;" gives X 0.5, Y 0 and Z
    /// 4.2. float.Parse accepts the space after each comma, and the invariant culture keeps the
    /// point as decimal sign on any machine.
    /// </summary>
    private static Vector3 Parse(string line)
    {
        var parts = line[(line.IndexOf('<') + 1)..line.IndexOf('>')].Split(',');
        return new Vector3(
            float.Parse(parts[0], CultureInfo.InvariantCulture),
            float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}
