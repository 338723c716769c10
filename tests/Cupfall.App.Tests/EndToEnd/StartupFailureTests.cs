/*
 * Calls the app's entry point in this process under two conditions that prevent a start, a data
 * folder already locked and a window that cannot open, and checks that each gives its own exit
 * code and a readable message on standard error.
 */
using Cupfall.App.Tests.Support;
using Cupfall.Engine.Platform;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>When the game cannot start, it says why in one line and leaves the player's data alone.</summary>
public sealed class StartupFailureTests
{
    [Fact]
    public void A_data_folder_in_use_by_another_game_is_refused()
    {
        using var scratch = new TempFolder();
        var data = DataFolder.Resolve(scratch.File("data"));
        // The test itself plays the other game by holding the lock through the whole run. Locals
        // are disposed in reverse order, so the lock is released before the scratch folder goes.
        using var held = DataFolderLock.TryAcquire(data);
        var stderr = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = data }, TextWriter.Null, stderr);

        Assert.Equal(AppRunner.ExitDataFolderBusy, code);
        Assert.Contains("another Cupfall is running", stderr.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void No_window_is_one_line_not_a_crash()
    {
        using var scratch = new TempFolder();
        var stderr = new StringWriter();

        // Headless is left unset so that the run asks for a window; the callback then throws in
        // place of opening one. The exception's text must reach the player with the --headless
        // hint appended.
        var code = AppRunner.Run(new AppOptions { DataDir = scratch.File("data") }, TextWriter.Null, stderr,
            _ => throw new InvalidOperationException("The game window cannot be opened: DISPLAY is not set."));

        Assert.Equal(AppRunner.ExitNoWindow, code);
        Assert.Contains("DISPLAY is not set. (--headless runs without a window)", stderr.ToString(), StringComparison.Ordinal);
    }
}
