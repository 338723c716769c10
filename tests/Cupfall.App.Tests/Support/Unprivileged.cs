using System.Diagnostics;

namespace Cupfall.App.Tests.Support;

/// <summary>Runs the game as the 'nobody' user, since root ignores the file permissions a player meets.</summary>
public static class Unprivileged
{
    private const string SetPriv = "/usr/bin/setpriv";

    /// <summary>Why these tests cannot run here, or null when they can.</summary>
    public static string? WhyNot() =>
        !OperatingSystem.IsLinux() ? "permission tests need Linux"
        : Environment.UserName != "root" ? "permission tests start the game as 'nobody', which needs root"
        : !File.Exists(SetPriv) ? "permission tests need setpriv (util-linux)"
        : null;

    public static ProcessStartInfo Game(params string[] gameArgs)
    {
        var start = new ProcessStartInfo(SetPriv)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "dotnet", AppProcess.GameDll() }.Concat(gameArgs))
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }
}
