using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>Builds the course scene "Level N" from its <see cref="CourseLayout"/>: course, ball, camera and screens.</summary>
internal static class CourseScene
{
    public const string HitSound = "practice_hit.wav";
    public const string HoleSound = "practice_hole.wav";
    public static readonly Vector3 CameraOffset = new(0, 3.3f, -7.5f);
    private const float RoughTop = -1.5f;
    private const float GreenThickness = 0.5f;
    private const float WallTop = 0.5f;

    public static void Build(int number)
    {
        var loop = GameLoop.Current;
        var layout = CourseLayouts.For(number);
        var looks = new PracticeLooks(loop);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.Skybox = looks.Sky;
        settings.AmbientColor = new Color(0.48f, 0.52f, 0.6f);
        settings.Fog = true;
        settings.FogColor = new Color(0.8f, 0.89f, 0.96f);
        settings.FogStart = 40f;
        settings.FogEnd = 140f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(55f, -30f, 0f));
        sun.Intensity = 1.05f;

        var course = new GameObject("Course");
        var kit = new CourseKit(course.Transform);
        kit.Box("Rough", new Vector3(0, RoughTop - 0.5f, 15), new Vector3(220, 1, 220), looks.Rough, PracticeLooks.GreenSurface, BallController.OutTag);
        BuildGreens(kit, layout, looks);
        foreach (var wall in layout.Walls)
        {
            kit.Box("Wall", wall.Centre((RoughTop + WallTop) / 2), wall.Size(WallTop - RoughTop), looks.Wood, PracticeLooks.WallSurface);
        }

        foreach (var block in layout.Blocks)
        {
            kit.Box("Enemy block", block.Centre(0.4f), block.Size(0.8f), looks.Enemy, PracticeLooks.WallSurface, BallController.EnemyTag);
        }

        foreach (var pond in layout.Water)
        {
            kit.Box("Water", pond.Centre(0.2f), pond.Size(0.4f), Quaternion.Identity, null, null, BallController.OutTag, isTrigger: true);
            kit.Decor(looks.Water, Matrix4x4.Identity, Rgba32.White, b => Primitives.AddBox(b, pond.Centre(0.006f), pond.Size(0.01f)));
        }

        BuildCup(kit, layout, looks);
        kit.Finish();

        foreach (var mover in layout.Movers)
        {
            BuildMover(course.Transform, mover, looks);
        }

        BuildPickups(course.Transform, layout, looks);

        var ball = BuildBall(loop, layout, looks);
        BuildCamera(ball, layout);
        PracticeHud.Build(loop, ball, layout);
    }

    private static void BuildGreens(CourseKit kit, CourseLayout layout, PracticeLooks looks)
    {
        foreach (var green in layout.Greens)
        {
            kit.Box("Green", green.Centre(-GreenThickness / 2), green.Size(GreenThickness), looks.Green, PracticeLooks.GreenSurface);
            // The earth under the green, seen where its edges are open.
            var earthHeight = -GreenThickness - RoughTop;
            kit.Decor(looks.Earth, Matrix4x4.Identity, Rgba32.White, b =>
                Primitives.AddBox(b, green.Centre(RoughTop + earthHeight / 2), green.Size(earthHeight) - new Vector3(0.02f, 0, 0.02f)));
        }
    }

    private static void BuildCup(CourseKit kit, CourseLayout layout, PracticeLooks looks)
    {
        var cup = new Vector3(layout.Cup.X, 0, layout.Cup.Y);
        kit.Decor(looks.Cup, Matrix4x4.CreateTranslation(cup + new Vector3(0, 0.004f, 0)), Rgba32.White, b => Primitives.AddDisc(b, Vector3.Zero, 0.42f, 28));
        kit.Decor(looks.Painted, Matrix4x4.CreateTranslation(cup), new Rgba32(240, 240, 240), b => Primitives.AddCylinder(b, new Vector3(0, 1.1f, 0), 0.035f, 2.2f, 8));
        kit.Decor(looks.Painted, Matrix4x4.CreateTranslation(cup), new Rgba32(230, 48, 44), b => Primitives.AddBox(b, new Vector3(0.35f, 1.95f, 0), new Vector3(0.7f, 0.42f, 0.03f)));
        kit.Box("Hole", cup + new Vector3(0, 0.25f, 0), new Vector3(0.6f, 0.5f, 0.6f), Quaternion.Identity, null, null, BallController.HoleTag, isTrigger: true);
    }

    private static void BuildMover(Transform parent, Mover mover, PracticeLooks looks)
    {
        var o = CourseKit.Drawn("Moving enemy", parent, Primitives.Box(mover.Size, "enemy block"), looks.Enemy);
        o.Tag = BallController.EnemyTag;
        var centre = new Vector3(mover.Centre.X, mover.Size.Y / 2, mover.Centre.Y);
        o.Transform.Position = centre + mover.Travel * MathF.Sin(MathF.Tau * mover.Phase);
        var box = o.AddComponent<BoxCollider>();
        box.Size = mover.Size;
        box.Material = PracticeLooks.WallSurface;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var move = o.AddComponent<EnemyMover>();
        move.travel = mover.Travel;
        move.period = mover.Period;
        move.phase = mover.Phase;
    }

    private static void BuildPickups(Transform parent, CourseLayout layout, PracticeLooks looks)
    {
        foreach (var place in layout.Coins)
        {
            Pickup(parent, "Coin", BallController.CoinTag, place, PracticeMeshes.Coin(), looks.Coin, new Vector3(0, 140, 0));
        }

        foreach (var place in layout.Gems)
        {
            Pickup(parent, "Gem", BallController.GemsTag, place, PracticeMeshes.Gem(), looks.Gem, new Vector3(0, 90, 0));
        }
    }

    private static void Pickup(Transform parent, string name, string tag, Vector2 place, Mesh mesh, Material look, Vector3 spin)
    {
        // Each pick-up owns its small mesh, so collecting one frees it.
        var o = CourseKit.Drawn(name, parent, mesh, look);
        o.Tag = tag;
        o.Transform.Position = new Vector3(place.X, 0.45f, place.Y);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.38f;
        trigger.IsTrigger = true;
        o.AddComponent<RotateObjects>().rotatioSpeed = spin;
    }

    private static BallController BuildBall(GameLoop loop, CourseLayout layout, PracticeLooks looks)
    {
        var o = CourseKit.Drawn("PracticeBall", null, PracticeMeshes.Ball(), looks.Ball);
        o.Transform.Position = new Vector3(layout.Tee.X, PracticeMeshes.BallRadius, layout.Tee.Y);
        o.Transform.Rotation = Rotations.Heading(layout.Heading);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = PracticeMeshes.BallRadius;
        sphere.Material = PracticeLooks.BallSurface;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.55f;
        body.AngularDrag = 0.55f;
        o.AddComponent<BallRest>();

        var selection = CourseKit.Drawn("Selection", o.Transform, PracticeMeshes.Ring(), looks.Marker);
        selection.Transform.LocalPosition = new Vector3(0, -PracticeMeshes.BallRadius + 0.012f, 0);
        var arrow = CourseKit.Drawn("Direction", o.Transform, PracticeMeshes.Arrow(), looks.Painted);
        arrow.Transform.LocalPosition = new Vector3(0, -PracticeMeshes.BallRadius + 0.02f, 0);

        var line = new GameObject("AimLine").AddComponent<LineRenderer>();
        line.Material = looks.Line;
        line.StartWidth = 0.05f;
        line.EndWidth = 0.002f;
        line.EndColor = Color.White.WithAlpha(0.5f);

        var audio = o.AddComponent<AudioSource>();
        var assets = loop.Services.TryGet<AssetLibrary>();

        var ball = o.AddComponent<BallController>();
        arrow.AddComponent<AimArrow>().ball = ball;
        ball.Line = line;
        ball.ui_selection = selection;
        ball.ui_direction = arrow;
        ball.totalTime = layout.TimeLimit;
        // The course's scale: a drag straight back to the screen's edge (about 36 units) is a full putt, and
        // the longest drag gives speed 15, the fastest the walls stop safely.
        ball.maxDistance = 43f;
        ball.shortHit = 0.15f;
        ball.mediumHit = 0.3f;
        ball.longHit = 0.35f;
        ball.audioSource = audio;
        ball.audioHit = assets?.LoadClip(HitSound);
        ball.audioLevelComplete = assets?.LoadClip(HoleSound);
        return ball;
    }

    private static Camera BuildCamera(BallController ball, CourseLayout layout)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 300f;
        var offset = Vector3.Transform(CameraOffset, Rotations.Heading(layout.Heading));
        camera.Transform.Position = ball.Transform.Position + offset;
        camera.Transform.LookAt(ball.Transform.Position);
        var follow = camera.AddComponent<CameraController>();
        follow.target = ball.GameObject;
        follow.offset = offset;
        return camera;
    }
}
