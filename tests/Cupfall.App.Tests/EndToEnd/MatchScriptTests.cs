/*
 * Runs short match scripts on fresh data and judges them by exit code and printed text. Most
 * checks sit inside the script, where a failed expectation ends the run with an error code.
 */
using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>Matches started and played by a script, headless: the commands a review of a match uses.</summary>
public sealed class MatchScriptTests
{
    [Fact]
    public void A_script_starts_a_match_on_a_course_and_plays_the_stage_into_the_cup()
    {
        // The prize of 600 equals six players times a fee of 100. The wait on IsPlaying comes
        // before play-stage, which fails when no match is being played.
        const string script = """
            wait-scene 1 10
            start-match 2
            expect-scene g2
            expect-value GS.Inst.Counter 1
            expect-value GS.Inst.Players.Count 6
            expect-value GS.Inst.Players[0].ID 1
            expect-value GS.Inst.Players[5].ISBot true
            expect-value GS.Inst.CurrentTableTotalprize 600
            wait-value CanvasManager.Inst.IsPlaying true 10
            play-stage
            expect-value MapUI.Inst.ball.GameObject.Tag Untagged
            print-value GS.Inst._Playerinfo.ScoreData.WinCounter
            quit
            """;

        var run = AppRun.HeadlessOnFreshData(script);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("GS.Inst._Playerinfo.ScoreData.WinCounter=1", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both scripts are well formed and fail only when their second line runs, hence the
    /// script-failed code and not the usage one.
    /// </summary>
    [Theory]
    [InlineData("wait-scene 1 10\nplay-stage", "no match is being played")]
    [InlineData("wait-scene 1 10\nstart-match 99", "course 99 did not open as a match")]
    public void Match_commands_fail_their_line_with_what_they_found(string script, string why)
    {
        var run = AppRun.HeadlessOnFreshData(script);

        Assert.Equal(AppRunner.ExitScriptFailed, run.ExitCode);
        Assert.Contains(why, run.Errors, StringComparison.Ordinal);
    }
}
