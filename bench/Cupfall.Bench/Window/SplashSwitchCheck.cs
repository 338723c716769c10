using Cupfall.Bench.Goals;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Raylib;
using Cupfall.Game;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench.Window;

/// <summary>
/// The game's start in a window, frame by frame: the splash's pause, the switch to the lobby and the lobby's
/// first second. The splash prepares the lobby while it shows, so the switch is not one long frame. Goal: no
/// frame from the splash's second one to a second into the lobby longer than <see cref="Goal"/>× the lobby's
/// frame with every item drawn (measured in the same run, once the lobby has settled).
/// </summary>
internal static class SplashSwitchCheck
{
    public const double Goal = 2.0;

    public static int Run()
    {
        var verdict = new Verdict("splash switch");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions { Title = "Cupfall splash switch", Width = 1280, Height = 720, ExactSize = true, Resizable = false }, new MemoryLog());
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return verdict.Finish();
        }

        using (backend)
        using (RaylibNativeLog.RouteTo(new MemoryLog()))
        {
            backend.SetTargetFrameRate(0);
            using var world = new GameWorld(seed: 3, renderer: backend.Renderer);
            Measure(world, verdict);
        }

        return verdict.Finish();
    }

    private static void Measure(GameWorld world, Verdict verdict)
    {
        world.Boot();
        var splash = new List<double>();
        var lobby = new List<double>();
        var switchFrame = double.NaN;
        Action frame = () => world.RunFrames(1);
        while (world.ActiveSceneIndex != CupfallGame.LobbySceneIndex && splash.Count < 60 * 10)
        {
            var ms = Samples.Time(frame);
            if (world.ActiveSceneIndex == CupfallGame.LobbySceneIndex)
            {
                switchFrame = ms;
            }
            else
            {
                splash.Add(ms);
            }
        }

        for (var i = 0; i < 60; i++)
        {
            lobby.Add(Samples.Time(frame));
        }

        world.RunFrames(60);
        world.Loop.Ui.CacheCanvases = false;
        world.RunFrames(10);
        var everyItem = new List<double>();
        for (var i = 0; i < 120; i++)
        {
            everyItem.Add(Samples.Time(frame));
        }

        world.Loop.Ui.CacheCanvases = true;
        var anchor = Samples.Median(everyItem);
        var splashLongest = splash.Skip(1).DefaultIfEmpty(double.NaN).Max();
        var lobbyLongest = lobby.Max();
        var lobbyWorst = lobby.IndexOf(lobbyLongest);
        Console.WriteLine($"  splash: {splash.Count} frames, median {Samples.Median(splash):F2} ms, longest after the first {splashLongest:F2} ms (first {splash.FirstOrDefault():F2} ms)");
        Console.WriteLine($"  switch frame {switchFrame:F2} ms; lobby's first frames {string.Join(" ", lobby.Take(6).Select(x => x.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} ms, longest {lobbyLongest:F2} ms (frame {lobbyWorst + 1})");
        verdict.Holds("lobby reached", world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, $"after {splash.Count} splash frames");
        verdict.Ratio("longest splash frame", splashLongest, "lobby with every item drawn", anchor, Goal);
        verdict.Ratio("switch frame", switchFrame, "lobby with every item drawn", anchor, Goal);
        verdict.Ratio("longest of the lobby's first second", lobbyLongest, "lobby with every item drawn", anchor, Goal);
    }
}
