using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Bench;

/// <summary>
/// One physics step of a match: six golf balls rolling on a course of 300 static box colliders, with the
/// transform sync, trigger tracking and contact reports the engine adds around Jitter2. The goal is under
/// 0.25 ms median and nothing allocated per steady-state step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    public const int StaticColliders = 300;
    public const int Balls = 6;
    /// <summary>Jitter2 grows its contact pools while the balls first meet each pair of shapes (about 0.4 bytes
    /// a step over the first 20,000 steps of this scene); after that a step allocates nothing.</summary>
    public const int WarmSteps = 30_000;
    public const float Dt = 0.02f;

    private PhysicsScenario _scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new PhysicsScenario();
        _scenario.Warm();
    }

    [Benchmark]
    public void Step() => _scenario.Step();

    [GlobalCleanup]
    public void Cleanup() => _scenario.Dispose();
}

/// <summary>The benchmark's scene, shared with the quick check: balls re-struck every few seconds so they
/// keep rolling into walls rather than coming to rest.</summary>
internal sealed class PhysicsScenario : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Rigidbody[] _balls;
    private readonly PhysicsWorld _physics;
    private int _steps;

    public PhysicsScenario(int balls = PhysicsStepBenchmark.Balls)
    {
        _balls = new Rigidbody[balls];
        PhysicsScene.Course(_world.Loop, PhysicsStepBenchmark.StaticColliders);
        var zone = PhysicsScene.WallBox(_world.Loop, new Vector3(0, 0.5f, 6), new Vector3(3, 1, 3));
        zone.IsTrigger = true;
        for (var i = 0; i < _balls.Length; i++)
        {
            _balls[i] = PhysicsScene.Golf(_world.Loop, new Vector3(i % 6 * 1.5f - 4, 0.25f, i / 6 * 0.8f), $"Ball{i}");
        }

        _physics = PhysicsWorld.For(_world.Loop);
    }

    public int BodyCount => _physics.BodyCount;

    public float TotalSpeed => _balls.Sum(b => b.Velocity.Length());

    public void Warm()
    {
        for (var i = 0; i < PhysicsStepBenchmark.WarmSteps; i++)
        {
            Step();
        }
    }

    public void Step()
    {
        if (_steps++ % 150 == 0)
        {
            Kick(_steps);
        }

        _physics.Step(PhysicsStepBenchmark.Dt);
    }

    public void Kick(int step)
    {
        for (var i = 0; i < _balls.Length; i++)
        {
            var angle = (step / 150 * 37 + i * 60) * MathF.PI / 180f;
            _balls[i].Velocity = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 8f;
        }
    }

    public void Dispose() => _world.Dispose();
}
