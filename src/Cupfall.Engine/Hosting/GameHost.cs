using Cupfall.Engine.Core;

namespace Cupfall.Engine.Hosting;

/// <summary>
/// Runs frames until something asks to quit: the game, the window's close button, Ctrl+C or SIGTERM. Every
/// way out ends in the same quit path, where components hear that the app quits.
/// </summary>
public static class GameHost
{
    /// <returns>The exit code the game asked for.</returns>
    public static int Run(IHostBackend backend, GameLoop loop, Func<bool>? externalQuit = null)
    {
        var appliedFrameRate = int.MinValue;
        bool? wasFocused = null;
        while (true)
        {
            if (backend.CloseRequested)
            {
                loop.Log.Info("The window was closed.");
                loop.RequestQuit();
            }

            if (externalQuit?.Invoke() == true)
            {
                loop.RequestQuit();
            }

            if (loop.QuitRequested)
            {
                break;
            }

            if (loop.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = loop.TargetFrameRate;
                backend.SetTargetFrameRate(appliedFrameRate);
            }

            // The first reading is where the app starts; only a change of focus later is a pause or a resume.
            var focused = backend.IsFocused;
            if (wasFocused is { } before && before != focused)
            {
                loop.SetApplicationPaused(!focused);
            }

            wasFocused = focused;
            loop.Tick();
            backend.AfterFrame();
        }

        loop.Log.Info("Quitting.");
        loop.Shutdown();
        return loop.ExitCode;
    }
}
