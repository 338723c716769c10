using System.Diagnostics;
using System.Text.Json;
using Cupfall.Game.Services.Analytics;

namespace Cupfall.Game.Tests.Support;

/// <summary>One event line of the analytics file, as a reader of the file sees it.</summary>
internal sealed record RecordedEvent(string Name, string User, long Session, DateTimeOffset Time, IReadOnlyList<KeyValuePair<string, string>> Params);

/// <summary>
/// The game with its analytics service set up by the test (what the dependency check reports, how often the
/// message folder is read), and readers for what the service wrote.
/// </summary>
internal static class AnalyticsRun
{
    /// <summary>A game world whose service reports <paramref name="status"/>, booted until the check has answered.</summary>
    public static GameWorld Boot(DependencyStatus? status = DependencyStatus.Available, bool waitForCheck = true)
    {
        var world = new GameWorld
        {
            BeforeInstall = loop => LocalFirebaseService.Register(loop, o => o with { ReportedStatus = status, MessagePollSeconds = 0.5 }),
        };
        world.Boot();
        if (waitForCheck)
        {
            WaitForCheck(world);
        }

        return world;
    }

    public static FirebaseManager Manager => FirebaseManager.Inst ?? throw new InvalidOperationException("No FirebaseManager exists.");

    public static LocalFirebaseService Service(GameWorld world) => world.Loop.Services.Get<LocalFirebaseService>();

    /// <summary>Runs frames until the background check has answered on the main thread (bounded in real time,
    /// since the check runs on the thread pool).</summary>
    public static void WaitForCheck(GameWorld world) =>
        RunUntilReal(world, () => Manager.dependencyStatus != DependencyStatus.UnavailableOther || Manager.firebaseInitialized);

    public static void RunUntilReal(GameWorld world, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // Only a hang-stop: a loaded machine can hold the thread pool back for many seconds.
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException("The condition did not hold within 120 s.");
            }

            world.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public static string EventFile(GameWorld world) =>
        Path.Combine(world.DataDir, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName);

    /// <summary>Every event in the file, oldest first; none when there is no file.</summary>
    public static List<RecordedEvent> Events(GameWorld world)
    {
        var path = EventFile(world);
        if (!File.Exists(path))
        {
            return [];
        }

        return File.ReadAllLines(path).Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            return new RecordedEvent(
                root.GetProperty("event").GetString()!,
                root.GetProperty("user").GetString()!,
                root.GetProperty("session").GetInt64(),
                root.GetProperty("time").GetDateTimeOffset(),
                root.GetProperty("params").EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value.GetString()!)).ToList());
        }).ToList();
    }

    /// <summary>The events other than the ones the service records by itself.</summary>
    public static List<RecordedEvent> CustomEvents(GameWorld world) =>
        Events(world).Where(e => e.Name != LocalAnalytics.SessionStartEvent).ToList();
}
