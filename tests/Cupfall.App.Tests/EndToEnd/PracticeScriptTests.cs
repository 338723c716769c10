using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The practice course's review script: from the lobby to course 1, played to the hole, and on to course 2.</summary>
public sealed class PracticeScriptTests
{
    private static string Fixture => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "practice-course1.script"));

    private static readonly string[] s_pictures = ["practice-main-menu", "practice-level-list", "practice-aiming", "practice-rolling", "practice-won", "practice-course2"];

    [Fact]
    public void Course_1_is_played_to_the_hole_from_the_lobby_and_course_2_opens()
    {
        using var scratch = new TempFolder();
        var run = AppRun.Headless(scratch.File("data"), Fixture, scratch);

        Assert.True(run.ExitCode == 0, run.Errors);
    }

    [SkippableFact]
    public void Course_1_is_played_to_the_hole_in_a_real_window()
    {
        Skip.If(AppProcess.ScreenLauncher() is null, "No DISPLAY and no xvfb-run: install xvfb to run the window tests.");
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("practice.script");
        File.WriteAllText(script, Fixture);

        var (code, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", scratch.File("data"), "--seed", "3", "--script", script, "--screenshot-dir", shots], withScreen: true),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        foreach (var name in s_pictures)
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"{name}.png was not written. {errors}");
            Assert.True(new FileInfo(file).Length > 30_000, $"{name}.png looks empty.");
        }
    }
}
