using System.Diagnostics;
using System.Numerics;
using Cupfall.Bench.Goals;
using Cupfall.Game;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Bench;

/// <summary>
/// The practice shot preview's cost per aiming frame, headless: on every practice course, a seeded set of aims
/// (direction and strength), each rolled by the preview as the frame whose aim changed does and then finished as
/// the next frame does, timed frame by frame. Prints per course the median, 95th percentile and worst frame, the
/// one-off cost of copying the course and the steps of a whole roll, and a verdict on the 95th percentile over
/// all courses (goal under 2 ms); exit code 1 when it misses.
/// </summary>
internal static class PreviewBench
{
    public const double GoalMs = 2.0;
    private const int AimsPerCourse = 300;
    private const int Warm = 100;

    public static int Run(int seed)
    {
        using var world = new GameWorld(seed: seed);
        CupfallGame.Install(world.Loop);
        var random = new Random(seed);
        var all = new List<double>();
        Console.WriteLine($"Shot preview cost per aiming frame, headless: {AimsPerCourse} seeded aims on each practice course (goal: p95 < {GoalMs} ms)");
        Console.WriteLine($"(a frame steps the roll at most {ShotPreview.StepsPerFrame} physics steps; a roll of three seconds is {ShotPreview.Seconds / 0.02f:0})");
        Console.WriteLine("course  copy ms  median ms  p95 ms  worst ms  steps/roll");
        for (var n = 1; n <= PracticeScenes.LevelCount; n++)
        {
            world.Loop.Scenes.LoadScene(PracticeScenes.Level(n));
            world.RunUntil(() => world.Loop.Scenes.ActiveScene.Name == PracticeScenes.Level(n) && !world.Loop.Scenes.IsLoadPending, 5);
            world.RunFrames(5);
            var ball = world.Loop.FindComponent<BallController>() ?? throw new InvalidOperationException($"course {n} has no ball");
            var preview = ball.Preview ?? throw new InvalidOperationException($"course {n}'s ball has no preview");

            var copy = Stopwatch.StartNew();
            preview.Refresh(ball, Aim(random, ball));
            var copyMs = copy.Elapsed.TotalMilliseconds;
            for (var i = 0; i < Warm; i++)
            {
                preview.Refresh(ball, Aim(random, ball));
            }

            var times = new List<double>(AimsPerCourse * 2);
            long steps = 0;
            for (var i = 0; i < AimsPerCourse; i++)
            {
                var aim = Aim(random, ball);
                while (true)
                {
                    var t = Stopwatch.GetTimestamp();
                    preview.Refresh(ball, aim);
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (!preview.Rolling)
                    {
                        break;
                    }
                }

                steps += preview.Outcome.Steps;
            }

            times.Sort();
            all.AddRange(times);
            Console.WriteLine($"p{n,-6}{copyMs,8:F2}{Percentile(times, 0.5),11:F3}{Percentile(times, 0.95),8:F3}{times[^1],10:F3}{steps / (double)AimsPerCourse,12:F0}");
        }

        all.Sort();
        Console.WriteLine($"every course: median {Percentile(all, 0.5):F3} ms per aiming frame");
        var verdict = new Verdict("preview");
        verdict.Below("p95 per aiming frame over every course", Percentile(all, 0.95), GoalMs, "ms", "0.000");
        return verdict.Finish();
    }

    /// <summary>A shot the drag could give: any heading, speed up to the course's strongest stroke.</summary>
    private static Vector3 Aim(Random random, BallController ball)
    {
        var heading = random.NextSingle() * MathF.Tau;
        var speed = 0.5f + random.NextSingle() * (ball.Bands.Shoot(ball.maxDistance) - 0.5f);
        return new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * speed;
    }

    private static double Percentile(IReadOnlyList<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
