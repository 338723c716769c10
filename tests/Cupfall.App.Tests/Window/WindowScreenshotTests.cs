using Cupfall.App.Tests.Support;
using Cupfall.Engine.Content;

namespace Cupfall.App.Tests.Window;

/// <summary>The real window under a screen: shaders compile, the 3D scenes draw and play, and the window fits a
/// small screen. The splash and the lobby are photographed for review (see <see cref="ReviewScript"/>).</summary>
public sealed class WindowScreenshotTests
{
    [SkippableFact]
    [Trait("Category", ReviewScript.Category)]
    public void Splash_and_lobby_are_drawn_in_a_real_window()
    {
        ReviewScript.RequireReview("the splash and the lobby");
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("shots.script");
        File.WriteAllText(script,
            """
            wait 0.5
            expect-text CUPFALL
            screenshot splash
            wait-scene 1 10
            wait 0.3
            expect-text 10,000
            screenshot lobby
            quit
            """);

        var (code, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", scratch.File("data"), "--seed", "3", "--script", script, "--screenshot-dir", shots], withScreen: true),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        ReviewScript.CheckPictures(shots, ["splash", "lobby"], errors);
        Assert.Equal((1280, 720), PngInfo.ReadSize(Path.Combine(shots, "splash.png")));
        ReviewScript.Keep(shots, nameof(Splash_and_lobby_are_drawn_in_a_real_window));
    }

    [SkippableFact]
    public void A_built_in_course_is_drawn_from_its_bundle_in_a_real_window()
    {
        Skip.If(AppProcess.ScreenLauncher() is null, ReviewScript.NoScreen);
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("course.script");
        File.WriteAllText(script,
            """
            wait-scene 1 10
            load-course 3
            wait 0.3
            screenshot course3
            quit
            """);

        var (code, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", scratch.File("data"), "--seed", "3", "--script", script, "--screenshot-dir", shots], withScreen: true),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        var file = Path.Combine(shots, "course3.png");
        Assert.True(File.Exists(file), errors);
        Assert.True(new FileInfo(file).Length > 100_000, $"course3.png looks empty ({new FileInfo(file).Length} bytes).");
        Assert.DoesNotContain("Unknown shader", errors, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_practice_green_is_drawn_in_3D_at_rest_and_while_aiming()
    {
        Skip.If(AppProcess.ScreenLauncher() is null, ReviewScript.NoScreen);
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("green.script");
        // A short pull rolls under a second: the check comes soon after it, while the ball is plainly moving (a
        // ball not struck has rested by then, its grace of 0.16 s over).
        File.WriteAllText(script,
            """
            wait-scene TestGreen 20
            wait 0.5
            screenshot green
            aim 0 150 0.3
            wait 0.2
            expect-ball moving
            quit
            """);

        var (code, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", scratch.File("data"), "--seed", "3", "--scene", "TestGreen", "--script", script, "--screenshot-dir", shots], withScreen: true),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        var file = Path.Combine(shots, "green.png");
        Assert.True(File.Exists(file), $"green.png was not written. {errors}");
        // A textured, lit scene: far more detail than a cleared or flat-coloured frame.
        Assert.True(new FileInfo(file).Length > 200_000, $"green.png looks empty ({new FileInfo(file).Length} bytes).");
        Assert.DoesNotContain("shader did not compile", errors, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_small_screen_opens_a_smaller_16_by_9_window_and_the_console_holds_only_our_lines()
    {
        var launcher = AppProcess.ScreenLauncher();
        Skip.If(string.IsNullOrEmpty(launcher), "Needs xvfb-run to make a small screen (a DISPLAY of its own has its own size).");
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("small.script");
        File.WriteAllText(script, "wait-scene 1 10\nscreenshot lobby\nquit\n");

        var data = scratch.File("data");
        var (code, output, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", data, "--seed", "3", "--script", script, "--screenshot-dir", shots], withScreen: true, screen: "800x600"),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        // 800 × 0.97 and 600 × 0.9 leave room for 48 steps of 16×9.
        Assert.Equal((768, 432), PngInfo.ReadSize(Path.Combine(shots, "lobby.png")));
        var logFile = File.ReadAllText(AppRunner.LogFilePath(data));
        Assert.Contains("Window opened at 768x432 ", logFile, StringComparison.Ordinal);
        // raylib's own lines are routed into our log: its information in the file, nothing of it on stdout.
        Assert.Contains("[INFO] raylib: TEXTURE: ", logFile, StringComparison.Ordinal);
        Assert.Equal("", output);
        // The window and sound libraries' own start-up chatter stays off the console: every line is one of our
        // log's, and of information only the start line (an error too: without a content server on this
        // machine the course-count check fails).
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, line => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[(WARN|ERROR)\] |^\d\d:\d\d:\d\d\.\d{3} \[INFO\] Cupfall \S+ starting; ", line));
    }
}
