/*
 * Compiles one course, drawn as a character map with optional digit heights, into a sorted set of
 * bundle entries keyed by path. Compile makes a fresh instance and Run drives it: the Build
 * methods read the map and add geometry to the shared mesh builders, collider list and wall list,
 * then Run turns those lists into mesh files and one JSON scene. Map columns run along +X and rows
 * run down towards lower Z, a flip that the position code has to keep. Some bad input throws at
 * once, while layout faults gather in a shared list and are thrown together before the scene is
 * written.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Rendering;
using static Cupfall.CourseBuilder.SceneNodes;

namespace Cupfall.CourseBuilder;

/// <summary>
/// Turns a <see cref="CourseSource"/> into the entries of its bundle: the scene file, merged meshes (one per
/// material, so a course costs a handful of draws), materials, pictures and surface materials. Every collider
/// is a box or sphere of its own; flat ground is one box per flat section, walls are 0.5 thick, and the cup
/// is a hole 2.2 ball radii wide and 4 deep walled by 32 radial boxes.
/// </summary>
internal sealed class CourseCompiler
{
    /// <summary>
    /// Both the height of one digit in the height map and the rise of one ramp cell, so a ramp on
    /// level 2 climbs from 0.5 to 0.75 and meets level 3 flush.
    /// </summary>
    public const float LevelHeight = 0.25f;
    /// <summary>
    /// Underside of the flat ground boxes, ramp fillers and walls. A level 0 floor has its top at
    /// 0, so it is 1.5 thick.
    /// </summary>
    public const float BaseY = -1.5f;
    public const float WallHeight = 0.5f;
    public const float WallThickness = 0.5f;
    public const float BallRadius = 0.25f;
    /// <summary>
    /// Works out at 0.55, with a depth of 1.0. The cup's boxes, collar and trigger are sized from
    /// these two, so a change to the ball radius carries through to them.
    /// </summary>
    public const float HoleRadius = 2.2f * BallRadius;
    public const float HoleDepth = 4f * BallRadius;
    /// <summary>
    /// Lies at -1.6, just under the ground boxes, so the rough's top face does not share a plane
    /// with their undersides.
    /// </summary>
    public const float RoughTop = BaseY - 0.1f;
    /// <summary>
    /// Map characters that count as floor. 'W' is not among them, so water gets no ground box from
    /// BuildFloors and is handled by BuildWater.
    /// </summary>
    private const string FloorChars = ".TC=OX^v<>";

    private readonly CourseSource _src;
    private readonly Theme _theme;
    private readonly int _rows;
    private readonly int _cols;
    /// <summary>
    /// One builder per material name, filled in course coordinates by many methods. Each key
    /// becomes a mesh and a reference to a material file of that name, so a new name here needs a
    /// matching Mat call in AddMaterials.
    /// </summary>
    private readonly Dictionary<string, MeshBuilder> _visuals = new(StringComparer.Ordinal);
    private readonly JsonArray _colliders = [];
    /// <summary>
    /// Faults found while building. Methods add to it and carry on with usable values, so one run
    /// can report several.
    /// </summary>
    private readonly List<string> _errors = [];
    /// <summary>
    /// Filled by AddWall and read by Run, which gives each wall its own mesh and object.
    /// </summary>
    private readonly List<(Vector3 Centre, Vector3 Size)> _walls = [];
    private int _nextId;

    private CourseCompiler(CourseSource src)
    {
        _src = src;
        _theme = Theme.Named(src.Theme);
        _rows = src.Map.Length;
        // Rows may differ in length: the longest sets the width and At reads the missing cells as
        // blanks. A map with no rows fails here, because Max throws on an empty sequence.
        _cols = src.Map.Max(r => r.Length);
    }

    /// <summary>
    /// A new compiler for each call starts with empty lists and ids from o0, so nothing carries
    /// over between courses.
    /// </summary>
    public static SortedDictionary<string, byte[]> Compile(CourseSource src) => new CourseCompiler(src).Run();

    public static string ScenePath(int number) => $"Assets/Courses/g{number.ToString(CultureInfo.InvariantCulture)}{AssetBundle.SceneExtension}";

    /// <summary>
    /// Meant to run once per instance: the id counter and lists are never reset, and _colliders
    /// becomes a child of the scene tree, where a JSON node can have only one parent.
    /// </summary>
    private SortedDictionary<string, byte[]> Run()
    {
        // Both limits are allowed: 60 and 120 pass, 59 and 121 throw before anything is built.
        if (_src.TimeLimit is < 60 or > 120)
        {
            throw new InvalidDataException($"course {_src.Number}: the time limit must be 60 to 120 s");
        }

        // Both marks are looked up first because later steps need their cells, and a map without
        // one throws here.
        var cup = Find('C');
        var tee = Find('T');
        // These steps must finish before the loops below read _visuals and _walls. BuildScenery
        // comes last since it needs the tee and the opening view, and it is handed Builder so that
        // it can draw into the same meshes. Reordering steps also changes which ids objects get.
        BuildTerrain();
        BuildFloors(cup);
        BuildWalls();
        BuildCup(cup);
        BuildFeatures();
        var water = BuildWater();
        var (teePos, heading, spots) = StartSpots(tee);
        var waypoints = BuildWaypoints(cup);
        var movers = BuildMovers();
        var (cameraPos, lookAt) = StartView(teePos, heading);
        BuildScenery(teePos, heading, cameraPos, lookAt);

        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var visualObjects = new JsonArray();
        var visualRefs = new JsonArray();
        // Sorting by material name makes the mesh objects and their ids independent of the order
        // in which the builders were created.
        foreach (var (material, builder) in _visuals.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // The vertices already hold course coordinates, so the object made below needs no
            // position of its own.
            var meshPath = $"meshes/{material}.mesh";
            entries[meshPath] = MeshFile.Write(builder.Build(material));
            var id = Id();
            visualObjects.Add(Obj(id, "Visual " + material, active: false, components: [
                Comp("MeshFilter", new JsonObject { ["Mesh"] = meshPath }),
                Comp("MeshRenderer", new JsonObject { ["Material"] = $"materials/{material}.mat" })]));
            // The drawn objects are written inactive, and their ids are collected here for the
            // Objectlist of the FixedAssestAfterLoadBundle component. A drawn object left out of
            // this list would stay inactive as far as the scene file says.
            visualRefs.Add(Ref(id));
        }

        foreach (var mover in movers)
        {
            visualRefs.Add(Ref(mover.VisualId));
        }

        // Each wall draws on its own, so the one between the camera and the ball can turn see-through.
        var wallObjects = new JsonArray();
        // Only the drawing is made here; AddWall has already added the collider. Each mesh is
        // centred on zero and placed by the object's position, unlike the merged meshes.
        for (var k = 0; k < _walls.Count; k++)
        {
            var (centre, size) = _walls[k];
            var meshPath = $"meshes/wall-{k.ToString(CultureInfo.InvariantCulture)}.mesh";
            var wallMesh = new MeshBuilder();
            Primitives.AddBox(wallMesh, Vector3.Zero, size);
            entries[meshPath] = MeshFile.Write(wallMesh.Build("wall"));
            var id = Id();
            wallObjects.Add(Obj(id, "Wall " + k.ToString(CultureInfo.InvariantCulture), centre, active: false, components: [
                Comp("MeshFilter", new JsonObject { ["Mesh"] = meshPath }),
                Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/wall.mat" }),
                Comp("SeeThroughWall", new JsonObject { ["Size"] = Vec(size) })]));
            visualRefs.Add(Ref(id));
        }

        entries["meshes/unitbox.mesh"] = MeshFile.Write(Primitives.Box(Vector3.One, "unitbox"));
        AddMaterials(entries);
        AddPhysics(entries);
        AddPictures(entries);

        // Ids are reserved before their objects exist, since the map fields below refer to the
        // start spots and the bots' parent.
        var botsId = Id();
        // ToList is needed: a lazy Select would call Id again on each pass, and the references
        // would then name ids that no object carries.
        var spotIds = spots.Select(_ => Id()).ToList();
        var startSpots = new JsonArray();
        for (var i = 0; i < spots.Count; i++)
        {
            startSpots.Add(Obj(spotIds[i], i == 0 ? "PlayerStart" : $"BotStart {i}", spots[i], new Vector3(0, heading, 0)));
        }

        // The target list keeps play order and ends with the cup, as BuildWaypoints adds that id
        // last. Spot 0 is the player's; the remaining spots go to the other players.
        var mapFields = new JsonObject
        {
            ["TargetList"] = new JsonArray(waypoints.Ids.Select(id => (JsonNode)Ref(id)).ToArray()),
            ["Myplayerref"] = Ref(spotIds[0]),
            ["BotParent"] = Ref(botsId),
            ["Otherplayerreflist"] = new JsonArray(spotIds.Skip(1).Select(id => (JsonNode)Ref(id)).ToArray()),
            ["TimeOutDuration"] = _src.TimeLimit,
        };

        var toLook = lookAt - cameraPos;
        // Positive pitch looks down, hence the minus. The default view has its eye 4.5 above the
        // look point and 12.5 behind it, which gives atan(4.5 / 12.5), about 19.8 degrees.
        var pitch = MathF.Atan2(-toLook.Y, new Vector2(toLook.X, toLook.Z).Length()) * 180f / MathF.PI;
        // X comes before Z in Atan2 so that 0 degrees faces +Z and 90 faces +X, the same
        // convention as Forward.
        var viewHeading = MathF.Round(MathF.Atan2(toLook.X, toLook.Z) * 180f / MathF.PI, 2);
        var courseComponents = new List<JsonObject>
        {
            Comp("MapUI", mapFields),
            Comp("FixedAssestAfterLoadBundle", new JsonObject { ["Objectlist"] = visualRefs }),
            Comp("RenderSettings", new JsonObject
            {
                ["AmbientColor"] = _theme.Ambient,
                ["Fog"] = true,
                ["FogColor"] = _theme.SkyHorizon,
                ["FogStart"] = _theme.FogStart,
                ["FogEnd"] = _theme.FogEnd,
                ["Skybox"] = "materials/sky.mat",
            }),
        };
        // Without a play view in the source the component is left out altogether, rather than
        // written with default numbers.
        if (_src.PlayView is { } play)
        {
            courseComponents.Add(Comp("CourseCamera", new JsonObject
            {
                ["PlayDistance"] = play.Distance,
                ["PlayElevation"] = play.Elevation,
                ["NearDistance"] = play.Near,
                ["FarDistance"] = play.Far,
            }));
        }

        // The initializer runs top to bottom, so the Course object takes its id before its
        // children take theirs. The lists filled earlier are attached here and must be complete by
        // now.
        var objects = new JsonArray
        {
            Obj(Id(), "Course", components: courseComponents.ToArray(),
                children: [
                    Obj(Id(), "Visuals", children: visualObjects),
                    Obj(Id(), "Walls", children: wallObjects),
                    Obj(Id(), "Colliders", children: _colliders),
                    Obj(Id(), "Water", children: water),
                    Obj(Id(), "Waypoints", children: waypoints.Objects),
                    Obj(Id(), "StartSpots", children: startSpots),
                    Obj(botsId, "Bots"),
                    Obj(Id(), "Movers", children: new JsonArray(movers.Select(m => (JsonNode)m.Node).ToArray())),
                ]),
            Obj(Id(), "Sun", Vector3.Zero, new Vector3(_theme.SunPitch, heading + 35, 0), components: [
                Comp("Light", new JsonObject { ["Color"] = _theme.Sun, ["Intensity"] = _theme.SunIntensity })]),
            Obj(Id(), "StartCamera", cameraPos, new Vector3(MathF.Round(pitch, 2), viewHeading, 0), tag: "MainCamera", components: [
                Comp("Camera", new JsonObject { ["FieldOfView"] = 55, ["NearClipPlane"] = 0.1, ["FarClipPlane"] = 300 })]),
            // The match display and camera rig, built into the game, which every course places by name.
            new JsonObject { ["name"] = "MatchHUD", ["template"] = "MatchHUD" },
        };

        // Checked once all the builders have run, so the message holds every fault they gathered.
        // Nothing is returned when there is one.
        if (_errors.Count > 0)
        {
            throw new InvalidDataException($"course {_src.Number}: " + string.Join("; ", _errors));
        }

        var scene = new JsonObject { ["format"] = 1, ["objects"] = objects };
        entries[ScenePath(_src.Number)] = JsonSerializer.SerializeToUtf8Bytes(scene, new JsonSerializerOptions { WriteIndented = false });
        return entries;
    }

    // --- the map -------------------------------------------------------------------------------------------

    private char At(int c, int r) => r >= 0 && r < _rows && c >= 0 && c < _src.Map[r].Length ? _src.Map[r][c] : ' ';

    /// <summary>
    /// A missing height map, a short row or a character that is not a digit counts as level 0. The
    /// indexes must not be negative: BuildCup and StartSpots ask IsFlat first, which is false off
    /// the map.
    /// </summary>
    private int Level(int c, int r)
    {
        var ch = _src.Heights is { } h && r < h.Length && c < h[r].Length ? h[r][c] : '0';
        return ch is >= '0' and <= '9' ? ch - '0' : 0;
    }

    /// <summary>
    /// At gives a blank outside the map and a blank is not a floor character, so neighbours over
    /// the edge can be tested without a bounds check.
    /// </summary>
    private bool IsFloor(int c, int r) => FloorChars.Contains(At(c, r), StringComparison.Ordinal);

    private static bool IsRamp(char ch) => ch is '^' or 'v' or '<' or '>';

    /// <summary>
    /// For a ramp this is the low end; MaxTop adds the rise.
    /// </summary>
    private float Top(int c, int r) => Level(c, r) * LevelHeight;

    /// <summary>The highest point of a cell's floor: a ramp's high end.</summary>
    private float MaxTop(int c, int r) => Top(c, r) + (IsRamp(At(c, r)) ? LevelHeight : 0);

    /// <summary>The centre of a cell on the ground plane; north (the top of the map) is +Z.</summary>
    private Vector3 CellCentre(int c, int r, float y) => new(c + 0.5f, y, _rows - 1 - r + 0.5f);

    /// <summary>
    /// Scans from the top row down and left to right within a row, so the first match wins when the
    /// character appears more than once.
    /// </summary>
    private (int C, int R) Find(char ch)
    {
        for (var r = 0; r < _rows; r++)
        {
            var c = _src.Map[r].IndexOf(ch, StringComparison.Ordinal);
            if (c >= 0)
            {
                return (c, r);
            }
        }

        throw new InvalidDataException($"course {_src.Number}: the map has no '{ch}'");
    }

    /// <summary>
    /// The 3×3 cells round the cup. BuildFloors skips them and BuildCup fills the same square, so
    /// the two must agree on its size.
    /// </summary>
    private static bool InCupBlock((int C, int R) cup, int c, int r) => Math.Abs(c - cup.C) <= 1 && Math.Abs(r - cup.R) <= 1;

    // --- geometry ------------------------------------------------------------------------------------------

    private void BuildTerrain()
    {
        // The rough that catches a ball off the course; the ground drawn over it reaches the horizon (the scenery's).
        var size = new Vector3(_cols + 60, 1, _rows + 60);
        // The box is 1 high and centred half a unit below RoughTop, so its top face lies at
        // RoughTop. It reaches 30 units past the map on each side.
        var centre = new Vector3(_cols / 2f, RoughTop - 0.5f, _rows / 2f);
        Box("rough", centre, size, Quaternion.Identity, tag: "Terrain", physics: "ground", visible: false);
    }

    /// <summary>
    /// Covers flat cells with few boxes: from the first free cell it grows right as far as it can,
    /// then down while whole rows match. A plain area 5 wide and 3 deep becomes one box instead of
    /// 15. Ramps are added afterwards, one cell at a time.
    /// </summary>
    private void BuildFloors((int C, int R) cup)
    {
        var done = new bool[_cols, _rows];
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                if (done[c, r] || !IsFlat(c, r) || InCupBlock(cup, c, r))
                {
                    continue;
                }

                var bridge = At(c, r) == '=';
                var level = Level(c, r);
                // A cell may join only if it is unclaimed, flat, outside the cup's square, at the
                // same level and of the same kind, bridge or not. Dropping the done test would let
                // boxes overlap.
                bool Same(int cc, int rr) => !done[cc, rr] && IsFlat(cc, rr) && !InCupBlock(cup, cc, rr) && (At(cc, rr) == '=') == bridge && Level(cc, rr) == level;
                var c1 = c;
                while (c1 + 1 < _cols && Same(c1 + 1, r))
                {
                    c1++;
                }

                var r1 = r;
                // The full width found above must match in the next row; one differing cell ends
                // the growth, and its row is picked up by a later start cell.
                while (r1 + 1 < _rows && Enumerable.Range(c, c1 - c + 1).All(cc => Same(cc, r1 + 1)))
                {
                    r1++;
                }

                for (var rr = r; rr <= r1; rr++)
                {
                    for (var cc = c; cc <= c1; cc++)
                    {
                        done[cc, rr] = true;
                    }
                }

                var top = level * LevelHeight;
                // A bridge is a slab 0.3 thick with open space beneath it, while other ground is
                // solid down to BaseY.
                var bottom = bridge ? top - 0.3f : BaseY;
                // Rows count downwards but Z grows upwards, so the last row gives the lower Z.
                // With 10 rows, rows 2 to 4 span Z from 5 to 8.
                var min = new Vector3(c, bottom, _rows - 1 - r1);
                var max = new Vector3(c1 + 1, top, _rows - r);
                Box(bridge ? "bridge" : "grass", (min + max) / 2, max - min, Quaternion.Identity, physics: "ground");
            }
        }

        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                if (IsRamp(At(c, r)))
                {
                    BuildRamp(c, r);
                }
            }
        }
    }

    private bool IsFlat(int c, int r) => IsFloor(c, r) && !IsRamp(At(c, r));

    private void BuildRamp(int c, int r)
    {
        var low = Top(c, r);
        // The heading points uphill: '^' climbs towards +Z, the top of the map, and '>' towards
        // +X.
        var heading = At(c, r) switch { '^' => 0f, '>' => 90f, 'v' => 180f, _ => 270f };
        // A rise of 0.25 over a run of 1 is about 14 degrees, and the sloping face is about 1.031
        // long, so the box must be longer than the cell to span it.
        var angle = MathF.Atan2(LevelHeight, 1f);
        const float thickness = 0.4f;
        var length = MathF.Sqrt(1 + LevelHeight * LevelHeight);
        // Negative because a positive pitch turns +Z downwards, and the uphill end has to rise.
        var rotation = Euler(-angle * 180f / MathF.PI, heading, 0);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The middle of the slope, half a rise above the low end. The box is then moved half its
        // thickness along its own tilted up axis, so that its top face, not its centre, passes
        // through this point.
        var topCentre = CellCentre(c, r, low + LevelHeight / 2);
        Box("grass", topCentre - up * (thickness / 2), new Vector3(1, thickness, length), rotation, physics: "ground");
        // An upright column as high as the ramp's low end fills the space below the tilted slab
        // down to BaseY.
        var fillerTop = low;
        Box("grass", CellCentre(c, r, (BaseY + fillerTop) / 2), new Vector3(1, fillerTop - BaseY, 1), Quaternion.Identity, physics: "ground");
    }

    private void BuildWalls()
    {
        // North and south edges run along X; east and west along Z. Runs of one height merge into one box.
        foreach (var (dc, dr) in new[] { (0, -1), (0, 1), (1, 0), (-1, 0) })
        {
            // One loop serves both directions: o is the row or column the edge belongs to, and i
            // moves along it. The tuple below turns the pair back into a column and a row.
            var alongX = dc == 0;
            var outer = alongX ? _rows : _cols;
            var inner = alongX ? _cols : _rows;
            for (var o = 0; o < outer; o++)
            {
                var i = 0;
                while (i < inner)
                {
                    var (c, r) = alongX ? (i, o) : (o, i);
                    var top = WallTop(c, r, dc, dr);
                    if (top is null)
                    {
                        i++;
                        continue;
                    }

                    var start = i;
                    // Heights come from the same sum, so exact comparison works, and a null never
                    // equals the run's top. Cells at levels 0, 0 and 1 give one wall two cells
                    // long with its top at 0.5 and another of one cell at 0.75.
                    while (i + 1 < inner && WallTop(alongX ? i + 1 : o, alongX ? o : i + 1, dc, dr) == top)
                    {
                        i++;
                    }

                    AddWall(alongX, o, start, i, dc, dr, top.Value);
                    i++;
                }
            }
        }
    }

    /// <summary>The top of the wall on one side of a cell, or null where none belongs.</summary>
    private float? WallTop(int c, int r, int dc, int dr)
    {
        // A wall stands only between floor and a blank, which includes the space off the map.
        // Edges facing water stay open, so a ball can roll in, and bridge cells get no walls.
        if (!IsFloor(c, r) || At(c, r) == '=' || At(c + dc, r + dr) != ' ')
        {
            return null;
        }

        // Uses the ramp's high end, so the wall keeps its full height above the floor there and is
        // taller above the low end.
        return MaxTop(c, r) + WallHeight;
    }

    /// <summary>
    /// Turns a run of cells into a collider and a record for drawing. The wall stands just outside
    /// the cells, with its inner face on their edge, and reaches down to BaseY.
    /// </summary>
    private void AddWall(bool alongX, int line, int from, int to, int dc, int dr, float top)
    {
        var height = top - BaseY;
        Vector3 centre, size;
        if (alongX)
        {
            // Row `line`; its north boundary is z = rows - line, its south z = rows - line - 1.
            // Closes an outside corner where the run ends beside nothing; beside more fairway it must stop flush.
            var z = dr < 0 ? _rows - line + WallThickness / 2 : _rows - line - 1 - WallThickness / 2;
            // Only walls along X are lengthened, so corners fill without the two directions
            // overlapping. A run over columns 2 to 4 with no floor beside it goes from 1.5 to 5.5.
            var x0 = from - (IsFloor(from - 1, line) ? 0 : WallThickness);
            var x1 = to + 1 + (IsFloor(to + 1, line) ? 0 : WallThickness);
            centre = new Vector3((x0 + x1) / 2f, BaseY + height / 2, z);
            size = new Vector3(x1 - x0, height, WallThickness);
        }
        else
        {
            var x = dc > 0 ? line + 1 + WallThickness / 2 : line - WallThickness / 2;
            // The first row of the run lies furthest north and so gives the larger Z.
            var zMax = _rows - from;
            var zMin = _rows - to - 1;
            centre = new Vector3(x, BaseY + height / 2, (zMin + zMax) / 2f);
            size = new Vector3(WallThickness, height, zMax - zMin);
        }

        // Not drawn here: Run draws each wall from _walls, and a visible box would put it into a
        // merged mesh as well.
        Box("wall", centre, size, Quaternion.Identity, physics: "wall", visible: false);
        _walls.Add((centre, size));
    }

    /// <summary>The opening view's eye and the point it looks at: the source's, or behind and above the tee, high
    /// enough to show the way ahead over the walls.</summary>
    private (Vector3 Eye, Vector3 LookAt) StartView(Vector3 teePos, float heading)
    {
        // The tee position is a ball's centre, so taking off the radius gives the ground from
        // which the source's view heights are measured.
        var ground = teePos.Y - BallRadius;
        if (_src.StartView is { } view)
        {
            if (view.Eye.Length != 3 || view.LookAt.Length != 3)
            {
                _errors.Add("startView needs eye and lookAt as [column, row, height]");
                // Stands in so that the remaining steps can run; the error just added makes Run
                // throw before this view reaches a scene.
                return (teePos, teePos + Vector3.UnitZ);
            }

            // Whole numbers mean the middle of a cell, as in CellCentre, but fractions are
            // allowed. This local function hides the map lookup of the same name.
            Vector3 At(float[] p) => new(p[0] + 0.5f, ground + p[2], _rows - 1 - p[1] + 0.5f);
            var eye = At(view.Eye);
            var look = At(view.LookAt);
            // Closer than half a unit on the ground plane, the heading that Run takes from the two
            // points would have little or nothing to go on.
            if (new Vector2(look.X - eye.X, look.Z - eye.Z).Length() < 0.5f)
            {
                _errors.Add("startView must look ahead, not straight down");
            }

            return (eye, look);
        }

        var forward = Forward(heading);
        return (teePos - forward * 5.5f + new Vector3(0, 4.5f, 0), teePos + forward * 7f);
    }

    /// <summary>The cup's wall below its white liner, multiplied into the cup's white material.</summary>
    private static readonly Rgba32 CupWall = new(70, 72, 76, 255);

    private void BuildCup((int C, int R) cup)
    {
        var top = Top(cup.C, cup.R);
        for (var r = cup.R - 1; r <= cup.R + 1; r++)
        {
            for (var c = cup.C - 1; c <= cup.C + 1; c++)
            {
                // BuildFloors leaves these nine cells out and the boxes below cover them at the
                // cup's height, so a ramp, gap or step here would not be built as the map shows.
                // Each bad cell adds its own error.
                if (!IsFlat(c, r) || Level(c, r) != Level(cup.C, cup.R) || At(c, r) is 'O' or 'X' or '=')
                {
                    _errors.Add($"the 3×3 cells around the cup must be plain fairway of one height (cell {c},{r})");
                }
            }
        }

        var centre = CellCentre(cup.C, cup.R, top);
        // Half the side of the 3×3 square, measured from the cup's centre. With the hole radius of
        // 0.55 each surrounding box is 0.95 wide.
        const float block = 1.5f;
        // Goes 0.4 below the hole's floor, the thickness of the floor box added further down, so
        // the blocks and that box end at the same depth.
        var bottom = top - HoleDepth - 0.4f;
        var h = top - bottom;
        var midY = (top + bottom) / 2;
        var inner = HoleRadius;
        var side = block - inner;
        // Four boxes around a square opening as wide as the hole. Their drawn faces stand a little back from the
        // opening: where the square touches the round cup the two faces would share a plane and flicker green.
        const float setBack = 0.03f;
        var drawnSide = side - setBack;
        // The first two boxes span the full width of 3 and the other two fill only the gap of 1.1
        // between them, so the colliders do not overlap. Each pair is first the collider's offset
        // and size, then the drawn ones, which keep the same outer edge.
        foreach (var (offset, size, drawnOffset, drawnSize) in new[]
        {
            (new Vector3(0, 0, inner + side / 2), new Vector3(2 * block, h, side), new Vector3(0, 0, inner + setBack + drawnSide / 2), new Vector3(2 * block, h, drawnSide)),
            (new Vector3(0, 0, -inner - side / 2), new Vector3(2 * block, h, side), new Vector3(0, 0, -inner - setBack - drawnSide / 2), new Vector3(2 * block, h, drawnSide)),
            (new Vector3(inner + side / 2, 0, 0), new Vector3(side, h, 2 * inner), new Vector3(inner + setBack + drawnSide / 2, 0, 0), new Vector3(drawnSide, h, 2 * (inner + setBack))),
            (new Vector3(-inner - side / 2, 0, 0), new Vector3(side, h, 2 * inner), new Vector3(-inner - setBack - drawnSide / 2, 0, 0), new Vector3(drawnSide, h, 2 * (inner + setBack))),
        })
        {
            // The centre lies on the green's surface, so the boxes drop by half their height, 0.7.
            var level = new Vector3(0, midY - top, 0);
            Box("grass", centre + level + offset, size, Quaternion.Identity, physics: "ground", visible: false);
            Visual("grass", centre + level + drawnOffset, drawnSize, Quaternion.Identity);
        }

        // The round cup: 32 boxes standing on the hole's rim, their tops flush with the green. Drawn as a white
        // liner at the lip over a dark wall, so from above it reads as a hole going down and not as a white
        // cylinder standing up out of the green (a wall lit as brightly as the green has nothing to say it is sunk).
        const int segments = 32;
        const float thickness = 0.3f;
        const float liner = 0.12f;
        // Puts the boxes' inner faces at 0.55 and their outer faces at 0.85. That is past the
        // square opening's corners, which lie about 0.78 from the centre.
        var ringRadius = inner + thickness / 2;
        // The arc per box at the ring's middle, plus 8 percent: about 0.148. At the inner face a
        // segment spans only about 0.108, so neighbouring boxes overlap there and leave no slit in
        // the cup wall.
        var width = 2 * MathF.PI * ringRadius / segments * 1.08f;
        // The same builder that Visual fetches for "cup", so a colour set here applies to the
        // boxes drawn through it.
        var cupLooks = Builder("cup");
        for (var k = 0; k < segments; k++)
        {
            var a = k * 360f / segments;
            var rad = a * MathF.PI / 180f;
            var offset = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * ringRadius;
            var rotation = Euler(0, a, 0);
            // The collider covers the full depth in one piece; the two drawn boxes split that
            // depth into 0.12 of liner and 0.88 of wall.
            Box("cup", centre + offset + new Vector3(0, -HoleDepth / 2, 0), new Vector3(width, HoleDepth, thickness), rotation, physics: "ground", visible: false);
            Visual("cup", centre + offset + new Vector3(0, -liner / 2, 0), new Vector3(width, liner, thickness), rotation);
            cupLooks.Color = CupWall;
            Visual("cup", centre + offset + new Vector3(0, -liner - (HoleDepth - liner) / 2, 0), new Vector3(width, HoleDepth - liner, thickness), rotation);
            // The colour stays set on the builder until it is changed, so without this step the
            // next liner would come out dark.
            cupLooks.Color = Rgba32.White;
        }

        // The cup's floor: centred 0.2 below the hole's depth and 0.4 thick, so its top lies
        // exactly HoleDepth under the green.
        Box("hole", centre + new Vector3(0, -HoleDepth - 0.2f, 0), new Vector3(2 * inner, 0.4f, 2 * inner), Quaternion.Identity, physics: "ground");
        Collar(centre, inner, segments);

        // The flag is for the eye only: a ball dropping in passes it.
        Visual("flagpole", centre + new Vector3(0, 1.1f, 0), new Vector3(0.05f, 2.2f, 0.05f), Quaternion.Identity);
        Visual("flag", centre + new Vector3(0.3f, 1.95f, 0), new Vector3(0.55f, 0.35f, 0.03f), Quaternion.Identity);

        // The cup's volume fills the hole from its floor to 0.35 below the green: a ball that has dropped in counts
        // even when it comes to rest against the wall on the way down (a slow ball is stopped by the rest rule),
        // and a ball that only skims over the hole does not.
        const float cupTop = 0.35f;
        // Comes to 0.65, so the trigger spans from 1.0 to 0.35 below the green. It is also 0.1
        // narrower than the hole, which keeps it off the walls.
        var cupHeight = HoleDepth - cupTop;
        _colliders.Add(Obj(Id(), "Cup", centre + new Vector3(0, -HoleDepth + cupHeight / 2, 0), tag: "Hole", components: [
            Comp("BoxCollider", new JsonObject { ["Size"] = Vec(new Vector3(2 * inner - 0.1f, cupHeight, 2 * inner - 0.1f)), ["IsTrigger"] = true }),
            Comp("Hole")]));
    }

    /// <summary>Green drawn a hair above the cup's square opening and the ring's tops, so the hole reads round.</summary>
    private void Collar(Vector3 centre, float radius, int segments)
    {
        // Half the side of the collar's square outer edge, chosen to pass the ring's outer faces
        // at 0.85 so that their tops are covered.
        const float outer = 0.9f;
        var b = Builder("grass");
        var lift = new Vector3(0, 0.003f, 0);
        // Each quad joins a step of the round rim to the matching step of the square edge. The
        // last one uses k + 1 = segments, a full turn that closes the strip.
        for (var k = 0; k < segments; k++)
        {
            var p0 = Rim(k, radius, false);
            var p1 = Rim(k + 1, radius, false);
            var q0 = Rim(k, radius, true);
            var q1 = Rim(k + 1, radius, true);
            b.AddQuad(p0, p1, q1, q0, Vector3.UnitY, Uv(p0), Uv(p1), Uv(q1), Uv(q0));
        }

        Vector3 Rim(int k, float r, bool toSquare)
        {
            var a = k * 2 * MathF.PI / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Dividing by the larger component puts the point on the square's edge. At 0 degrees
            // the length is 0.9; at 45 it is 0.9 / 0.707, about 1.273, the corner. With 32
            // segments step 4 falls exactly on 45 degrees, so the corners stay sharp.
            var length = toSquare ? outer / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z)) : r;
            return centre + lift + dir * length;
        }

        static Vector2 Uv(Vector3 p) => new(p.X, p.Z);
    }

    /// <summary>The scenery beyond the walls: decoration only, clear of every cell the ball can reach.</summary>
    private void BuildScenery(Vector3 teePos, float heading, Vector3 eye, Vector3 lookAt)
    {
        var scenery = new Scenery(_theme, new SceneryLooks("scenery", "rough", "water", "glow"), Builder, _src.Number)
        {
            GroundY = RoughTop,
            ViewFrom = new Vector2(eye.X, eye.Z),
            ViewTo = new Vector2(lookAt.X, lookAt.Z),
        };
        // Reports each unbroken run of floor or water in a row as one rectangle. Water has to be
        // included here because IsFloor leaves it out.
        for (var r = 0; r < _rows; r++)
        {
            var c = 0;
            while (c < _cols)
            {
                if (!IsFloor(c, r) && At(c, r) != 'W')
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c + 1 < _cols && (IsFloor(c + 1, r) || At(c + 1, r) == 'W'))
                {
                    c++;
                }

                // The cells with their walls round them.
                scenery.AddPlayArea(start - WallThickness, _rows - 1 - r - WallThickness, c + 1 + WallThickness, _rows - r + WallThickness);
                c++;
            }
        }

        // Where the match camera first stands: behind the tee.
        var back = teePos - Forward(heading) * 6f;
        // Keeps a circle of radius 5 free round a point 6 behind the tee. Like the play areas,
        // this must be set before Build is called.
        scenery.KeepClear(new Vector2(back.X, back.Z), 5f);
        scenery.Build();
    }

    private void BuildFeatures()
    {
        // Adds only what stands on the floor; the ground under 'O' and 'X' comes from BuildFloors,
        // which treats both as flat cells.
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                var top = Top(c, r);
                switch (At(c, r))
                {
                    case 'O':
                        // The centre is 0.1 above the floor with a radius of 0.38, so the sphere
                        // is sunk in the ground and shows 0.48 of its height. The drawn radius and
                        // the collider's are separate numbers and must be changed together.
                        var p = CellCentre(c, r, top + 0.1f);
                        var builder = Builder("bumper");
                        builder.Transform = Matrix4x4.CreateTranslation(p);
                        Primitives.AddSphere(builder, Vector3.Zero, 0.38f, 16, 10);
                        // Builders are shared, so the transform goes back to identity; otherwise
                        // later geometry written straight in course coordinates would be shifted.
                        builder.Transform = Matrix4x4.Identity;
                        _colliders.Add(Obj(Id(), "Bumper", p, components: [
                            Comp("SphereCollider", new JsonObject { ["Radius"] = 0.38, ["Material"] = "physics/bumper.phys" })]));
                        break;
                    case 'X':
                        // Turned by 45 degrees, the 0.7 square measures about 0.99 across its
                        // corners and still fits in its cell.
                        Box("block", CellCentre(c, r, top + 0.3f), new Vector3(0.7f, 0.6f, 0.7f), Euler(0, 45, 0), physics: "wall");
                        break;
                }
            }
        }
    }

    private JsonArray BuildWater()
    {
        var result = new JsonArray();
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                if (At(c, r) != 'W')
                {
                    continue;
                }

                // A flat surface with the picture in world units, so the cells of a pond join without seams as it slides.
                var surface = CellCentre(c, r, -0.5f);
                var b = Builder("water");
                b.AddQuad(surface + new Vector3(-0.5f, 0, -0.5f), surface + new Vector3(0.5f, 0, -0.5f), surface + new Vector3(0.5f, 0, 0.5f),
                    surface + new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new(surface.X - 0.5f, surface.Z - 0.5f), new(surface.X + 0.5f, surface.Z - 0.5f),
                    new(surface.X + 0.5f, surface.Z + 0.5f), new(surface.X - 0.5f, surface.Z + 0.5f));
                // The trigger spans heights -1.2 to -0.6 and rests on top of the floor box below,
                // which spans -1.4 to -1.2. A ball sinking through the surface therefore enters
                // the volume before it reaches that floor.
                result.Add(Obj(Id(), "OutOfBounds", CellCentre(c, r, -0.9f), components: [
                    Comp("BoxCollider", new JsonObject { ["Size"] = Vec(new Vector3(1, 0.6f, 1)), ["IsTrigger"] = true }),
                    Comp("OutOfBounds")]));
                // A floor under the water keeps the ball from falling through before the volume sends it back; it
                // is "Terrain", so a bot that lands in the water is put back where it was struck.
                Box("rough", CellCentre(c, r, -1.3f), new Vector3(1, 0.2f, 1), Quaternion.Identity, tag: "Terrain", physics: "ground", visible: false);
            }
        }

        return result;
    }

    private (Vector3 Tee, float Heading, List<Vector3> Spots) StartSpots((int C, int R) tee)
    {
        var teeTop = Top(tee.C, tee.R);
        var teePos = CellCentre(tee.C, tee.R, teeTop + BallRadius);
        // Aims at the first waypoint, or straight at the cup when there are none.
        var aim = _src.Waypoints.Length > 0 ? CellCentre(_src.Waypoints[0][0], _src.Waypoints[0][1], 0) : CellCentre(Find('C').C, Find('C').R, 0);
        var d = aim - teePos;
        // A heading from the source is used as it is; a computed one snaps to the nearest quarter
        // turn. An aim 3 across and 10 ahead is about 16.7 degrees and becomes 0, and one due west
        // becomes -90 rather than 270.
        var heading = _src.TeeHeading ?? MathF.Round(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI / 90f) * 90f;
        var forward = Forward(heading);
        // Forward turned a quarter clockwise as seen from above: facing +Z, right is +X.
        var right = new Vector3(forward.Z, 0, -forward.X);
        var spots = new List<Vector3>();
        // Steps of one cell to the right and forward: the player on the tee, one spot on each
        // side, then three in the row behind. The order matters, as Run gives the first to the
        // player.
        foreach (var (x, z) in new[] { (0, 0), (-1, 0), (1, 0), (-1, -1), (0, -1), (1, -1) })
        {
            var p = teePos + right * x + forward * z;
            // The reverse of CellCentre: with 10 rows, row 2 is centred at Z 7.5, and 10 - 1 - 7
            // gives 2 again.
            var c = (int)MathF.Floor(p.X);
            var r = _rows - 1 - (int)MathF.Floor(p.Z);
            if (!IsFlat(c, r) || Level(c, r) != Level(tee.C, tee.R) || At(c, r) is 'O' or 'X')
            {
                _errors.Add($"start spot {spots.Count + 1} falls on cell {c},{r}, which is not open tee ground");
            }

            // Added even after an error, so that the spot numbers in later messages stay right.
            spots.Add(p);
        }

        return (teePos, heading, spots);
    }

    private (JsonArray Objects, List<string> Ids) BuildWaypoints((int C, int R) cup)
    {
        var objects = new JsonArray();
        var ids = new List<string>();
        // Each point is a resting ball's centre above the highest part of its cell, so one on a
        // ramp is measured from the high end.
        var points = _src.Waypoints.Select(w => CellCentre(w[0], w[1], MaxTop(w[0], w[1]) + BallRadius)).ToList();
        if (points.Count > 18)
        {
            _errors.Add("at most 18 waypoints before the cup");
        }

        for (var k = 0; k < points.Count; k++)
        {
            // Each waypoint makes two objects at one place: an aim point, whose id goes in the
            // list, and a trigger tagged with the target that comes next. Three waypoints give the
            // tags mapref_1, mapref_2 and target.
            var id = Id();
            ids.Add(id);
            objects.Add(Obj(id, $"Waypoint {k}", points[k]));

            // Reaching waypoint k sends the bots on to waypoint k + 1 (the cup after the last one).
            var tag = k == points.Count - 1 ? "target" : $"mapref_{(k + 1).ToString(CultureInfo.InvariantCulture)}";
            objects.Add(Obj(Id(), $"Trigger {tag}", points[k], tag: tag, components: [
                Comp("BoxCollider", new JsonObject { ["Size"] = Vec(new Vector3(2.6f, 1.6f, 2.6f)), ["IsTrigger"] = true })]));
        }

        // The cup's aim point is added last and without a trigger of its own here. With no
        // waypoints it is the only target.
        var cupId = Id();
        ids.Add(cupId);
        objects.Add(Obj(cupId, "CupAim", CellCentre(cup.C, cup.R, Top(cup.C, cup.R)), tag: "target"));
        return (objects, ids);
    }

    private List<(JsonObject Node, string VisualId)> BuildMovers()
    {
        var result = new List<(JsonObject, string)>();
        foreach (var m in _src.Movers)
        {
            var size = new Vector3(m.Size[0], m.Size[1], m.Size[2]);
            // The floor's top plus half the box's height, with a gap of 0.02 so that the mover
            // does not rub on the ground.
            var pos = CellCentre(m.Cell[0], m.Cell[1], Top(m.Cell[0], m.Cell[1]) + size.Y / 2 + 0.02f);
            // Taken separately because Run needs the id of the child that draws, not that of the
            // mover itself. The child scales a shared unit box to size, so movers need no mesh
            // each, while the collider on the parent holds the real size.
            var visualId = Id();
            var node = Obj(Id(), "Mover", pos, components: [
                Comp("Rigidbody", new JsonObject { ["IsKinematic"] = true, ["UseGravity"] = false }),
                Comp("BoxCollider", new JsonObject { ["Size"] = Vec(size), ["Material"] = "physics/wall.phys" }),
                Comp("MovingObstacle", new JsonObject
                {
                    ["Travel"] = Vec(new Vector3(m.Travel[0], m.Travel[1], m.Travel[2])),
                    ["Period"] = m.Period,
                    ["Phase"] = m.Phase,
                    ["SpinDegreesPerSecond"] = m.Spin,
                })],
                children: [Obj(visualId, "Visual", Vector3.Zero, scale: size, active: false, components: [
                    Comp("MeshFilter", new JsonObject { ["Mesh"] = "meshes/unitbox.mesh" }),
                    Comp("MeshRenderer", new JsonObject { ["Material"] = "materials/mover.mat" })])]);
            result.Add((node, visualId));
        }

        return result;
    }

    // --- assets --------------------------------------------------------------------------------------------

    private void AddMaterials(SortedDictionary<string, byte[]> entries)
    {
        // Writes one material file, leaving out optional keys that were not given. A texture named
        // here must also be written by AddPictures.
        void Mat(string name, string color, string? texture = null, float tiling = 1, string shader = ShaderLibrary.Lit, string? secondary = null, float[]? scroll = null)
        {
            var node = new JsonObject { ["shader"] = shader, ["color"] = color };
            if (scroll is not null)
            {
                node["scroll"] = new JsonArray(scroll[0], scroll[1]);
            }

            if (secondary is not null)
            {
                node["secondaryColor"] = secondary;
            }

            if (texture is not null)
            {
                node["texture"] = $"textures/{texture}.png";
                node["tiling"] = new JsonArray(tiling, tiling);
            }

            entries[$"materials/{name}.mat"] = JsonSerializer.SerializeToUtf8Bytes(node);
        }

        Mat("grass", _theme.Grass, "grass", 0.25f);
        Mat("bridge", "#B07A45", "wood", 0.5f);
        Mat("wall", _theme.Wall, _theme.WallTexture, 0.5f);
        Mat("rough", _theme.Rough, _theme.GroundTexture, 0.125f);
        // Scenery coloured through its vertices, and what glows at night.
        Mat("scenery", "#FFFFFF");
        Mat("glow", "#FFFFFF", shader: ShaderLibrary.Unlit);
        Mat("cup", "#F2F2F2");
        Mat("hole", "#1A1A1A");
        Mat("flagpole", "#F5F5F5");
        Mat("flag", "#E53935");
        Mat("bumper", "#E5533D");
        Mat("block", _theme.Block, "stone", 0.5f);
        Mat("mover", "#F2B33D", "stone", 1f);
        Mat("water", _theme.Water + "E0", "water", 0.25f, ShaderLibrary.LitTransparent, scroll: Scenery.WaterScroll);
        Mat("sky", _theme.SkyTop, shader: ShaderLibrary.Sky, secondary: _theme.SkyHorizon);
    }

    private static void AddPhysics(SortedDictionary<string, byte[]> entries)
    {
        // The green's rolling resistance is the match's own (BallPhysics.GreenRollingResistance in the game).
        entries["physics/ground.phys"] = """{"friction":0.5,"bounciness":0,"rollingResistance":0.14}"""u8.ToArray();
        // With zero friction and the Minimum rule the contact has no friction whatever the other
        // surface's value, so a ball glances off without being slowed along the wall.
        entries["physics/wall.phys"] = """{"friction":0,"bounciness":0.6,"frictionCombine":"Minimum"}"""u8.ToArray();
        entries["physics/bumper.phys"] = """{"friction":0,"bounciness":0.9,"frictionCombine":"Minimum"}"""u8.ToArray();
    }

    private void AddPictures(SortedDictionary<string, byte[]> entries)
    {
        entries["textures/grass.png"] = Textures.Grass();
        entries["textures/wood.png"] = Textures.Wood();
        entries["textures/stone.png"] = Textures.Stone();
        entries["textures/water.png"] = Textures.Water();
        // The theme may name one picture twice or one already written above. Assigning through the
        // indexer simply replaces the entry, where Add would throw on the repeated key.
        foreach (var picture in new[] { _theme.WallTexture, _theme.GroundTexture })
        {
            entries[$"textures/{picture}.png"] = Textures.Named(picture);
        }
    }

    // --- scene-file pieces ---------------------------------------------------------------------------------

    private MeshBuilder Builder(string material)
    {
        // Builders are made on first use, so a material that nothing draws with gets no mesh or
        // object.
        if (!_visuals.TryGetValue(material, out var b))
        {
            b = new MeshBuilder();
            _visuals[material] = b;
        }

        return b;
    }

    private void Visual(string material, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var b = Builder(material);
        // Vectors multiply from the left in System.Numerics, so the box is turned about its own
        // centre first and then moved. Swapping the factors would swing it round the course's
        // origin.
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        Primitives.AddBox(b, Vector3.Zero, size);
        // Leaves the builder ready for code that adds quads in course coordinates, such as Collar
        // and BuildWater.
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>A static box: drawn with <paramref name="material"/> and collided with as a box collider.</summary>
    private void Box(string material, Vector3 centre, Vector3 size, Quaternion rotation, string physics, string? tag = null, bool visible = true)
    {
        // Visibility affects only the drawing; the collider below is added either way. The
        // material name also serves as the collider object's name.
        if (visible)
        {
            Visual(material, centre, size, rotation);
        }

        _colliders.Add(Obj(Id(), material, centre, EulerOf(rotation), tag: tag, components: [
            Comp("BoxCollider", new JsonObject { ["Size"] = Vec(size), ["Material"] = $"physics/{physics}.phys" })]));
    }

    /// <summary>
    /// Numbers follow the order of the calls, so the same source gives the same ids on each run.
    /// </summary>
    private string Id() => "o" + (_nextId++).ToString(CultureInfo.InvariantCulture);

    private static Vector3 Forward(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), 0, MathF.Cos(heading * MathF.PI / 180f));

    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>Euler angles of the rotations this builder makes (a heading, then a pitch), in degrees.</summary>
    private static Vector3 EulerOf(Quaternion q)
    {
        // Turns +Z by the rotation and reads the angles off the result. Any roll is lost, which is
        // fine while the callers of Euler pass 0 for z.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // The clamp guards against rounding that leaves the component slightly beyond 1, for which
        // Asin would return NaN.
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        // Tiny values become a plain 0, which keeps rounding noise and negative zero out of the
        // scene file. Headings come back between -180 and 180, so a ramp built at 270 is written
        // as about -90, the same direction.
        return new Vector3(MathF.Abs(pitch) < 1e-4f ? 0 : pitch, MathF.Abs(heading) < 1e-4f ? 0 : heading, 0);
    }
}
