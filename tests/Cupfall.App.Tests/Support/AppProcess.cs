using System.Diagnostics;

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

    public static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs, bool withScreen)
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
            // A display number of its own, so virtual screens started at the same moment by other test runs on the
            // machine do not race for the first free one.
            var display = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 1600x900x24", "dotnet" })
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
