/*
 * Both openers pass the address through SafeUrl.IsOpenable first and return false on refusal; one
 * then starts a system process and logs the outcome, the other only appends to a list.
 */
using System.Diagnostics;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Platform;

/// <summary>Hands an https address to the system browser, without a shell, so the address cannot become a command.</summary>
public sealed class SystemUrlOpener(ILog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!SafeUrl.IsOpenable(url))
        {
            log.Warning($"Refused to open '{LogText.Outside(url)}': only https addresses are opened.");
            return false;
        }

        try
        {
            // On Windows the address itself is what gets started, which needs UseShellExecute;
            // elsewhere it is one ArgumentList entry, so it is never split at special characters.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            using var process = Process.Start(start);
            log.Info($"Opened {LogText.Outside(url)} in the browser.");
            // With UseShellExecute, Start can return null when an already running browser takes
            // the address, so null still counts as success on Windows.
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {LogText.Outside(url)}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them: for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        if (!SafeUrl.IsOpenable(url))
        {
            return false;
        }

        Opened.Add(url);
        return true;
    }
}
