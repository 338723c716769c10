using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>
/// "TestGreen", a practice green to try the shot and the cameras on: a textured green 20 units long and 8 wide
/// with a lower and an upper level joined by a slope, wooden walls with a gap on the left where a ball can
/// leave for the "Terrain" rough around, an arch the ball rolls under (it turns see-through meanwhile), a post
/// on the upper level, a cup with its flag, the ball with its aiming arrow, touch target, direction marker,
/// aiming line and trail, and the camera rig with its drag surface.
/// </summary>
public static partial class TestGreenScene
{
    public const string Name = "TestGreen";

    /// <summary>Where the ball waits for its first shot: on the lower level, facing up the green.</summary>
    public static readonly Vector3 TeePosition = new(0, BallRadius, -8f);

    public const float BallRadius = BallPhysics.Radius;
    public const float LowerTop = 0f;
    public const float UpperTop = 0.6f;
    public const float HalfWidth = 4f;
    public const float LowerStartZ = -10f;
    public const float SlopeStartZ = 1f;
    public const float SlopeEndZ = 4f;
    public const float UpperEndZ = 10f;
    public const float TerrainTop = -0.5f;

    private static PhysicMaterial GreenSurface => BallPhysics.GroundMaterial;
    private static PhysicMaterial WallSurface => BallPhysics.WallMaterial;

    public static void Build(Scene scene)
    {
        var loop = GameLoop.Current;
        var looks = new TestGreenLooks(loop);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.Skybox = looks.Sky;
        settings.AmbientColor = new Color(0.46f, 0.50f, 0.58f);
        settings.Fog = true;
        settings.FogColor = new Color(0.78f, 0.88f, 0.95f);
        settings.FogStart = 35f;
        settings.FogEnd = 120f;
        settings.ShadowStrength = 0.55f;
        settings.ShadowDistance = 36f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(52f, -35f, 0f));
        sun.Intensity = 1.05f;

        var course = new GameObject("Course");
        var kit = new CourseKit(course.Transform);
        BuildGround(kit, looks);
        BuildGreen(kit, looks);
        BuildWalls(kit, looks);
        BuildArch(course.Transform, kit, looks);
        BuildCupAndPost(kit, looks);
        BuildTrees(kit, looks);
        kit.Finish();

        var ball = BuildBall(loop, looks);
        BuildCameraRig(ball, looks);
        ball.GameObject.AddComponent<PracticeStart>();
    }

    private static void BuildGround(CourseKit kit, TestGreenLooks looks) =>
        kit.Box("Terrain", new Vector3(0, TerrainTop - 0.5f, 0), new Vector3(160, 1, 160), looks.Rough, GreenSurface, MatchLayers.Terrain);

    private static void BuildGreen(CourseKit kit, TestGreenLooks looks)
    {
        const float thickness = 0.5f;
        var lowerLength = SlopeStartZ - LowerStartZ;
        kit.Box("Lower green", new Vector3(0, LowerTop - thickness / 2, (LowerStartZ + SlopeStartZ) / 2),
            new Vector3(2 * HalfWidth, thickness, lowerLength), looks.Green, GreenSurface);

        // One tilted box from the lower level's edge up to the upper level's edge.
        var run = SlopeEndZ - SlopeStartZ;
        var rise = UpperTop - LowerTop;
        var length = MathF.Sqrt(run * run + rise * rise);
        var pitch = -MathF.Atan2(rise, run) * 180f / MathF.PI;
        var normal = Vector3.Normalize(new Vector3(0, run, -rise));
        var topCentre = new Vector3(0, (LowerTop + UpperTop) / 2, (SlopeStartZ + SlopeEndZ) / 2);
        kit.Box("Slope", topCentre - normal * (thickness / 2), new Vector3(2 * HalfWidth, thickness, length),
            Rotations.FromEuler(new Vector3(pitch, 0, 0)), looks.Green, GreenSurface);

        var upperLength = UpperEndZ - SlopeEndZ;
        kit.Box("Upper green", new Vector3(0, UpperTop - thickness / 2, (SlopeEndZ + UpperEndZ) / 2),
            new Vector3(2 * HalfWidth, thickness, upperLength), looks.Green, GreenSurface);

        // The earth under the green, seen along its edges where the walls open.
        kit.Decor(looks.Skirt, Matrix4x4.Identity, Rgba32.White, b =>
        {
            Primitives.AddBox(b, new Vector3(0, (TerrainTop + LowerTop - thickness) / 2, (LowerStartZ + SlopeEndZ) / 2),
                new Vector3(2 * HalfWidth - 0.02f, LowerTop - thickness - TerrainTop, SlopeEndZ - LowerStartZ - 0.02f));
            Primitives.AddBox(b, new Vector3(0, (TerrainTop + UpperTop - thickness) / 2, (SlopeEndZ + UpperEndZ) / 2),
                new Vector3(2 * HalfWidth - 0.02f, UpperTop - thickness - TerrainTop, upperLength - 0.02f));
        });
    }

    private static void BuildWalls(CourseKit kit, TestGreenLooks looks)
    {
        const float t = 0.5f;
        const float above = 0.45f;
        var x = HalfWidth + t / 2;
        var lowerHeight = LowerTop + above - TerrainTop;
        var upperHeight = UpperTop + above - TerrainTop;
        var lowerMid = TerrainTop + lowerHeight / 2;
        var upperMid = TerrainTop + upperHeight / 2;

        // The left wall of the lower level has a gap (z −6 to −4): the way out to the rough.
        kit.Box("Wall left, front", new Vector3(-x, lowerMid, (LowerStartZ - t - 6f) / 2), new Vector3(t, lowerHeight, -6f - (LowerStartZ - t)), looks.Wood, WallSurface);
        kit.Box("Wall left, back", new Vector3(-x, lowerMid, (-4f + SlopeStartZ) / 2), new Vector3(t, lowerHeight, SlopeStartZ + 4f), looks.Wood, WallSurface);
        kit.Box("Wall right, lower", new Vector3(x, lowerMid, (LowerStartZ - t + SlopeStartZ) / 2), new Vector3(t, lowerHeight, SlopeStartZ - LowerStartZ + t), looks.Wood, WallSurface);

        // Along the slope the walls step up to the upper level's height.
        var slopeMid = (upperHeight + lowerHeight) / 2;
        foreach (var side in new[] { -x, x })
        {
            kit.Box(side < 0 ? "Wall left, slope" : "Wall right, slope", new Vector3(side, TerrainTop + slopeMid / 2, (SlopeStartZ + SlopeEndZ) / 2),
                new Vector3(t, slopeMid, SlopeEndZ - SlopeStartZ), looks.Wood, WallSurface);
            kit.Box(side < 0 ? "Wall left, upper" : "Wall right, upper", new Vector3(side, upperMid, (SlopeEndZ + UpperEndZ + t) / 2),
                new Vector3(t, upperHeight, UpperEndZ - SlopeEndZ + t), looks.Wood, WallSurface);
        }

        kit.Box("Wall back", new Vector3(0, upperMid, UpperEndZ + t / 2), new Vector3(2 * HalfWidth, upperHeight, t), looks.Wood, WallSurface);
        kit.Box("Wall front", new Vector3(0, lowerMid, LowerStartZ - t / 2), new Vector3(2 * HalfWidth, lowerHeight, t), looks.Wood, WallSurface);
    }

    /// <summary>An arch over the lower level; a trigger under it makes it see-through while the ball passes.</summary>
    private static void BuildArch(Transform course, CourseKit kit, TestGreenLooks looks)
    {
        const float z = -3f;
        var arch = new GameObject("Arch", course);
        var archKit = new CourseKit(arch.Transform);
        archKit.Box("Arch post left", new Vector3(-2.4f, 0.7f, z), new Vector3(0.4f, 1.4f, 0.4f), looks.Arch, WallSurface);
        archKit.Box("Arch post right", new Vector3(2.4f, 0.7f, z), new Vector3(0.4f, 1.4f, 0.4f), looks.Arch, WallSurface);
        archKit.Decor(looks.Arch, Matrix4x4.Identity, Rgba32.White, b => Primitives.AddBox(b, new Vector3(0, 1.55f, z), new Vector3(5.4f, 0.3f, 0.5f)));
        archKit.Finish();

        var under = archKit.Box("Under the arch", new Vector3(0, 0.6f, z), new Vector3(4.4f, 1.2f, 1.2f), Quaternion.Identity, null, null, isTrigger: true);
        under.AddComponent<BallRenderer>()._meshMaterials = looks.Arch;
        _ = kit;
    }

    private static void BuildCupAndPost(CourseKit kit, TestGreenLooks looks)
    {
        var cup = CupPosition;
        kit.Decor(looks.Cup, Matrix4x4.CreateTranslation(cup + new Vector3(0, 0.004f, 0)), Rgba32.White, b => Primitives.AddDisc(b, Vector3.Zero, 0.55f, 32));
        kit.Decor(looks.Painted, Matrix4x4.CreateTranslation(cup), new Rgba32(235, 235, 235), b => Primitives.AddCylinder(b, new Vector3(0, 1.1f, 0), 0.035f, 2.2f, 8));
        kit.Decor(looks.Painted, Matrix4x4.CreateTranslation(cup), new Rgba32(226, 52, 48), b => Primitives.AddBox(b, new Vector3(0.35f, 1.95f, 0), new Vector3(0.7f, 0.42f, 0.03f)));

        // A round post on the upper level to play around; its collider is the same mesh.
        var postMesh = Primitives.Cylinder(0.45f, 0.8f, 20, "post");
        var post = CourseKit.Drawn("Post", kit.Root, postMesh, looks.Wood);
        post.Transform.LocalPosition = new Vector3(1.8f, UpperTop + 0.4f, 6.5f);
        var collider = post.AddComponent<MeshCollider>();
        collider.SetMesh(postMesh.Positions, postMesh.Indices);
        collider.Material = WallSurface;
    }

    public static Vector3 CupPosition => new(-1.2f, UpperTop, 8.3f);

    /// <summary>Trees on the rough, all one mesh coloured through its vertices.</summary>
    private static void BuildTrees(CourseKit kit, TestGreenLooks looks)
    {
        ReadOnlySpan<Vector4> trees =
        [
            new(-9, 0, -6, 1.1f), new(-11, 0, 2, 1.3f), new(-8.5f, 0, 9, 1.0f), new(10, 0, -8, 1.2f), new(12, 0, 1, 1.4f),
            new(9, 0, 11, 1.0f), new(-14, 0, 14, 1.5f), new(15, 0, 15, 1.2f), new(-16, 0, -14, 1.3f), new(17, 0, -16, 1.1f),
            new(0, 0, 18, 1.6f), new(-6, 0, 20, 1.2f), new(7, 0, 21, 1.3f), new(-20, 0, 4, 1.4f), new(21, 0, 6, 1.5f),
        ];
        foreach (var t in trees)
        {
            var at = Matrix4x4.CreateScale(t.W) * Matrix4x4.CreateTranslation(new Vector3(t.X, TerrainTop, t.Z));
            kit.Decor(looks.Painted, at, new Rgba32(120, 84, 52), b => Primitives.AddCylinder(b, new Vector3(0, 0.8f, 0), 0.18f, 1.6f, 8));
            kit.Decor(looks.Painted, at, new Rgba32(58, 132, 62), b => Primitives.AddSphere(b, new Vector3(0, 2.3f, 0), 1.15f, 10, 7));
        }
    }
}
