using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Match.TestGreen;
using static Cupfall.CourseBuilder.SceneNodes;

namespace Cupfall.CourseBuilder;

/// <summary>
/// Turns the <see cref="GreenSource"/> into its bundle: the scene (the green, its walls, arch, post, cup and
/// trees; the ball with its markers, aiming line, trail, shadow and name tag; the camera rig with its drag
/// surface and touch target), the merged meshes, materials, pictures and the golf ball's surfaces.
/// </summary>
internal sealed class GreenCompiler
{
    public const string BundleName = TestGreenScene.BundleName;
    private const float Thickness = 0.5f;
    private const float WallThickness = 0.5f;
    private const float WallAbove = 0.45f;
    private const float BallRadius = BallPhysics.Radius;

    /// <summary>Height of the markers above the ball's lowest point: a resting ball sinks about 0.01 into the
    /// ground, and what lies on it must stay clear of the surface to be drawn over it.</summary>
    private const float Clearance = 0.02f;


    private readonly GreenSource _g;
    private readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);
    private readonly PieceKit _kit = new();
    private readonly SceneNodes _nodes = new();

    private GreenCompiler(GreenSource source) => _g = source;

    public static string ScenePath(string name) => TestGreenScene.ScenePathOf(name);

    public static SortedDictionary<string, byte[]> Compile(GreenSource source, string pictureFolder) => new GreenCompiler(source).Run(pictureFolder);

    private SortedDictionary<string, byte[]> Run(string pictureFolder)
    {
        Check();
        // The rough's look is the scenery's ground, which runs on to the horizon.
        _kit.Box("Terrain", new Vector3(0, _g.TerrainTop - 0.5f, 0), new Vector3(160, 1, 160), null, "Ground", MatchLayers.Terrain);
        BuildGreen();
        BuildWalls();
        var arch = BuildArch();
        _kit.Pieces.Add(arch);
        BuildCup();
        _kit.Pieces.Add(Post());
        BuildTrees();
        BuildScenery();
        _kit.Finish(_entries, "meshes/course");

        var ballId = _nodes.Id();
        var lineId = _nodes.Id();
        var objects = new JsonArray
        {
            Obj(null, "Render Settings", components: [Comp("RenderSettings", new JsonObject
            {
                ["Skybox"] = "materials/Sky.mat",
                ["AmbientColor"] = Rgba(new Color(0.46f, 0.50f, 0.58f)),
                ["Fog"] = true,
                ["FogColor"] = Rgba(new Color(0.78f, 0.88f, 0.95f)),
                ["FogStart"] = 35,
                ["FogEnd"] = 120,
                ["ShadowStrength"] = 0.55,
                ["ShadowDistance"] = 36,
            })]),
            Obj(null, "Sun", rotation: new Vector3(52, -35, 0), components: [Comp("Light", new JsonObject { ["Intensity"] = 1.05 })]),
            Obj(null, "Course", children: _kit.Pieces),
            Ball(ballId, lineId),
            Obj(lineId, "AimLine", components: [Comp("LineRenderer", new JsonObject
            {
                ["Material"] = "materials/AimLine.mat",
                ["StartWidth"] = 0.06,
                ["EndWidth"] = 0.0025,
                ["StartColor"] = Rgba(Color.White),
                ["EndColor"] = Rgba(Color.White.WithAlpha(0.6f)),
            })]),
            Obj(null, "Ball shadow", components: [
                Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/shadow.mesh" }),
                Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Shadow.mat" }),
                Comp("BallShadow", new JsonObject { ["ball"] = Ref(ballId) })]),
            Obj(null, "Name tag", components: [
                Comp("UiLookAt", new JsonObject { ["ballTransform"] = Ref(ballId) }),
                Comp("GreenNameTag", new JsonObject { ["ball"] = Ref(ballId), ["text"] = "You" })]),
            CameraRig(ballId),
        };

        AddAssets(pictureFolder);
        var scene = new JsonObject { ["format"] = 1, ["objects"] = objects };
        _entries[ScenePath(_g.Name)] = JsonSerializer.SerializeToUtf8Bytes(scene);
        return _entries;
    }

    private void Check()
    {
        if (_g.Name.Length == 0 || _g.HalfWidth <= 0 || !(_g.LowerStartZ < _g.SlopeStartZ && _g.SlopeStartZ < _g.SlopeEndZ && _g.SlopeEndZ < _g.UpperEndZ)
            || _g.TerrainTop > _g.LowerTop - Thickness || _g.UpperTop < _g.LowerTop)
        {
            throw new InvalidDataException($"green '{_g.Name}': needs a name, a width, levels in order along z and the rough below the green");
        }

        bool On(float[] p, float z0, float z1) => p.Length == 2 && MathF.Abs(p[0]) < _g.HalfWidth && p[1] > z0 && p[1] < z1;
        if (!On(_g.Tee, _g.LowerStartZ, _g.SlopeStartZ) || !On(_g.Cup, _g.SlopeEndZ, _g.UpperEndZ) || !On(_g.Post, _g.SlopeEndZ, _g.UpperEndZ))
        {
            throw new InvalidDataException($"green '{_g.Name}': the tee must be on the lower level, the cup and the post on the upper one");
        }
    }

    private void BuildGreen()
    {
        var width = 2 * _g.HalfWidth;
        var lowerLength = _g.SlopeStartZ - _g.LowerStartZ;
        _kit.Box("Lower green", new Vector3(0, _g.LowerTop - Thickness / 2, (_g.LowerStartZ + _g.SlopeStartZ) / 2),
            new Vector3(width, Thickness, lowerLength), "Green", "Ground");

        // One tilted box from the lower level's edge up to the upper level's edge.
        var run = _g.SlopeEndZ - _g.SlopeStartZ;
        var rise = _g.UpperTop - _g.LowerTop;
        var length = MathF.Sqrt(run * run + rise * rise);
        var pitch = -MathF.Atan2(rise, run) * 180f / MathF.PI;
        var normal = Vector3.Normalize(new Vector3(0, run, -rise));
        var topCentre = new Vector3(0, (_g.LowerTop + _g.UpperTop) / 2, (_g.SlopeStartZ + _g.SlopeEndZ) / 2);
        _kit.Box("Slope", topCentre - normal * (Thickness / 2), new Vector3(width, Thickness, length), "Green", "Ground", euler: new Vector3(pitch, 0, 0));

        var upperLength = _g.UpperEndZ - _g.SlopeEndZ;
        _kit.Box("Upper green", new Vector3(0, _g.UpperTop - Thickness / 2, (_g.SlopeEndZ + _g.UpperEndZ) / 2),
            new Vector3(width, Thickness, upperLength), "Green", "Ground");

        // The earth under the green, seen along its edges where the walls open.
        _kit.Decor("Skirt", Matrix4x4.Identity, Rgba32.White, b =>
        {
            Primitives.AddBox(b, new Vector3(0, (_g.TerrainTop + _g.LowerTop - Thickness) / 2, (_g.LowerStartZ + _g.SlopeEndZ) / 2),
                new Vector3(width - 0.02f, _g.LowerTop - Thickness - _g.TerrainTop, _g.SlopeEndZ - _g.LowerStartZ - 0.02f));
            Primitives.AddBox(b, new Vector3(0, (_g.TerrainTop + _g.UpperTop - Thickness) / 2, (_g.SlopeEndZ + _g.UpperEndZ) / 2),
                new Vector3(width - 0.02f, _g.UpperTop - Thickness - _g.TerrainTop, upperLength - 0.02f));
        });
    }

    private void BuildWalls()
    {
        const float t = WallThickness;
        var x = _g.HalfWidth + t / 2;
        var lowerHeight = _g.LowerTop + WallAbove - _g.TerrainTop;
        var upperHeight = _g.UpperTop + WallAbove - _g.TerrainTop;
        var lowerMid = _g.TerrainTop + lowerHeight / 2;
        var upperMid = _g.TerrainTop + upperHeight / 2;
        var (gapFrom, gapTo) = (_g.WallGap[0], _g.WallGap[1]);
        var start = _g.LowerStartZ;
        var slopeStart = _g.SlopeStartZ;

        // The left wall of the lower level has a gap: the way out to the rough.
        Wall("Wall left, front", new Vector3(-x, lowerMid, (start - t + gapFrom) / 2), new Vector3(t, lowerHeight, gapFrom - (start - t)));
        Wall("Wall left, back", new Vector3(-x, lowerMid, (gapTo + slopeStart) / 2), new Vector3(t, lowerHeight, slopeStart - gapTo));
        Wall("Wall right, lower", new Vector3(x, lowerMid, (start - t + slopeStart) / 2), new Vector3(t, lowerHeight, slopeStart - start + t));

        // Along the slope the walls step up to the upper level's height.
        var slopeMid = (upperHeight + lowerHeight) / 2;
        foreach (var side in new[] { -x, x })
        {
            Wall(side < 0 ? "Wall left, slope" : "Wall right, slope", new Vector3(side, _g.TerrainTop + slopeMid / 2, (_g.SlopeStartZ + _g.SlopeEndZ) / 2),
                new Vector3(t, slopeMid, _g.SlopeEndZ - _g.SlopeStartZ));
            Wall(side < 0 ? "Wall left, upper" : "Wall right, upper", new Vector3(side, upperMid, (_g.SlopeEndZ + _g.UpperEndZ + t) / 2),
                new Vector3(t, upperHeight, _g.UpperEndZ - _g.SlopeEndZ + t));
        }

        Wall("Wall back", new Vector3(0, upperMid, _g.UpperEndZ + t / 2), new Vector3(2 * _g.HalfWidth, upperHeight, t));
        Wall("Wall front", new Vector3(0, lowerMid, _g.LowerStartZ - t / 2), new Vector3(2 * _g.HalfWidth, lowerHeight, t));
    }

    private void Wall(string name, Vector3 centre, Vector3 size) => _kit.Box(name, centre, size, "Wood", "Wall");

    /// <summary>An arch over the lower level; a trigger under it makes it see-through while the ball passes.</summary>
    private JsonObject BuildArch()
    {
        var z = _g.ArchZ;
        var kit = new PieceKit();
        kit.Box("Arch post left", new Vector3(-2.4f, 0.7f, z), new Vector3(0.4f, 1.4f, 0.4f), "Arch", "Wall");
        kit.Box("Arch post right", new Vector3(2.4f, 0.7f, z), new Vector3(0.4f, 1.4f, 0.4f), "Arch", "Wall");
        kit.Decor("Arch", Matrix4x4.Identity, Rgba32.White, b => Primitives.AddBox(b, new Vector3(0, 1.55f, z), new Vector3(5.4f, 0.3f, 0.5f)));
        kit.Finish(_entries, "meshes/arch");
        var under = kit.Box("Under the arch", new Vector3(0, 0.6f, z), new Vector3(4.4f, 1.2f, 1.2f), null, null, trigger: true);
        ((JsonArray)under["components"]!).Add(Comp("BallRenderer", new JsonObject { ["_meshMaterials"] = "materials/Arch.mat" }));
        return Obj(null, "Arch", children: kit.Pieces);
    }

    private void BuildCup()
    {
        var cup = new Vector3(_g.Cup[0], _g.UpperTop, _g.Cup[1]);
        _kit.Decor("Cup", Matrix4x4.CreateTranslation(cup + new Vector3(0, 0.004f, 0)), Rgba32.White, b => Primitives.AddDisc(b, Vector3.Zero, 0.55f, 32));
        _kit.Decor("Painted", Matrix4x4.CreateTranslation(cup), new Rgba32(235, 235, 235), b => Primitives.AddCylinder(b, new Vector3(0, 1.1f, 0), 0.035f, 2.2f, 8));
        _kit.Decor("Painted", Matrix4x4.CreateTranslation(cup), new Rgba32(226, 52, 48), b => Primitives.AddBox(b, new Vector3(0.35f, 1.95f, 0), new Vector3(0.7f, 0.42f, 0.03f)));
    }

    /// <summary>A round post on the upper level to play around; its collider is the same mesh.</summary>
    private JsonObject Post()
    {
        _entries["meshes/post.mesh"] = MeshFile.Write(Primitives.Cylinder(0.45f, 0.8f, 20, "post"));
        return Obj(null, "Post", new Vector3(_g.Post[0], _g.UpperTop + 0.4f, _g.Post[1]), components: [
            Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/post.mesh" }),
            Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Wood.mat" }),
            Comp("MeshCollider", new JsonObject { ["Shape"] = "meshes/post.mesh", ["Material"] = "physics/Wall.phys" })]);
    }

    /// <summary>Trees on the rough, all one mesh coloured through its vertices.</summary>
    private void BuildTrees()
    {
        foreach (var t in _g.Trees)
        {
            var at = Matrix4x4.CreateScale(t[2]) * Matrix4x4.CreateTranslation(new Vector3(t[0], _g.TerrainTop, t[1]));
            _kit.Decor("Painted", at, new Rgba32(120, 84, 52), b => Primitives.AddCylinder(b, new Vector3(0, 0.8f, 0), 0.18f, 1.6f, 8));
            _kit.Decor("Painted", at, new Rgba32(58, 132, 62), b => Primitives.AddSphere(b, new Vector3(0, 2.3f, 0), 1.15f, 10, 7));
        }
    }

    /// <summary>Beyond the source's own trees: hills, rocks, bushes, flowers, a pond and clouds, clear of the green
    /// and of the trees already planted.</summary>
    private void BuildScenery()
    {
        var theme = Theme.Named("meadow") with { TreeDensity = 0.12f, Fence = false };
        var scenery = new Scenery(theme, new SceneryLooks("Painted", "Rough", "Water", "Glow"), _kit.Look, 101)
        {
            GroundY = _g.TerrainTop,
            ViewFrom = new Vector2(_g.Tee[0], _g.Tee[1] - 6),
            ViewTo = new Vector2(_g.Cup[0], _g.Cup[1]),
        };
        scenery.AddPlayArea(-_g.HalfWidth - WallThickness, _g.LowerStartZ - WallThickness, _g.HalfWidth + WallThickness, _g.UpperEndZ + WallThickness);
        foreach (var t in _g.Trees)
        {
            scenery.KeepClear(new Vector2(t[0], t[1]), 1.4f * t[2]);
        }

        scenery.Build();
    }

    // --- the ball and the camera rig -------------------------------------------------------------------------

    private JsonObject Ball(string ballId, string lineId)
    {
        var markerId = _nodes.Id();
        return Obj(ballId, "PlayerBall", new Vector3(_g.Tee[0], _g.LowerTop + BallRadius, _g.Tee[1]), components: [
            Comp("SphereCollider", new JsonObject { ["Radius"] = BallRadius, ["Material"] = "physics/Ball.phys" }),
            Comp("Rigidbody", new JsonObject { ["Mass"] = BallPhysics.Mass, ["Drag"] = BallPhysics.Drag, ["AngularDrag"] = BallPhysics.AngularDrag }),
            Comp("Ball", new JsonObject { ["Line"] = Ref(lineId), ["ui_direction"] = Ref(markerId) }),
            Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/ball.mesh" }),
            Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Ball.mat" }),
            Comp("TrailRenderer", new JsonObject
            {
                ["Material"] = "materials/Trail.mat",
                ["Lifetime"] = 0.7,
                ["StartWidth"] = 0.26,
                ["EndWidth"] = 0.02,
                ["MinVertexDistance"] = 0.12,
                ["StartColor"] = Rgba(new Color(1f, 1f, 1f, 0.75f)),
                ["EndColor"] = Rgba(new Color(1f, 1f, 1f, 0f)),
            }),
            // There is no match controller on the green to start play: the ball starts it itself.
            Comp("PracticeStart")],
            children: [
                // The arrow grows along its own x axis, turned so that x points where the ball faces.
                Obj(null, "Arrow", new Vector3(0, -BallRadius + Clearance + 0.015f, 0), new Vector3(0, -90, 0), active: false, components: [
                    Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/arrow.mesh" }),
                    Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Arrow.mat" })]),
                Obj(markerId, "Direction", new Vector3(0, -BallRadius + Clearance + 0.01f, 1.05f), active: false, components: [
                    Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/chevron.mesh" }),
                    Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Marker.mat" })]),
            ]);
    }

    private JsonObject CameraRig(string ballId)
    {
        var rigId = _nodes.Id();
        var cameraId = _nodes.Id();
        var hintId = _nodes.Id();
        var offset = MatchCameraRig.CameraOffset;
        var look = Rotations.ToEuler(Rotations.LookRotation(new Vector3(0, 0.35f, 0) - offset));
        var tee = new Vector3(_g.Tee[0], _g.LowerTop + BallRadius, _g.Tee[1]);
        return Obj(rigId, "CameraRig", tee, children: [
            Obj(cameraId, "Main Camera", offset, look, tag: "MainCamera", components: [
                Comp("Camera", new JsonObject { ["FieldOfView"] = 55, ["FarClipPlane"] = 300 })]),
            Obj(null, "Drag surface", new Vector3(0, -BallRadius, 0), tag: MatchLayers.CamRotate, layer: MatchLayers.CamRotateLayer, components: [
                Comp("BoxCollider", new JsonObject { ["Size"] = Vec(new Vector3(80f, 0.05f, 80f)), ["IsTrigger"] = true })]),
            Obj(null, "Touch target", tag: MatchLayers.Trajectory, layer: MatchLayers.TrajectoryLayer, scale: new Vector3(0.25f), components: [
                Comp("SphereCollider", new JsonObject { ["Radius"] = 4, ["IsTrigger"] = true }),
                Comp("TrajectoryController", new JsonObject { ["IndiCator"] = Ref(hintId), ["Scaleyz"] = 1.3, ["MaxSclaeX"] = 2 })],
                children: [
                    Obj(hintId, "Touch hint", new Vector3(0, (-BallRadius + Clearance + 0.005f) / 0.25f, 0), components: [
                        Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/ring.mesh" }),
                        Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Indicator.mat" })]),
                ]),
            // Last, after the shot input.
            Obj(null, "Camera pivot", components: [
                Comp("CamController", new JsonObject { ["CameraParent"] = Ref(rigId), ["cammera"] = Ref(cameraId), ["ball"] = Ref(ballId) })]),
        ]);
    }

    // --- assets ----------------------------------------------------------------------------------------------

    private void AddAssets(string pictureFolder)
    {
        BuiltInAssets.AddPictures(_entries, pictureFolder, shrink: false);

        void Mat(string name, string shader, string? color = null, string? texture = null, float tiling = 1, string? secondary = null) =>
            BuiltInAssets.Material(_entries, name, shader, color, texture, tiling, secondary);

        // The green picture spans 4 × 4 units (two mown bands of 2), the rough 4 × 4, the planks 2 × 2.
        Mat("Green", ShaderLibrary.Lit, "#DBEDD6", "green", 0.25f);
        Mat("Rough", ShaderLibrary.Lit, "#C7D6B3", "rough", 0.25f);
        Mat("Wood", ShaderLibrary.Lit, texture: "wood", tiling: 0.5f);
        // The arch's own material: it turns see-through while the ball is under it.
        Mat("Arch", ShaderLibrary.Lit, texture: "wood", tiling: 0.5f);
        Mat("Skirt", ShaderLibrary.Lit, "#684E38");
        // White, for pieces coloured through their vertices (trees, flag).
        Mat("Painted", ShaderLibrary.Lit);
        Mat("Glow", ShaderLibrary.Unlit);
        BuiltInAssets.Material(_entries, "Water", ShaderLibrary.LitTransparent, "#3D8FD1E0", "water", 0.25f, scroll: Scenery.WaterScroll);
        _entries["textures/water.png"] = Textures.Water();
        Mat("Ball", ShaderLibrary.Lit);
        Mat("Cup", ShaderLibrary.Unlit, "#181E1A");
        Mat("Arrow", ShaderLibrary.Unlit);
        Mat("Marker", ShaderLibrary.Unlit, "#FFFFFF");
        Mat("Indicator", ShaderLibrary.UnlitTransparent, "#FFFFFFE6");
        Mat("AimLine", ShaderLibrary.UnlitTransparent, "#FFFFFFF2");
        Mat("Trail", ShaderLibrary.UnlitTransparent);
        Mat("Shadow", ShaderLibrary.UnlitTransparent, "#081408B3");
        Mat("Sky", ShaderLibrary.Sky, "#3A80D6", secondary: "#CEE7F6");

        // The golf ball's own surfaces, the same the match courses' balls meet.
        foreach (var surface in new[] { BallPhysics.GroundMaterial, BallPhysics.WallMaterial, BallPhysics.BallMaterial })
        {
            var node = new JsonObject
            {
                ["friction"] = Round(surface.Friction),
                ["bounciness"] = Round(surface.Bounciness),
                ["frictionCombine"] = surface.FrictionCombine.ToString(),
            };
            if (surface.RollingResistance != 0)
            {
                node["rollingResistance"] = Round(surface.RollingResistance);
            }

            _entries[$"physics/{surface.Name}.phys"] = JsonSerializer.SerializeToUtf8Bytes(node);
        }

        _entries["meshes/ball.mesh"] = MeshFile.Write(BallMeshes.Ball());
        _entries["meshes/arrow.mesh"] = MeshFile.Write(BallMeshes.Arrow());
        _entries["meshes/chevron.mesh"] = MeshFile.Write(BallMeshes.Chevron());
        _entries["meshes/ring.mesh"] = MeshFile.Write(BallMeshes.Ring());
        _entries["meshes/shadow.mesh"] = MeshFile.Write(BallMeshes.Shadow());
    }
}
