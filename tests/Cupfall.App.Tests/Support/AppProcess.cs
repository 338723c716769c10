using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Cupfall.App.Tests.Support;

/// <summary>The built game started as a process of its own, as a player starts it.</summary>
public static class AppProcess
{
    /// <summary>The built Cupfall.dll beside this test build (same configuration).</summary>
    public static string GameDll()
    {
        var testDir = AppContext.BaseDirectory;
        var configuration = testDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var root = RepoRoot();
        var dll = Path.Combine(root, "src", "Cupfall", "bin", configuration, "net10.0", "Cupfall.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"The game is not built at {dll}.");
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Cupfall.slnx not found above the test folder.");
    }

    /// <summary>How to get a screen: the one in DISPLAY, or a virtual one from xvfb-run; null when neither exists.</summary>
    public static string? ScreenLauncher()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "";
        }

        return Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Select(p => Path.Combine(p, "xvfb-run")).FirstOrDefault(File.Exists);
    }

    /// <param name="screen">The virtual screen's size when xvfb-run provides it.</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs, bool withScreen, string screen = "1600x900")
    {
        var launcher = withScreen ? ScreenLauncher() : "";
        var start = new ProcessStartInfo(string.IsNullOrEmpty(launcher) ? "dotnet" : launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        if (!string.IsNullOrEmpty(launcher))
        {
            // xvfb-run -a alone starts every search at :99, so runs started together on one machine can pick
            // the same number and the game meets a screen that goes away under it (raylib then crashes). A
            // random start (before -a, which searches from it) keeps concurrent runs apart.
            // (-n must come first: -a searches when it is read, from the number set so far.)
            var firstServer = RandomNumberGenerator.GetInt32(200, 5000).ToString(CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", firstServer, "-a", "-s", $"-screen 0 {screen}x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }

        start.ArgumentList.Add(GameDll());
        foreach (var a in gameArgs)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>Runs to the end (or kills after the timeout) and returns exit code and output.</summary>
    public static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeout}. Errors so far: {errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
