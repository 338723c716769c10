using System.Numerics;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench.Match;

/// <summary>
/// How the player's shot feels, on the match's own green and ball: the roll of every pull length from 20 to 300
/// pixels (monotonic, no step between neighbours over 1.5 units, shortest at most 0.3, longest at least 25), the
/// speed against time of launches at 2.5, 5, 10 and 15 units/s (the slowing from 80 % to 10 % of the launch
/// within ±30 % of its mean), the roll against launch speed (within 20 % of a fitted k·v²), and a ball on a 14°
/// ramp reaching the bottom. Fails (exit code 1) when a goal is missed.
/// </summary>
internal static class FeelBenchmark
{
    public const float MaxNeighbourStep = 1.5f;
    public const float ShortestGoal = 0.3f;
    public const float LongestGoal = 25f;
    public const float DecelerationSpread = 0.3f;
    public const float SquareLawSpread = 0.2f;
    public const float RampDegrees = 14f;

    /// <summary>The pull-back input's full-drag scale in the match (<see cref="MatchCameraRig"/>).</summary>
    private const float MaxScaleX = 2f;

    public static int Run()
    {
        var failures = new List<string>();
        PullTable(failures);
        SpeedOverTime(failures);
        SquareLaw(failures);
        Ramp(failures);
        var verdict = new Verdict("feel");
        verdict.Holds("pull table, slowing, square law, ramp", failures.Count == 0, failures.Count == 0 ? "every goal met" : string.Join("; ", failures));
        return verdict.Finish();
    }

    private static void PullTable(List<string> failures)
    {
        Console.WriteLine($"Pull length against roll on a flat green (MaxForce {BallPhysics.MaxForce}, mass {BallPhysics.Mass:F1}, full drag at {MaxScaleX * 100} px)");
        Console.WriteLine("  px   power   launch u/s   roll units   step");
        var previous = float.NaN;
        var rolls = new List<float>();
        for (var px = 20; px <= 300; px += 5)
        {
            var (_, power) = TrajectoryController.ForDrag(px, MaxScaleX, BallPhysics.MaxForce);
            var roll = Roll(power, out var launch);
            var step = float.IsNaN(previous) ? 0 : roll - previous;
            Console.WriteLine($"  {px,3}  {power,6:F0}   {launch,9:F2}   {roll,10:F2}   {step,5:F2}");
            if (!float.IsNaN(previous) && roll < previous)
            {
                failures.Add($"pull {px} px rolls {roll:F2}, less than {px - 5} px ({previous:F2})");
            }

            if (step > MaxNeighbourStep)
            {
                failures.Add($"pull {px} px rolls {step:F2} units further than {px - 5} px (goal ≤ {MaxNeighbourStep})");
            }

            previous = roll;
            rolls.Add(roll);
        }

        Console.WriteLine($"  shortest {rolls[0]:F2} (goal ≤ {ShortestGoal}), longest {rolls.Max():F2} (goal ≥ {LongestGoal})");
        if (rolls[0] > ShortestGoal)
        {
            failures.Add($"the shortest pull rolls {rolls[0]:F2} units (goal ≤ {ShortestGoal})");
        }

        if (rolls.Max() < LongestGoal)
        {
            failures.Add($"the longest pull rolls {rolls.Max():F2} units (goal ≥ {LongestGoal})");
        }
    }

    private static void SpeedOverTime(List<string> failures)
    {
        Console.WriteLine("Speed against time; slowing over 0.1 s windows from 80 % to 10 % of the launch");
        foreach (var launch in new[] { 2.5f, 5f, 10f, 15f })
        {
            var samples = Launch(launch, out var roll);
            var line = string.Join(" ", samples.Where((_, i) => i % 30 == 0).Select(s => $"{s.Speed:F2}"));
            Console.WriteLine($"  launch {launch,4:F1}: every 0.5 s {line}  (roll {roll:F2}, {samples[^1].Time:F1} s)");
            var from = samples.FindIndex(s => s.Speed <= 0.8f * launch);
            var to = samples.FindIndex(s => s.Speed <= 0.1f * launch);
            var rates = new List<float>();
            for (var i = from; i + 6 <= to; i += 6)
            {
                rates.Add((samples[i].Speed - samples[i + 6].Speed) / (samples[i + 6].Time - samples[i].Time));
            }

            if (from < 0 || to < 0 || rates.Count < 2)
            {
                failures.Add($"launch {launch}: too few samples between 80 % and 10 % of the launch");
                continue;
            }

            var mean = rates.Average();
            var low = rates.Min();
            var high = rates.Max();
            Console.WriteLine($"      slowing mean {mean:F2} u/s², range {low:F2}..{high:F2} ({(low / mean - 1) * 100:+0;-0}% .. {(high / mean - 1) * 100:+0;-0}%, goal ±{DecelerationSpread * 100:F0}%)");
            if (low < mean * (1 - DecelerationSpread) || high > mean * (1 + DecelerationSpread))
            {
                failures.Add($"launch {launch}: slowing {low:F2}..{high:F2} strays more than {DecelerationSpread:P0} from its mean {mean:F2}");
            }
        }
    }

    private static void SquareLaw(List<string> failures)
    {
        var speeds = new[] { 1f, 2.5f, 5f, 7.5f, 10f, 12.5f, 15f };
        var rolls = speeds.Select(v => { Launch(v, out var roll); return roll; }).ToArray();
        var k = speeds.Zip(rolls).Sum(p => p.Second * p.First * p.First) / speeds.Sum(v => v * v * v * v);
        Console.WriteLine($"Roll against launch speed, fitted k·v² with k = {k:F4} (a uniform slowing of {1 / (2 * k):F2} u/s²)");
        for (var i = 0; i < speeds.Length; i++)
        {
            var fit = k * speeds[i] * speeds[i];
            var off = rolls[i] / fit - 1;
            Console.WriteLine($"  v {speeds[i],4:F1}: roll {rolls[i],6:F2}, k·v² {fit,6:F2} ({off * 100:+0;-0}%)");
            if (MathF.Abs(off) > SquareLawSpread)
            {
                failures.Add($"launch {speeds[i]}: roll {rolls[i]:F2} is {off:P0} off k·v² {fit:F2} (goal ±{SquareLawSpread:P0})");
            }
        }
    }

    private static void Ramp(List<string> failures)
    {
        // Released from rest on the ramp (with the stroke rules on, as after a stroke that stalled there), and
        // struck up it from the foot too softly to crest.
        foreach (var (name, along, speed) in new[] { ("released on the ramp", 2.5f, 0f), ("struck up it, too softly to crest", -1f, 3.2f) })
        {
            using var g = new GreenWorld();
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -RampDegrees * MathF.PI / 180f);
            const float length = 4f, thickness = 0.5f;
            // The ramp's low edge lies on the green along x at z = 0; it rises towards +z.
            var centre = -Vector3.Transform(new Vector3(0, thickness / 2, -length / 2), tilt);
            var ramp = g.Box("Ramp", centre, new Vector3(6, thickness, length), BallPhysics.GroundMaterial);
            ramp.Transform.Rotation = tilt;
            var start = along >= 0
                ? centre + Vector3.Transform(new Vector3(0, thickness / 2 + BallPhysics.Radius, -length / 2 + along), tilt)
                : new Vector3(0, BallPhysics.Radius, along);
            var ball = g.Ball(start.X, start.Z);
            ball.Transform.Position = start;
            g.Step(2);
            ball.BallForce = speed * ball.Body!.Mass;
            ball.HitBall();
            var highest = start.Z;
            var seconds = 0.0;
            while (seconds < 20 && (ball.isHit || seconds < 0.5))
            {
                g.Step();
                seconds += GreenWorld.FrameSeconds;
                highest = Math.Max(highest, ball.Transform.Position.Z);
            }

            var end = ball.Transform.Position;
            var bottom = end.Z < 0 && MathF.Abs(end.Y - BallPhysics.Radius) < 0.05f;
            Console.WriteLine($"A ball {name} on a {RampDegrees}° ramp: highest z {highest:F2}, rests at z {end.Z:F2} y {end.Y:F2} after {seconds:F1} s: {(bottom ? "reached the bottom" : "stayed on the ramp")}");
            if (!bottom)
            {
                failures.Add($"a ball {name} on a {RampDegrees}° ramp stopped at {end} instead of rolling down");
            }
        }
    }

    /// <summary>Strikes a resting ball on a flat green with this power and returns how far it rolls.</summary>
    private static float Roll(float power, out float launch)
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(3);
        ball.BallForce = power;
        ball.HitBall();
        launch = ball.Body!.Velocity.Length();
        g.StepUntil(() => !ball.isHit, 60 * 60);
        var at = ball.Transform.Position;
        return new Vector2(at.X, at.Z).Length();
    }

    /// <summary>Launches a ball rolling at <paramref name="speed"/> and samples its speed every frame until it rests.</summary>
    private static List<(float Time, float Speed)> Launch(float speed, out float roll)
    {
        using var g = new GreenWorld();
        var ball = g.Ball();
        g.Step(3);
        // A launch as a stroke makes it, rolling at once, also past the strokes' speed cap.
        ball.BallForce = 0;
        ball.HitBall();
        ball.Body!.Velocity = new Vector3(0, 0, speed);
        ball.Body.AngularVelocity = new Vector3(speed / BallPhysics.Radius, 0, 0);
        var samples = new List<(float, float)> { (0f, ball.Body.Velocity.Length()) };
        var t = 0f;
        while (ball.isHit && t < 60)
        {
            g.Step();
            t += (float)GreenWorld.FrameSeconds;
            samples.Add((t, ball.Body.Velocity.Length()));
        }

        var at = ball.Transform.Position;
        roll = new Vector2(at.X, at.Z).Length();
        return samples;
    }
}
