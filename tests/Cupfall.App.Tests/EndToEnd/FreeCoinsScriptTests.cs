using Cupfall.App.Tests.Support;
using Cupfall.Engine.Content;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The lobby's pop-ups played through: free coins and a video reward, a gift, a new name, and a
/// picture chosen from the fixture folder, cropped and shown on the home page.</summary>
public sealed class FreeCoinsScriptTests
{
    private static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private static string Script => ReviewScript.Read("freecoins.script");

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
    [Trait("Category", ReviewScript.Category)]
    public void The_pop_ups_are_drawn_in_a_real_window()
    {
        Skip.If(Environment.GetEnvironmentVariable("CUPFALL_WINDOW_REVIEW") != "1", "Set CUPFALL_WINDOW_REVIEW=1 to play the pop-ups' review script in a window (about 45 s).");
        ReviewScript.DrawInWindow(Script, seed: 7, s_shots, extraArgs: ["--pictures-dir", Path.Combine(Fixtures, "pictures")]);
    }
}
