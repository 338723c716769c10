/*
 * Builds a sorted map from bundle path to file bytes for a set of practice courses. Compile writes
 * the shared assets, builds one scenery from all the courses together, then makes a new compiler
 * for each course and calls Run on it. Run checks the course, collects its static pieces in a
 * PieceKit, lets the kit write the merged meshes, and adds scenery, movers and pickups before it
 * serialises the scene. The compilers share the entries and the scenery array, while ids and
 * pieces belong to one course.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Practice;
using static Cupfall.CourseBuilder.SceneNodes;

namespace Cupfall.CourseBuilder;

/// <summary>
/// Turns the practice courses into one bundle: a scene "Level N" each (course, ball, aim line, camera and the
/// course's screens), the shared materials, surfaces, pictures and small meshes, and per course one merged
/// mesh per material for its static pieces. Static pieces are boxes with colliders of their own; the rough
/// round every course is an "Out" surface 1.5 below the green.
/// </summary>
internal sealed class PracticeCompiler
{
    /// <summary>
    /// The bundle name, the scene paths and the tags below are taken from the game's own classes,
    /// so the builder and the game cannot drift apart.
    /// </summary>
    public const string BundleName = PracticeScenes.BundleName;
    /// <summary>
    /// Height of the rough's top face, with the playing surface at y = 0. The earth and the walls
    /// reach down to it and the scenery takes it as its ground, so they move together when it
    /// changes.
    /// </summary>
    public const float RoughTop = -1.5f;
    /// <summary>
    /// The green's box hangs down from y = 0 by this much, so a change here leaves the playing
    /// surface where it is and makes the earth below thinner or thicker.
    /// </summary>
    public const float GreenThickness = 0.5f;
    public const float WallTop = 0.5f;
    public const float WallThickness = 0.5f;
    /// <summary>
    /// Camera place relative to the ball for a heading of 0; Camera turns it by the course's
    /// heading.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 3.3f, -7.5f);

    private const string OutTag = BallController.OutTag;
    private const string EnemyTag = BallController.EnemyTag;

    private readonly PracticeSource _src;
    /// <summary>
    /// Shared by all the courses being compiled. Writing an existing path replaces its bytes, so
    /// whatever differs between courses needs a path of its own.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _entries;
    /// <summary>
    /// Nodes shared by all the courses; Run adds copies and leaves this array as it is.
    /// </summary>
    private readonly JsonArray _scenery;
    private readonly SceneNodes _nodes = new();
    private readonly PieceKit _kit = new();

    private PracticeCompiler(PracticeSource src, SortedDictionary<string, byte[]> entries, JsonArray scenery)
    {
        _src = src;
        _entries = entries;
        _scenery = scenery;
    }

    public static string ScenePath(int number) => PracticeScenes.ScenePath(number);

    /// <summary>The bundle's entries for <paramref name="courses"/>, pictures read from <paramref name="pictureFolder"/>.</summary>
    public static SortedDictionary<string, byte[]> Compile(IEnumerable<PracticeSource> courses, string pictureFolder)
    {
        // Ordinal order does not depend on the machine's culture, so the entries are listed in the
        // same order everywhere.
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        AddShared(entries, pictureFolder);
        // The courses are walked twice, once for the scenery and once to compile them, so the
        // sequence is read into a list first.
        var all = courses.ToList();
        var scenery = BuildScenery(all, entries);
        foreach (var course in all)
        {
            new PracticeCompiler(course, entries, scenery).Run();
        }

        return entries;
    }

    /// <summary>One park of scenery round the ground every practice course covers, shared by all their scenes
    /// (its meshes are stored once): hills, trees, rocks, a pond, a fence and clouds, clear of every lane.</summary>
    private static JsonArray BuildScenery(List<PracticeSource> courses, SortedDictionary<string, byte[]> entries)
    {
        var kit = new PieceKit();
        var scenery = new Scenery(Theme.Named("meadow"), new SceneryLooks("Practice scenery", "Practice rough", "Practice water", "Practice glow"), kit.Look, 77)
        {
            GroundY = RoughTop,
            ViewFrom = new Vector2(0, -8),
            ViewTo = new Vector2(0, 20),
        };
        foreach (var course in courses)
        {
            foreach (var area in course.Lanes.Select(l => l.Area).Concat(course.Walls).Concat(course.Ponds).Concat(LanesWalls(course)))
            {
                // Each rectangle grows by a wall's thickness on all four sides before it is
                // reserved: a lane [-2, 0, 2, 10] keeps [-2.5, -0.5, 2.5, 10.5] clear.
                scenery.AddPlayArea(area[0] - WallThickness, area[1] - WallThickness, area[2] + WallThickness, area[3] + WallThickness);
            }
        }

        // The scenery draws into the kit through kit.Look, so it must be built before Finish,
        // which writes only the looks the kit holds by then. The play areas in turn must be known
        // before Build.
        scenery.Build();
        kit.Finish(entries, "meshes/Practice scenery");
        return kit.Pieces;
    }

    private static IEnumerable<float[]> LanesWalls(PracticeSource course) => course.Lanes.SelectMany(LaneWalls);

    /// <summary>
    /// The order matters: whatever is merged into a look has to be added before Finish, and the ids
    /// have to exist before the objects that refer to them.
    /// </summary>
    private void Run()
    {
        // Comes first so that a faulty course throws before this method writes any of its entries,
        // and so that the code below can index the places and areas it has checked.
        Check();
        // The rough's look is the scenery's ground, which runs on to the horizon.
        _kit.Box("Rough", new Vector3(0, RoughTop - 0.5f, 15), new Vector3(220, 1, 220), null, "Practice green", OutTag);
        var walls = new List<float[]>();
        foreach (var lane in _src.Lanes)
        {
            var a = lane.Area;
            // Centred at y = -0.25 with a height of 0.5, the box has its top face exactly at 0.
            _kit.Box("Green", Centre(a, -GreenThickness / 2), Size(a, GreenThickness), "Practice green", "Practice green");
            // The earth under the green, seen where its edges are open.
            var earthHeight = -GreenThickness - RoughTop;
            // The earth fills the gap from the rough at -1.5 up to the green's underside at -0.5.
            // It is 0.02 narrower each way, so its sides stay 0.01 inside the lane's edges and do
            // not coincide with the inner faces of the walls.
            _kit.Decor("Practice earth", Matrix4x4.Identity, Rgba32.White, b =>
                Primitives.AddBox(b, Centre(a, RoughTop + earthHeight / 2), Size(a, earthHeight) - new Vector3(0.02f, 0, 0.02f)));
            walls.AddRange(LaneWalls(lane));
        }

        walls.AddRange(_src.Walls);
        foreach (var wall in walls)
        {
            // Walls run from the rough at -1.5 to 0.5 above the green, 2 units in all, and so also
            // cover the sides of green and earth.
            _kit.Box("Wall", Centre(wall, (RoughTop + WallTop) / 2), Size(wall, WallTop - RoughTop), "Practice wood", "Practice wall");
        }

        foreach (var block in _src.Blocks)
        {
            var area = Around(block.At, block.Size);
            // Blocks stand on the green, from 0 to 0.8, and share the walls' bouncy surface; the
            // tag is what marks them as enemies.
            _kit.Box("Enemy block", Centre(area, 0.4f), Size(area, 0.8f), "Practice enemy", "Practice wall", EnemyTag);
        }

        foreach (var pond in _src.Ponds)
        {
            // The pond itself is an unseen trigger from 0 to 0.4, so it reports the ball instead
            // of stopping it. It needs no surface for that reason.
            _kit.Box("Water", Centre(pond, 0.2f), Size(pond, 0.4f), null, null, OutTag, trigger: true);
            // The visible water is a thin slab from 0.001 to 0.011, just clear of the green's top
            // face so that the two do not flicker.
            _kit.Decor("Practice water", Matrix4x4.Identity, Rgba32.White, b => Primitives.AddBox(b, Centre(pond, 0.006f), Size(pond, 0.01f)));
        }

        // The cup, pole and flag are merged looks too, so this has to stay ahead of Finish.
        BuildCup();
        // The level number in the folder keeps courses that use the same look from overwriting
        // each other's meshes.
        _kit.Finish(_entries, $"meshes/Level {_src.Number.ToString(CultureInfo.InvariantCulture)}");
        foreach (var look in _scenery)
        {
            // A JsonNode can have only one parent, so adding the shared node itself would throw.
            // The copies still name the same mesh paths, which is why the meshes are stored once.
            _kit.Pieces.Add(look!.DeepClone());
        }

        foreach (var mover in _src.Movers)
        {
            // Movers, coins and gems move or turn on their own, so each is an object with its own
            // mesh reference and stays out of the merged looks.
            _kit.Pieces.Add(Mover(mover));
        }

        foreach (var place in _src.Coins)
        {
            _kit.Pieces.Add(Pickup("Coin", BallController.CoinTag, place, "coin", "Practice coin", 140));
        }

        foreach (var place in _src.Gems)
        {
            _kit.Pieces.Add(Pickup("Gem", BallController.GemsTag, place, "gem", "Practice gem", 90));
        }

        // These ids are drawn before the scene is put together because references run both ways:
        // the screens name the controller before the ball is made, and the ball names a line that
        // comes after it.
        var ballId = _nodes.Id();
        var controllerId = _nodes.Id();
        var lineId = _nodes.Id();
        var objects = new JsonArray
        {
            Obj(null, "Render Settings", components: [Comp("RenderSettings", new JsonObject
            {
                ["Skybox"] = "materials/Practice sky.mat",
                ["AmbientColor"] = Rgba(new Color(0.48f, 0.52f, 0.6f)),
                ["Fog"] = true,
                ["FogColor"] = Rgba(new Color(0.8f, 0.89f, 0.96f)),
                ["FogStart"] = 45,
                ["FogEnd"] = 210,
            })]),
            Obj(null, "Sun", rotation: new Vector3(55, -30, 0), components: [Comp("Light", new JsonObject { ["Intensity"] = 1.05 })]),
            Obj(null, "Course", children: _kit.Pieces),
            // Before the ball, so the bar's counters exist when the ball first shows its totals.
            Obj(null, "Practice screens", components: [Comp("PracticeHud", new JsonObject
            {
                ["ball"] = Ref(controllerId),
                ["courseNumber"] = _src.Number,
            })]),
            Ball(ballId, controllerId, lineId),
            Obj(lineId, "AimLine", components: [Comp("LineRenderer", new JsonObject
            {
                ["Material"] = "materials/Practice aim line.mat",
                ["StartWidth"] = 0.05,
                ["EndWidth"] = 0.002,
                ["EndColor"] = Rgba(Color.White.WithAlpha(0.5f)),
            })]),
            Camera(ballId),
        };

        var scene = new JsonObject { ["format"] = 1, ["objects"] = objects };
        _entries[ScenePath(_src.Number)] = JsonSerializer.SerializeToUtf8Bytes(scene);
    }

    /// <summary>
    /// Throws on the first rule the course breaks, naming the course. Coins, gems, movers, blocks,
    /// ponds and free-standing walls are not looked at here.
    /// </summary>
    private void Check()
    {
        var where = $"practice course {_src.Number}";
        if (_src.Number is < 1 or > 99 || _src.TimeLimit is < 10 or > 600 || _src.Lanes.Length == 0)
        {
            throw new InvalidDataException($"{where}: needs a number 1 to 99, a time limit of 10 to 600 s and a lane");
        }

        // Edges count as on the green: on a lane [0, 0, 4, 10] the place [4, 10] passes and [4.1,
        // 10] does not. One lane containing the place is enough.
        bool OnGreen(float[] p) => _src.Lanes.Any(l => p[0] >= l.Area[0] && p[0] <= l.Area[2] && p[1] >= l.Area[1] && p[1] <= l.Area[3]);
        foreach (var (name, place) in new[] { ("the tee", _src.Tee), ("the cup", _src.Cup) })
        {
            // The length is tested first, so a place with too few numbers is reported and not
            // indexed.
            if (place.Length != 2 || !OnGreen(place))
            {
                throw new InvalidDataException($"{where}: {name} must be a place [x, z] on a lane");
            }
        }

        foreach (var lane in _src.Lanes)
        {
            // The second corner must be greater in both x and z, which rules out empty and swapped
            // areas: [0, 0, 4, 10] passes, [4, 0, 0, 10] does not. A lane without wall letters is
            // allowed.
            if (lane.Area.Length != 4 || lane.Area[2] <= lane.Area[0] || lane.Area[3] <= lane.Area[1] || lane.Walls.Any(c => !"LRBF".Contains(c, StringComparison.Ordinal)))
            {
                throw new InvalidDataException($"{where}: a lane needs an area [x0, z0, x1, z1] from corner to corner and walls among L, R, B, F");
            }
        }
    }

    /// <summary>
    /// Yields a rectangle per wall letter, lying outside the lane so that the playing area keeps
    /// its full size. Each runs one thickness past the corners, so neighbouring walls close the
    /// corner: for [0, 0, 4, 10], L gives [-0.5, -0.5, 0, 10.5] and F gives [-0.5, 10, 4.5, 10.5].
    /// The last arm serves F, the only other letter Check lets through.
    /// </summary>
    private static IEnumerable<float[]> LaneWalls(PracticeLane lane)
    {
        var (x0, z0, x1, z1) = (lane.Area[0], lane.Area[1], lane.Area[2], lane.Area[3]);
        const float t = WallThickness;
        foreach (var side in lane.Walls)
        {
            yield return side switch
            {
                'L' => [x0 - t, z0 - t, x0, z1 + t],
                'R' => [x1, z0 - t, x1 + t, z1 + t],
                'B' => [x0 - t, z0 - t, x1 + t, z0],
                _ => [x0 - t, z1, x1 + t, z1 + t],
            };
        }
    }

    /// <summary>
    /// The dark disc lies 0.004 above the green so that it shows. The pole is centred at half its
    /// 2.2 length and so stands on the green; the flag starts at the pole's axis and spans 1.74 to
    /// 2.16, just below the pole's top. Pole and flag share a white material and get their colours
    /// from the vertices. The unseen trigger, 0.6 square and 0.5 high, is what carries the hole's
    /// tag.
    /// </summary>
    private void BuildCup()
    {
        var cup = new Vector3(_src.Cup[0], 0, _src.Cup[1]);
        _kit.Decor("Practice cup", Matrix4x4.CreateTranslation(cup + new Vector3(0, 0.004f, 0)), Rgba32.White, b => Primitives.AddDisc(b, Vector3.Zero, 0.42f, 28));
        _kit.Decor("Practice painted", Matrix4x4.CreateTranslation(cup), new Rgba32(240, 240, 240), b => Primitives.AddCylinder(b, new Vector3(0, 1.1f, 0), 0.035f, 2.2f, 8));
        _kit.Decor("Practice painted", Matrix4x4.CreateTranslation(cup), new Rgba32(230, 48, 44), b => Primitives.AddBox(b, new Vector3(0.35f, 1.95f, 0), new Vector3(0.7f, 0.42f, 0.03f)));
        _kit.Box("Hole", cup + new Vector3(0, 0.25f, 0), new Vector3(0.6f, 0.5f, 0.6f), null, null, BallController.HoleTag, trigger: true);
    }

    private JsonObject Mover(PracticeMover m)
    {
        var size = new Vector3(m.Size[0], 0.8f, m.Size[1]);
        var travel = new Vector3(m.Travel[0], m.Travel[1], m.Travel[2]);
        var centre = new Vector3(m.At[0], size.Y / 2, m.At[1]);
        // The size is the name, so movers of equal size share one mesh and writing it again
        // changes nothing. The invariant culture keeps the decimal point: 2 by 1 gives
        // "meshes/enemy block 2x0.8x1.mesh".
        var meshPath = string.Create(CultureInfo.InvariantCulture, $"meshes/enemy block {size.X}x{size.Y}x{size.Z}.mesh");
        _entries[meshPath] = MeshFile.Write(Primitives.Box(size, "enemy block"));
        // The object is placed where its phase puts it on the sine swing: phase 0 is the centre
        // and phase 0.25 the full travel to one side. The body is kinematic and without gravity,
        // so that collisions and falling do not carry it off its path.
        return Obj(null, "Moving enemy", centre + travel * MathF.Sin(MathF.Tau * m.Phase), tag: EnemyTag, components: [
            Comp("MeshFilter", new JsonObject { ["Mesh"] = meshPath }),
            Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Practice enemy.mat" }),
            Comp("BoxCollider", new JsonObject { ["Size"] = Vec(size), ["Material"] = "physics/Practice wall.phys" }),
            Comp("Rigidbody", new JsonObject { ["IsKinematic"] = true, ["UseGravity"] = false }),
            Comp("EnemyMover", new JsonObject { ["travel"] = Vec(travel), ["period"] = m.Period, ["phase"] = m.Phase })]);
    }

    /// <summary>
    /// Hangs centred at 0.45 with a trigger radius of 0.38, so the sphere reaches down to 0.07,
    /// well within the height of a ball resting on the green, and lets the ball roll through. The
    /// mesh and material names must be among those AddShared writes; spin turns it about the y
    /// axis.
    /// </summary>
    private static JsonObject Pickup(string name, string tag, float[] place, string mesh, string material, float spin) =>
        Obj(null, name, new Vector3(place[0], 0.45f, place[1]), tag: tag, components: [
            Comp("MeshFilter", new JsonObject { ["Mesh"] = $"meshes/{mesh}.mesh" }),
            Comp("MeshRenderer", new JsonObject { ["Material"] = $"materials/{material}.mat" }),
            Comp("SphereCollider", new JsonObject { ["Radius"] = 0.38, ["IsTrigger"] = true }),
            Comp("RotateObjects", new JsonObject { ["rotatioSpeed"] = Vec(new Vector3(0, spin, 0)) })]);

    /// <summary>
    /// Places the ball one radius above the green, so it starts in contact, turned to the course's
    /// heading. The three ids passed in are those other objects also use; the rest are drawn here.
    /// The ring and the arrow are children lowered by the radius, at 0.012 and 0.02 above the
    /// green, so that they do not coincide with it or with each other.
    /// </summary>
    private JsonObject Ball(string ballId, string controllerId, string lineId)
    {
        var selectionId = _nodes.Id();
        var arrowId = _nodes.Id();
        var audioId = _nodes.Id();
        var r = PracticeMeshes.BallRadius;
        return Obj(ballId, "PracticeBall", new Vector3(_src.Tee[0], r, _src.Tee[1]), new Vector3(0, _src.Heading, 0), components: [
            Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/ball.mesh" }),
            Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Practice ball.mat" }),
            Comp("SphereCollider", new JsonObject { ["Radius"] = r, ["Material"] = "physics/Practice ball.phys" }),
            Comp("Rigidbody", new JsonObject { ["Mass"] = 1, ["Drag"] = 0.55, ["AngularDrag"] = 0.55 }),
            Comp("BallRest"),
            Comp("AudioSource", id: audioId),
            // The course's scale: a drag straight back to the screen's edge (about 36 units) is a full putt, and
            // the longest drag gives speed 15, the fastest the walls stop safely.
            Comp("BallController", new JsonObject
            {
                ["Line"] = Ref(lineId),
                ["ui_selection"] = Ref(selectionId),
                ["ui_direction"] = Ref(arrowId),
                ["totalTime"] = _src.TimeLimit,
                ["maxDistance"] = 43,
                ["shortHit"] = 0.15,
                ["mediumHit"] = 0.3,
                ["longHit"] = 0.35,
                ["audioSource"] = Ref(audioId),
            }, controllerId),
            Comp("PracticeBallSounds", new JsonObject { ["ball"] = Ref(controllerId) })],
            children: [
                Obj(selectionId, "Selection", new Vector3(0, -r + 0.012f, 0), components: [
                    Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/ring.mesh" }),
                    Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Practice marker.mat" })]),
                Obj(arrowId, "Direction", new Vector3(0, -r + 0.02f, 0), components: [
                    Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/aim arrow.mesh" }),
                    Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/Practice painted.mat" }),
                    Comp("AimArrow", new JsonObject { ["ball"] = Ref(controllerId) })]),
            ]);
    }

    /// <summary>
    /// Starts the camera behind the ball along the heading and aims it at the ball. The controller
    /// gets the same turned offset, so the stored position already agrees with the one it is told
    /// to keep. With the tee at [0, 0] and heading 0 the camera stands at (0, 3.55, -7.5).
    /// </summary>
    private JsonObject Camera(string ballId)
    {
        var ball = new Vector3(_src.Tee[0], PracticeMeshes.BallRadius, _src.Tee[1]);
        var offset = Vector3.Transform(CameraOffset, Rotations.Heading(_src.Heading));
        var position = ball + offset;
        var rotation = Rotations.ToEuler(Rotations.LookRotation(ball - position, Vector3.UnitY));
        return Obj(null, "Main Camera", position, rotation, tag: "MainCamera", components: [
            Comp("Camera", new JsonObject { ["FieldOfView"] = 55, ["NearClipPlane"] = 0.3, ["FarClipPlane"] = 300 }),
            Comp("CameraController", new JsonObject { ["target"] = Ref(ballId), ["offset"] = Vec(offset) })]);
    }

    // --- places ----------------------------------------------------------------------------------------------

    private static Vector3 Centre(float[] a, float y) => new((a[0] + a[2]) / 2, y, (a[1] + a[3]) / 2);

    private static Vector3 Size(float[] a, float height) => new(a[2] - a[0], height, a[3] - a[1]);

    /// <summary>
    /// Turns a centre and a size into the corner form Centre and Size read: at [3, 5] with size [2,
    /// 1] gives [2, 4.5, 4, 5.5].
    /// </summary>
    private static float[] Around(float[] at, float[] size) => [at[0] - size[0] / 2, at[1] - size[1] / 2, at[0] + size[0] / 2, at[1] + size[1] / 2];

    // --- shared assets ---------------------------------------------------------------------------------------

    private static void AddShared(SortedDictionary<string, byte[]> entries, string pictureFolder)
    {
        BuiltInAssets.AddPictures(entries, pictureFolder, shrink: true);

        // The names given here are the look names used by the pieces, since PieceKit.Finish asks
        // for "materials/NAME.mat"; renaming one means renaming both.
        void Mat(string name, string shader, string? color = null, string? texture = null, float tiling = 1, string? secondary = null, float[]? scroll = null) =>
            BuiltInAssets.Material(entries, name, shader, color, texture, tiling, secondary, scroll);

        Mat("Practice green", ShaderLibrary.Lit, texture: "green", tiling: 0.25f);
        Mat("Practice rough", ShaderLibrary.Lit, "#B3C79E", "rough", 0.25f);
        Mat("Practice wood", ShaderLibrary.Lit, texture: "wood", tiling: 0.5f);
        Mat("Practice earth", ShaderLibrary.Lit, "#6E523A");
        Mat("Practice water", ShaderLibrary.LitTransparent, "#3480D6E0", "water", 0.25f, scroll: Scenery.WaterScroll);
        // White, for the scenery coloured through its vertices, and an unlit one for what glows.
        Mat("Practice scenery", ShaderLibrary.Lit);
        Mat("Practice glow", ShaderLibrary.Unlit);
        // Generated in code; set after AddPictures, it replaces any picture already stored under
        // this path.
        entries["textures/water.png"] = Textures.Water();
        Mat("Practice enemy", ShaderLibrary.Lit, "#E24034");
        Mat("Practice coin", ShaderLibrary.Lit, "#FFC828");
        Mat("Practice gem", ShaderLibrary.Lit, "#B060FF");
        // White, for pieces coloured through their vertices (flag, pole, arrow).
        Mat("Practice painted", ShaderLibrary.Lit);
        Mat("Practice ball", ShaderLibrary.Lit);
        Mat("Practice cup", ShaderLibrary.Unlit, "#141A16");
        Mat("Practice marker", ShaderLibrary.UnlitTransparent, "#FFFFFFD9");
        Mat("Practice aim line", ShaderLibrary.UnlitTransparent, "#FFFFFFF2");
        Mat("Practice sky", ShaderLibrary.Sky, "#408CE0", secondary: "#D6ECF8");

        // The green: rolling friction comes from the ball's drag, sliding friction from here. Walls bounce the
        // ball back and do not let it climb them; the ball carries nothing of its own, so the surfaces decide.
        entries["physics/Practice green.phys"] = """{"friction":0.5,"bounciness":0}"""u8.ToArray();
        // Combining by the minimum lets the wall's zero friction win whatever touches it.
        entries["physics/Practice wall.phys"] = """{"friction":0,"bounciness":0.6,"frictionCombine":"Minimum"}"""u8.ToArray();
        entries["physics/Practice ball.phys"] = """{"friction":0,"bounciness":0}"""u8.ToArray();

        // Ball and Pickup refer to these meshes by path, so the keys must stay in step with the
        // names used there.
        entries["meshes/ball.mesh"] = MeshFile.Write(PracticeMeshes.Ball());
        entries["meshes/coin.mesh"] = MeshFile.Write(PracticeMeshes.Coin());
        entries["meshes/gem.mesh"] = MeshFile.Write(PracticeMeshes.Gem());
        entries["meshes/ring.mesh"] = MeshFile.Write(PracticeMeshes.Ring());
        entries["meshes/aim arrow.mesh"] = MeshFile.Write(PracticeMeshes.Arrow());
    }
}
