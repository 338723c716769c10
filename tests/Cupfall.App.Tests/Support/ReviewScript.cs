using System.Globalization;

namespace Cupfall.App.Tests.Support;

/// <summary>The app's review scripts, as the end-to-end tests play them: read from the test build's folders, and
/// played in a real window that must write each review picture with something drawn on it.</summary>
public static class ReviewScript
{
    public const string NoScreen = "No DISPLAY and no xvfb-run: install xvfb to run the window tests.";

    /// <summary>A script copied beside the test build (Fixtures/ or Scripts/).</summary>
    public static string Read(string name, string folder = "Fixtures") =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, folder, name));

    /// <summary>Plays <paramref name="script"/> in a window (skipped without a screen), asserts a clean exit and
    /// every picture in <paramref name="pictures"/> written and over 30 KB, and returns the run's output.</summary>
    public static string DrawInWindow(string script, int seed, IEnumerable<string> pictures, IEnumerable<string>? extraArgs = null, TimeSpan? timeout = null)
    {
        Skip.If(AppProcess.ScreenLauncher() is null, NoScreen);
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
        foreach (var name in pictures)
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"{name}.png was not written. {errors}");
            // A blank or single-colour frame compresses to a few kilobytes; a drawn screen does not.
            Assert.True(new FileInfo(file).Length > 30_000, $"{name}.png looks empty ({new FileInfo(file).Length} bytes).");
        }

        return output;
    }
}
