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

            loop.Tick();
            backend.AfterFrame();
        }

        loop.Log.Info("Quitting.");
        loop.Shutdown();
        return loop.ExitCode;
    }
}
