using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// Builders for physics tests and benchmarks at the game's golf scale: a ball of radius 0.25 and mass 1 with
/// no friction or bounce of its own, box ground with friction 0.5, and thick walls with friction 0 and
/// bounciness 0.6.
/// </summary>
internal static class PhysicsScene
{
    public const float BallRadius = 0.25f;

    public static readonly PhysicMaterial Ball = new() { Name = "Ball", Friction = 0f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum };
    public static readonly PhysicMaterial Ground = new() { Name = "Ground", Friction = 0.5f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum };
    public static readonly PhysicMaterial Wall = new() { Name = "Wall", Friction = 0f, Bounciness = 0.6f, FrictionCombine = PhysicMaterialCombine.Minimum };

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on x = z = 0 unless placed.</summary>
    public static BoxCollider Floor(GameLoop loop, Vector3 size, float top = 0f, Vector3? at = null)
    {
        var o = new GameObject(loop, "Floor");
        var centre = at ?? Vector3.Zero;
        o.Transform.Position = new Vector3(centre.X, top - size.Y / 2, centre.Z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = Ground;
        return box;
    }

    public static BoxCollider WallBox(GameLoop loop, Vector3 centre, Vector3 size, PhysicMaterial? material = null)
    {
        var o = new GameObject(loop, "Wall");
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material ?? Wall;
        return box;
    }

    /// <summary>A golf ball resting its weight on <paramref name="position"/> (the centre).</summary>
    public static Rigidbody Golf(GameLoop loop, Vector3 position, string name = "Ball", float drag = 0.4f, float angularDrag = 0.1f)
    {
        var o = new GameObject(loop, name);
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Material = Ball;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        return body;
    }

    /// <summary>A flat course: one ground box of <paramref name="staticCount"/> − 1 further boxes scattered
    /// about it as walls and bumps, deterministic for a seed.</summary>
    public static void Course(GameLoop loop, int staticCount, int seed = 7)
    {
        Floor(loop, new Vector3(200, 1, 200));
        var random = new RandomSource(seed);
        for (var i = 1; i < staticCount; i++)
        {
            var x = random.Range(-90f, 90f);
            var z = random.Range(-90f, 90f);
            var sx = random.Range(0.5f, 6f);
            var sz = random.Range(0.5f, 6f);
            WallBox(loop, new Vector3(x, 0.5f, z), new Vector3(sx, 1f, sz));
        }
    }
}
