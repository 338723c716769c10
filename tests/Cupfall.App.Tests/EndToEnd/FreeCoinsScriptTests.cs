using Cupfall.App.Tests.Support;
using Cupfall.Engine.Content;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The lobby's pop-ups played through: free coins and a video reward, a gift, a new name, and a
/// picture chosen from the fixture folder, cropped and shown on the home page.</summary>
public sealed class FreeCoinsScriptTests
{
    private static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private static string Script => File.ReadAllText(Path.Combine(Fixtures, "freecoins.script"));

    private static readonly string[] s_shots =
    [
        "freecoins-open", "freecoins-free-dialog", "freecoins-video", "freecoins-after", "gift-open", "gift-dialog",
        "profile-open", "profile-editing", "profile-chooser-gated", "profile-chooser-open", "profile-camera", "gallery",
        "cropper", "profile-new-picture", "home-new-picture",
    ];

    [Fact]
    public void The_pop_ups_play_through_headless_and_leave_one_picture_file_of_170_pixels()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");

        var run = AppRun.Headless(data, Script, scratch, picturesDir: Path.Combine(Fixtures, "pictures"));

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal((170, 170), PngInfo.ReadSize(Path.Combine(data, "profilepic.png")));
        Assert.Single(Directory.GetFiles(data, "profilepic*"));
    }

    /// <summary>Three rewarded videos play in real time here (about 45 s), so this review run is asked for by
    /// setting CUPFALL_WINDOW_REVIEW=1; the headless run above checks the same script on every test run.</summary>
    [SkippableFact]
    public void The_pop_ups_are_drawn_in_a_real_window()
    {
        Skip.If(Environment.GetEnvironmentVariable("CUPFALL_WINDOW_REVIEW") != "1", "Set CUPFALL_WINDOW_REVIEW=1 to play the pop-ups' review script in a window (about 45 s).");
        Skip.If(AppProcess.ScreenLauncher() is null, "No DISPLAY and no xvfb-run: install xvfb to run the window tests.");
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var script = scratch.File("freecoins.script");
        File.WriteAllText(script, Script);

        var (code, _, errors) = AppProcess.Run(
            AppProcess.StartInfo(["--data-dir", scratch.File("data"), "--seed", "7", "--pictures-dir", Path.Combine(Fixtures, "pictures"), "--script", script, "--screenshot-dir", shots], withScreen: true),
            TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        foreach (var name in s_shots)
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"{name}.png was not written. {errors}");
            Assert.True(new FileInfo(file).Length > 30_000, $"{name}.png looks empty.");
        }
    }
}
