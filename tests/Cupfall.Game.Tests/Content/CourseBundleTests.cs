using System.Numerics;
using Cupfall.CourseBuilder;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Content;

/// <summary>The twelve courses as built and committed: reproducible, loadable, playable by bots, with a real cup.</summary>
public sealed class CourseBundleTests
{
    private static readonly string s_root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    private static string Sources => Path.Combine(s_root, "tools", "CourseBuilder", "courses");
    private static string Served => Path.Combine(s_root, "tools", "ContentServer", "content");

    public static TheoryData<int> Courses => new(Enumerable.Range(1, 12));

    [Fact]
    public void The_builder_is_deterministic_and_the_committed_bundles_are_its_output()
    {
        var first = CourseSet.BuildAll(Sources);
        var second = CourseSet.BuildAll(Sources);

        Assert.Equal(Enumerable.Range(1, 12), first.Keys);
        var manifest = new Cupfall.Engine.Content.Bundles.BundleManifest();
        foreach (var (n, bytes) in first)
        {
            manifest.Add(n, bytes);
            Assert.Equal(bytes, second[n]);
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Served, $"g{n}"))), $"g{n} on the server is stale: run the course builder");
            if (n < 6)
            {
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(s_root, "assets", "courses", $"g{n}"))), $"built-in g{n} is stale");
            }
        }

        Assert.True(manifest.ToJson() == File.ReadAllText(Path.Combine(Served, "manifest.json")), "the served manifest is stale: run the course builder");
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_course_loads_lit_and_drawn_with_six_spots_a_time_limit_and_waypoints_bots_can_follow(int n)
    {
        using var world = OnCourse(n);
        var map = world.Loop.FindComponent<MapUI>()!;

        Assert.InRange(map.TimeOutDuration, 60, 120);
        Assert.Equal(5, map.Otherplayerreflist.Count);
        Assert.NotNull(map.Myplayerref);
        Assert.NotNull(map.BotParent);
        Assert.Equal("target", map.TargetList[^1].Tag);
        Assert.NotNull(world.Loop.FindComponent<Hole>());
        Assert.NotNull(world.Loop.FindComponent<Light>());
        Assert.Equal(Camera.MainCameraTag, world.Loop.FindComponent<Camera>()!.GameObject.Tag);
        Assert.Equal(ShaderLibrary.Sky, world.Loop.Graphics.Skybox!.Shader.Name);
        var drawn = world.Loop.FindComponent<FixedAssestAfterLoadBundle>()!.Objectlist;
        Assert.All(drawn, o => Assert.True(o.ActiveInHierarchy, $"{o.Name} was not switched on"));
        Assert.Contains(drawn, o => o.GetComponent<MeshRenderer>()?.Material?.Texture is not null);

        // The course keeps its own sky through the match's start, and its water (a pond, a lake, the sea) slides.
        Assert.Equal("sky", world.Loop.Graphics.Skybox!.Name);
        Assert.All(drawn.Select(o => o.GetComponent<MeshRenderer>()?.Material).Where(m => m?.Name == "water"), m => Assert.NotEqual(Vector2.Zero, m!.TextureScroll));
        SceneryStandsClear(world, n);

        // The tee's ground is the match's green: it slows a roll as the ball's own tuning expects.
        var spot = map.Myplayerref!.Position;
        Assert.True(world.Loop.Services.Get<SceneBallWorld>().World.Raycast(spot + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f, hitTriggers: false));
        Assert.Equal(BallPhysics.GroundMaterial.RollingResistance, ground.Collider.Material?.RollingResistance);

        // Every waypoint trigger names the next waypoint, the last one the cup.
        var tags = world.Loop.AllObjects().Where(o => o.GetComponent<BoxCollider>() is { IsTrigger: true } && o.Tag.StartsWith("mapref_", StringComparison.Ordinal)).Select(o => o.Tag);
        Assert.Equal(Enumerable.Range(1, map.TargetList.Count - 2).Select(k => $"mapref_{k}"), tags);

        // Bots strike straight at their waypoints: from the tee to the first, and from each to the next, nothing
        // fixed stands in the way of a ball (a line a little above the ball's centre, so a ramp's crest is no wall;
        // moving obstacles come and go).
        var lift = new Vector3(0, 0.15f, 0);
        var path = new[] { map.Myplayerref!.Position }
            .Concat(map.TargetList.Select((t, i) => t.Transform.Position + (i == map.TargetList.Count - 1 ? new Vector3(0, 0.25f, 0) : Vector3.Zero)))
            .Select(p => p + lift).ToList();
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var d = path[i + 1] - path[i];
            var blocked = world.Loop.Services.Get<SceneBallWorld>().World.Raycast(path[i], Vector3.Normalize(d), out var hit, d.Length(), hitTriggers: false)
                && hit.Rigidbody is null;
            Assert.False(blocked, $"course {n}: leg {i} from {path[i]} is blocked by '{(blocked ? hit.GameObject.Name : "")}' at {hit.Point}");
        }
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void A_slow_ball_rolled_at_the_cup_drops_in_and_stays(int n)
    {
        using var world = OnCourse(n);
        var cup = world.Loop.FindComponent<Hole>()!.Transform.Position;
        var aim = world.Loop.FindComponent<MapUI>()!.TargetList[^1].Transform.Position;
        var start = aim + new Vector3(0, 0.26f, -1.2f);
        // The match's own ball: its collider, body and surface at the golf scale.
        var ball = BallTemplate.Create(world.Loop, start).GameObject;
        ball.Tag = "Ball";
        var body = ball.GetComponent<Rigidbody>()!;
        var seen = world.Loop.FindComponent<Hole>()!.GameObject.AddComponent<TriggerLog>();
        world.RunFrames(10);
        // Rolling, as a stroke launches it, fast enough to reach the cup through the green's rolling resistance.
        body.Velocity = new Vector3(0, 0, 2f);
        body.AngularVelocity = new Vector3(2f / BallPhysics.Radius, 0, 0);
        world.RunSeconds(4);

        var p = ball.Transform.Position;
        Assert.True(p.Y < aim.Y - 0.5f, $"the ball is at {p}, not down in the cup below {aim.Y}");
        Assert.True(new Vector2(p.X - aim.X, p.Z - aim.Z).Length() < CourseCompiler.HoleRadius, $"the ball is at {p}, the cup at {aim}");
        Assert.Contains(ball, seen.Entered);
        Assert.True(cup.Y < aim.Y);
    }

    /// <summary>The scenery is decoration: it has no collider, and nothing of it standing above the ground comes
    /// within a unit of anything solid a ball can touch (the rough below excepted), so it neither stops a ball nor hides one.</summary>
    private static void SceneryStandsClear(GameWorld world, int n)
    {
        var scenery = world.Loop.AllObjects().Single(o => o.Name == "Visual scenery");
        Assert.Empty(scenery.GetComponentsInChildren<Collider>());
        var pieces = world.Loop.AllObjects()
            .Where(o => o.Tag != "Terrain" && o.GetComponent<Collider>() is { IsTrigger: false })
            .Select(o => (o.Name, ToLocal: Matrix4x4.Invert(o.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity,
                Half: (o.GetComponent<BoxCollider>()?.Size ?? new Vector3(2 * o.GetComponent<SphereCollider>()!.Radius)) / 2))
            .ToList();
        Assert.NotEmpty(pieces);
        var mesh = scenery.GetComponent<MeshFilter>()!.Mesh!;
        var world0 = scenery.Transform.LocalToWorld;
        foreach (var p in mesh.Positions.Select(p => Vector3.Transform(p, world0)).Where(p => p.Y > CourseCompiler.RoughTop + 0.15f))
        {
            foreach (var (name, toLocal, half) in pieces)
            {
                var local = Vector3.Transform(p, toLocal);
                var outside = new Vector2(MathF.Max(0, MathF.Abs(local.X) - half.X), MathF.Max(0, MathF.Abs(local.Z) - half.Z)).Length();
                Assert.True(outside >= 1f, $"course {n}: scenery at {p} stands {outside:F2} from '{name}'");
            }
        }
    }

    private static GameWorld OnCourse(int n)
    {
        var world = new GameWorld();
        try
        {
            world.Loop.Services.Add(new SceneBallWorld(world.Loop));
            if (n >= GS.FirstDownloadedCourse)
            {
                File.Copy(Path.Combine(Served, $"g{n}"), Path.Combine(world.DataDir, $"g{n}"));
            }

            world.BootToLobby();
            world.Gs.LevelLoadWaitSeconds = 0;
            var load = world.Gs.Loadlevel(n);
            world.RunUntil(() => !load.IsRunning, 3);
            world.RunFrames(2);
            Assert.Equal($"g{n}", world.Loop.Scenes.ActiveScene.Name);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>The loop's physics world, fetched once the course is built.</summary>
    private sealed class SceneBallWorld(GameLoop loop)
    {
        public PhysicsWorld World => PhysicsWorld.For(loop);
    }

    private sealed class TriggerLog : Component
    {
        public readonly List<GameObject> Entered = [];

        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject);
    }
}
