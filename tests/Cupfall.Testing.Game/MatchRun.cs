using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>Plays real courses headless: one course for the bots alone, or a whole match with the player's
/// shots made by <see cref="StageAutoplay"/>. Shared by the tests and the match benchmarks.</summary>
internal static class MatchRun
{
    /// <summary>Course numbers of every course the game knows: built in and served.</summary>
    public static readonly int[] AllCourses = Enumerable.Range(1, 12).ToArray();

    /// <summary>One bot's outcome on a course.</summary>
    public sealed record BotOutcome(int Course, int Seed, int Id, bool Holed, int Strokes);

    /// <summary>The content server's folder of course bundles.</summary>
    public static string ServedCourseFolder => Path.Combine(RepositoryRoot(), "tools", "ContentServer", "content");

    /// <summary>Puts the served courses (6 and up) into the world's data folder, where downloads land.</summary>
    public static void ProvideServedCourses(GameWorld world)
    {
        var served = Path.Combine(RepositoryRoot(), "tools", "ContentServer", "content");
        foreach (var file in Directory.EnumerateFiles(served, "g*"))
        {
            if (int.TryParse(Path.GetFileName(file)[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= GS.FirstDownloadedCourse)
            {
                File.Copy(file, Path.Combine(world.DataDir, Path.GetFileName(file)), overwrite: true);
            }
        }
    }

    /// <summary>Opens <paramref name="course"/> as stage 3 of a fresh match (so its end is the match's end) and lets
    /// the five bots play it until all have holed or the time is up; the player's ball is left alone.</summary>
    public static List<BotOutcome> PlayBots(GameWorld world, int course, int seed)
    {
        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        gs.Counter = CanvasManager.LastStage;
        gs.LevelLoadWaitSeconds = 0;
        var load = gs.Loadlevel(course);
        world.RunUntil(() => !load.IsRunning && CanvasManager.Inst is { HasStarted: true } && MapUI.Inst is { HasStarted: true }, 5);
        // The bots play alone: a parked player's ball could be knocked into the water and restart the course.
        if (MapUI.Inst!.ball is { } parked)
        {
            GameObject.Destroy(parked.GameObject);
        }

        var match = CanvasManager.Inst!;
        world.RunUntil(() => match.IsPlaying, 10);
        var limit = MapUI.Inst!.TimeOutDuration;
        world.RunUntil(() => match.IsGameFinished || Hole.Inst!.Winner >= MatchSeating.BotSeats, limit + 5);
        return gs.Players.Where(p => p.ISBot)
            .Select(p => new BotOutcome(course, seed, p.ID, p.ScoreData!.WinCounter == 1, p.ScoreData.HitCounter))
            .ToList();
    }

    /// <summary>Opens <paramref name="course"/> as stage 3 of a fresh match and lets the five bots play it for up
    /// to <paramref name="seconds"/> of play (or until they have holed or the time is up) while the player never
    /// strikes. Returns the farthest the player's ball strayed from where it was made.</summary>
    public static float PlayIdle(GameWorld world, int course, double seconds)
    {
        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        gs.Counter = CanvasManager.LastStage;
        gs.LevelLoadWaitSeconds = 0;
        var load = gs.Loadlevel(course);
        world.RunUntil(() => !load.IsRunning && MapUI.Inst is { HasStarted: true, ball: not null }, 5);
        var ball = MapUI.Inst!.ball!;
        var made = ball.Body!.Position;
        var farthest = 0f;
        var match = CanvasManager.Inst!;
        var playing = 0.0;
        world.RunUntil(() =>
        {
            if (ball.IsAlive)
            {
                farthest = Math.Max(farthest, Vector3.Distance(made, ball.Body.Position));
            }

            playing += match.IsPlaying ? GameWorld.FrameSeconds : 0;
            return !ball.IsAlive || ball.HitCounter > 0 || match.IsGameFinished || playing >= seconds || Hole.Inst!.Winner >= MatchSeating.BotSeats;
        }, seconds + 10);
        return farthest;
    }

    /// <summary>Plays a whole match of three stages from a drawn first course, the player's ball played by
    /// <see cref="StageAutoplay"/>, until the result opens. Returns the game seconds it took.</summary>
    /// <param name="onFirstStage">Runs once, when the first stage is being played.</param>
    public static double PlayMatch(GameWorld world, Action? onFirstStage = null)
    {
        var gs = world.Gs;
        MatchSeating.SeatMatch(gs);
        var started = world.Loop.Time.Time;
        gs.LoadMatchCourse(gs.DrawNextCourse());
        StageAutoplay? player = null;
        world.RunUntil(() =>
        {
            // A player for every course scene in play: each stage, and a course started over after out-of-bounds.
            if (player is not { IsAlive: true } && CanvasManager.Inst is { IsPlaying: true, IsStageEnded: false })
            {
                onFirstStage?.Invoke();
                onFirstStage = null;
                player = new GameObject(world.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
            }

            return CanvasManager.Inst is { IsGameFinished: true };
        }, 3 * 200);

        return world.Loop.Time.Time - started;
    }

    /// <summary>A fingerprint of how a match ended: every seat's counters in the final order and the exact
    /// position of every ball still on the course.</summary>
    public static string Fingerprint(GameWorld world)
    {
        var text = new StringBuilder();
        foreach (var p in world.Gs.Players)
        {
            text.Append(CultureInfo.InvariantCulture, $"{p.ID}:{p.ScoreData!.WinCounter}:{p.ScoreData.HitCounter};");
        }

        foreach (var ball in world.Loop.AllObjects().Where(o => o.IsAlive && (o.GetComponent<Ball>() is not null || o.GetComponent<Botball>() is not null)).OrderBy(o => o.Name, StringComparer.Ordinal))
        {
            var at = ball.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $"{ball.Name}@{BitConverter.SingleToInt32Bits(at.X)},{BitConverter.SingleToInt32Bits(at.Y)},{BitConverter.SingleToInt32Bits(at.Z)};");
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("No Cupfall.slnx above the running program.");
    }
}
