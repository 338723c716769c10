using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Physics;
using Cupfall.Game.Match;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// A bare headless loop (manual clock, 60 frames a second) with a flat green of box ground built from the
/// match's materials, for ball tests. No session, no scenes: just physics and the match components.
/// </summary>
internal sealed class GreenWorld : IDisposable
{
    public const double FrameSeconds = LoopFrames.FrameSeconds;

    public GreenWorld(float size = 200f, int seed = 1)
    {
        Loop = new GameLoop(new GameLoopOptions { Log = Log, Clock = Clock, Seed = seed });
        Ground = Box("Green", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), BallPhysics.GroundMaterial);
    }

    public MemoryLog Log { get; } = new();
    public ManualClock Clock { get; } = new();
    public GameLoop Loop { get; }
    public BoxCollider Ground { get; }

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public BoxCollider Box(string name, Vector3 centre, Vector3 size, PhysicMaterial material, string tag = GameObject.Untagged)
    {
        var o = new GameObject(Loop, name) { Tag = tag };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return box;
    }

    /// <summary>A ball resting on the green at (x, z), facing <paramref name="heading"/> degrees.</summary>
    public Ball Ball(float x = 0, float z = 0, float heading = 0, string name = "Ball")
    {
        var ball = BallTemplate.Create(Loop, new Vector3(x, BallPhysics.Radius, z), name);
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        return ball;
    }

    /// <summary>The stroke force that launches the player's ball at <paramref name="speed"/> units a second.</summary>
    public static float Force(float speed) => speed * BallPhysics.Mass;

    public void Step(int frames = 1) => LoopFrames.Step(Loop, Clock, frames);

    public void StepSeconds(double seconds) => Step(LoopFrames.For(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3600) => LoopFrames.StepUntil(Loop, Clock, condition, maxFrames);

    public void Dispose() => Loop.Dispose();
}
