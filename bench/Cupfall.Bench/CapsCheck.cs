using System.Diagnostics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Tests.Support;
using Cupfall.Game.Tests.Support;
using Cupfall.Game.Tests.Support.Fuzz;

namespace Cupfall.Bench;

/// <summary>
/// A course built to every cost cap the game reads from its settings at once (`-- --caps`): each committed
/// course grown to the caps (colliders piled at one spot with the moving bodies among them, renderers, match
/// HUDs, objects, pictures) is loaded as course 6 through the session's own course load and run for ten seconds
/// of game time. Passes when every load ends within a second and the frame stays within its share of the
/// 60 fps budget (drawing takes up to about 10 ms of the 16.7, so the rest of the frame gets 6 ms at p99).
/// The frame is judged by the thread's own CPU time where it can be read, so a machine shared with other work
/// does not fail a frame that costs little; the wall-clock figures are printed beside it.
/// </summary>
internal static class CapsCheck
{
    private const double LoadGoalSeconds = 1;
    private const double FrameGoalMs = 6;
    private const int Frames = 600;

    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "cupfall-caps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var world = new GameWorld(data).BootToLobby();
            world.Gs.LevelLoadWaitSeconds = 0;
            var limits = world.Gs.CourseBundleLimits;
            Console.WriteLine($"caps: {limits.MaxObjects} objects, {limits.MaxColliders} colliders, {limits.MaxBodies} bodies, " +
                $"{limits.MaxRenderers} renderers, {limits.MaxTemplates} templates, {limits.MaxPicturePixels} pixels");
            var measure = ThreadCpuClock.IsAvailable ? "thread CPU" : "wall clock";
            Console.WriteLine($"base    load s  {measure}: median ms  p99 ms  max ms   wall: p99 ms  max ms");
            var verdict = new Verdict("caps");
            var index = 0;
            foreach (var (name, bundle) in BundleFuzz.CommittedBundles())
            {
                File.WriteAllBytes(Path.Combine(data, "g6"), BundleMutations.AtTheCaps(ZipForge.FromArchive(bundle), new Random(index++), limits));
                var before = world.Log.Entries.Count;
                var watch = Stopwatch.StartNew();
                var load = world.Gs.Loadlevel(6);
                while (load.IsRunning && watch.Elapsed.TotalSeconds < 30)
                {
                    world.RunFrames(1);
                }

                var loadSeconds = watch.Elapsed.TotalSeconds;
                if (world.Loop.Scenes.ActiveScene.Name != "g6")
                {
                    var why = world.Log.Entries.Skip(before).Select(e => e.Message).FirstOrDefault(m => m.Contains("refused", StringComparison.Ordinal)) ?? "no course on screen";
                    verdict.Holds($"{name} at the caps loads", false, why.Split('\n')[0]);
                    continue;
                }

                var times = new double[Frames];
                var wall = new double[Frames];
                for (var i = 0; i < Frames; i++)
                {
                    var frame = Stopwatch.GetTimestamp();
                    var cpu = ThreadCpuClock.IsAvailable ? ThreadCpuClock.Milliseconds() : 0;
                    world.RunFrames(1);
                    wall[i] = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
                    times[i] = ThreadCpuClock.IsAvailable ? ThreadCpuClock.Milliseconds() - cpu : wall[i];
                }

                Array.Sort(times);
                Array.Sort(wall);
                var p99 = times[(int)(Frames * 0.99)];
                Console.WriteLine($"{name,-6} {loadSeconds,7:F3}  {times[Frames / 2],21:F2}  {p99,6:F2}  {times[^1],6:F2}   {wall[(int)(Frames * 0.99)],11:F2}  {wall[^1],6:F2}");
                verdict.AtMost($"{name} load", loadSeconds, LoadGoalSeconds, "s", "0.000");
                verdict.AtMost($"{name} frame p99 ({measure})", p99, FrameGoalMs, "ms");
                var faults = world.Log.Entries.Skip(before).Count(e => e.Message.Contains("Exception", StringComparison.Ordinal));
                verdict.Holds($"{name} runs without exceptions", faults == 0, $"{faults} exception lines");

                world.Loop.Scenes.LoadScene(Cupfall.Game.CupfallGame.LobbySceneIndex);
                world.RunFrames(3);
            }

            return verdict.Finish();
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
