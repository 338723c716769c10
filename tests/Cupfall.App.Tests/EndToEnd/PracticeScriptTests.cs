using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The practice course's review script: from the lobby to course 1, played to the hole, and on to course 2.</summary>
public sealed class PracticeScriptTests
{
    private static string Fixture => ReviewScript.Read("practice-course1.script");

    private static readonly string[] s_pictures = ["practice-main-menu", "practice-level-list", "practice-aiming", "practice-rolling", "practice-won", "practice-course2"];

    [Fact]
    public void Course_1_is_played_to_the_hole_from_the_lobby_and_course_2_opens()
    {
        var run = AppRun.HeadlessOnFreshData(Fixture);

        Assert.True(run.ExitCode == 0, run.Errors);
    }

    [SkippableFact]
    [Trait("Category", ReviewScript.Category)]
    public void Course_1_is_played_to_the_hole_in_a_real_window() =>
        ReviewScript.DrawInWindow(Fixture, seed: 3, s_pictures);
}
