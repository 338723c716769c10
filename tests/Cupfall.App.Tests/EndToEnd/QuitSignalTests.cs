/*
 * Starts the built game as a separate headless process, sends it SIGTERM through libc, and checks
 * the exit code, the messages and the stored preferences. Both tests keep one order: start the
 * process, begin draining standard error, poll until the preferences file shows that the game is
 * up, signal, wait for the exit. A plain run must exit with 0 and have saved its switches; a run
 * cut off inside a script must exit with 1.
 */
using System.Diagnostics;
using Cupfall.App.Tests.Support;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>A game stopped from outside still leaves through its quit path and saves.</summary>
public sealed class QuitSignalTests
{
    private const int Sigterm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [SkippableFact]
    public void Sigterm_runs_the_quit_path_so_the_sound_switches_are_saved()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are a Unix matter.");
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        var start = AppProcess.StartInfo(["--headless", "--data-dir", data, "--seed", "5"], withScreen: false);
        using var game = Process.Start(start)!;
        // Draining starts before any waiting, because a redirected stream that nobody reads can
        // fill its pipe and block the game. The task completes when the stream closes, so its
        // result is read after the exit.
        var errors = game.StandardError.ReadToEndAsync();
        var prefsFile = Path.Combine(data, PreferencesStore.FileName);

        // The first run stores the new profile at once; then the game is up.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Three things end the polling: the file appears, 60 seconds pass, or the game exits
        // early. The assertion after the loop turns the last two into a failure.
        while (!File.Exists(prefsFile) && DateTime.UtcNow < deadline && !game.HasExited)
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(prefsFile), "The game never stored its first profile.");
        // With no "sound" key before the signal, the value found afterwards must have been written
        // after this point.
        Assert.False(PreferencesStore.OpenReadOnly(prefsFile, new MemoryLog()).HasKey("sound"));

        Assert.Equal(0, SendSignal(game.Id, Sigterm));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not quit on SIGTERM.");
        Assert.Equal(0, game.ExitCode);
        var store = PreferencesStore.OpenReadOnly(prefsFile, new MemoryLog());
        // The fallback of -1 keeps a missing key from passing as a stored 1.
        Assert.Equal(1, store.GetInt("sound", -1));
        // An information line: in the log file, not on a player's console.
        Assert.Contains("Quit on SIGTERM", File.ReadAllText(AppRunner.LogFilePath(data)), StringComparison.Ordinal);
        Assert.DoesNotContain("Quit on SIGTERM", errors.Result, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Sigterm_during_a_script_ends_the_run_as_a_failure_naming_the_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are a Unix matter.");
        using var scratch = new TempFolder();
        var script = scratch.File("long.script");
        File.WriteAllText(script, "wait-value GS.Inst.Counter 999 100000\n");
        var data = scratch.File("data");
        var start = AppProcess.StartInfo(["--headless", "--data-dir", data, "--seed", "5", "--script", script], withScreen: false);
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var prefsFile = Path.Combine(data, PreferencesStore.FileName);

        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(prefsFile) && DateTime.UtcNow < deadline && !game.HasExited)
        {
            Thread.Sleep(50);
        }

        // The message argument is evaluated even when the assertion passes. Reading Result of a
        // running game would block until it ended, hence the IsCompleted check.
        Assert.False(game.HasExited, errors.IsCompleted ? errors.Result : "the game ended early");
        Assert.Equal(0, SendSignal(game.Id, Sigterm));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not quit on SIGTERM.");
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("long.script:1: wait-value GS.Inst.Counter 999 100000: the run was ended by SIGTERM before the script finished", errors.Result, StringComparison.Ordinal);
    }
}
