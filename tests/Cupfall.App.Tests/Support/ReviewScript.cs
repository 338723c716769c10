using System.Globalization;
using System.Runtime.CompilerServices;

namespace Cupfall.App.Tests.Support;

/// <summary>
/// The app's review scripts: read from the test build's folders, and played in a real window for a person to
/// look at. A picture can only be judged by eye, so window review runs are not part of the ordinary test run:
/// <c>scripts/review-screens</c> asks for them (CUPFALL_WINDOW_REVIEW=1) and keeps the pictures in
/// CUPFALL_REVIEW_DIR, one folder per run.
/// </summary>
public static class ReviewScript
{
    public const string NoScreen = "No DISPLAY and no xvfb-run: install xvfb to run the window tests.";

    /// <summary>The trait that marks a window review run, for <c>--filter Category=WindowReview</c>.</summary>
    public const string Category = "WindowReview";

    /// <summary>Skips the calling test unless window review runs were asked for and a screen exists.</summary>
    public static void RequireReview(string what = "this review script")
    {
        Skip.If(Environment.GetEnvironmentVariable("CUPFALL_WINDOW_REVIEW") != "1", $"A window review run: scripts/review-screens plays {what} in a window.");
        Skip.If(AppProcess.ScreenLauncher() is null, NoScreen);
    }

    /// <summary>A script copied beside the test build (Fixtures/ or Scripts/).</summary>
    public static string Read(string name, string folder = "Fixtures") =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, folder, name));

    /// <summary>Plays <paramref name="script"/> in a window (a review run, see the class notes), asserts a clean exit
    /// and every picture in <paramref name="pictures"/> written and over 30 KB, keeps the pictures for review and
    /// returns the run's output.</summary>
    public static string DrawInWindow(string script, int seed, IEnumerable<string> pictures, IEnumerable<string>? extraArgs = null, TimeSpan? timeout = null, [CallerMemberName] string run = "")
    {
        RequireReview();
        using var scratch = new TempFolder();
        var shots = scratch.File("shots");
        var scriptPath = scratch.File("review.script");
        File.WriteAllText(scriptPath, script);

        var (code, output, errors) = AppProcess.Run(
            AppProcess.StartInfo(
                ["--data-dir", scratch.File("data"), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", scriptPath, "--screenshot-dir", shots, .. extraArgs ?? []],
                withScreen: true),
            timeout ?? TimeSpan.FromMinutes(2));

        Assert.True(code == 0, errors);
        CheckPictures(shots, pictures, errors);
        Keep(shots, run);
        return output;
    }

    /// <summary>Every picture written, and not a blank frame: a blank or single-colour frame compresses to a few
    /// kilobytes; a drawn screen does not.</summary>
    public static void CheckPictures(string shots, IEnumerable<string> pictures, string errors)
    {
        foreach (var name in pictures)
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"{name}.png was not written. {errors}");
            Assert.True(new FileInfo(file).Length > 30_000, $"{name}.png looks empty ({new FileInfo(file).Length} bytes).");
        }
    }

    /// <summary>Copies a run's pictures into CUPFALL_REVIEW_DIR/<paramref name="run"/> when that is set.</summary>
    public static void Keep(string shots, string run)
    {
        var keep = Environment.GetEnvironmentVariable("CUPFALL_REVIEW_DIR");
        if (string.IsNullOrEmpty(keep) || !Directory.Exists(shots))
        {
            return;
        }

        var target = Path.Combine(keep, run);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(shots, "*.png"))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
    }
}
