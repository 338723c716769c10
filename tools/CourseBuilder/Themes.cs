/*
 * Maps a theme name to a full set of colours, picture names, light, fog and scenery settings for a
 * course. Named is the way in: its switch builds a new Theme for the name, the entry fills the
 * required members, and whatever it leaves out keeps the initializer value written on the
 * property. The texture members hold names that Textures.Named resolves to pictures, so their
 * values have to match its cases. Colours stay plain strings here and take the form
 * SceneryShapes.Hex reads, which skips the first character and parses the rest as hexadecimal.
 */
namespace Cupfall.CourseBuilder;

/// <summary>Kinds of tree the scenery plants.</summary>
internal enum TreeKind
{
    /// <summary>
    /// First member, so it is also the enum's zero value; meadow, autumn and farm get it through
    /// the default of Theme.Trees.
    /// </summary>
    Broadleaf,
    Pine,
    Palm,
    /// <summary>
    /// Has no separate foliage colour: canyon and desert put the plant's greens in Theme.Leaves.
    /// </summary>
    Cactus,
    Bare,
}

/// <summary>How the hills on the horizon are shaped.</summary>
internal enum HillKind
{
    Round,
    Mesa,
    /// <summary>
    /// Does not imply snow: tropic uses this shape too but keeps SnowLine at 1, while snow and
    /// alpine lower it.
    /// </summary>
    Peaks,
    /// <summary>
    /// Paired with the lowest HillHeight values in the table, 9 for desert and 6 for beach.
    /// </summary>
    Dunes,
}

/// <summary>
/// The look of a course: the colours and pictures of its fairway, walls and ground, its sky, light and fog, and
/// what stands beyond its walls. Colours are "#RRGGBB"; densities are the share of scatter spots that get one.
/// </summary>
internal sealed record Theme
{
    /// <summary>
    /// Required members have no fallback, so a new entry in Named that omits one does not compile.
    /// </summary>
    public required string Grass { get; init; }
    /// <summary>
    /// Supplies the hue, because Textures draws its pictures in pure grey; the same brick picture
    /// serves autumn's red-brown wall and dusk's purple one.
    /// </summary>
    public required string Wall { get; init; }

    /// <summary>The walls' picture: wood, logs, stone, brick, sandstone or ice.</summary>
    public string WallTexture { get; init; } = "wood";

    /// <summary>
    /// The colour of the ground beyond the walls, whichever picture covers it. It is separate from
    /// the "rough" picture name: the snow theme sets a near-white here and "snow" as GroundTexture.
    /// </summary>
    public required string Rough { get; init; }

    /// <summary>The ground's picture beyond the walls: rough, sand or snow.</summary>
    public string GroundTexture { get; init; } = "rough";

    public required string SkyTop { get; init; }
    /// <summary>
    /// May differ strongly from SkyTop; dusk goes from dark blue above to orange here.
    /// </summary>
    public required string SkyHorizon { get; init; }
    public required string Ambient { get; init; }
    public required string Sun { get; init; }
    /// <summary>
    /// A multiplier that may pass 1, so it must not be treated as a 0..1 share: night uses 0.75,
    /// desert 1.08 and dusk 1.1.
    /// </summary>
    public double SunIntensity { get; init; } = 1.0;

    /// <summary>Degrees the sun stands below straight down's opposite: lower is a longer, warmer light.</summary>
    public float SunPitch { get; init; } = 52;

    public required string Block { get; init; }
    /// <summary>
    /// Independent of Lake and Sea: snow and dusk choose a water colour with both switches off, so
    /// don't tie the colour to those flags.
    /// </summary>
    public string Water { get; init; } = "#3D8FD1";
    /// <summary>
    /// Has to stay below FogEnd. An entry that overrides one should be checked against the other's
    /// default; those in the table set both together, such as 40 and 190 for forest.
    /// </summary>
    public float FogStart { get; init; } = 45;
    public float FogEnd { get; init; } = 210;

    public TreeKind Trees { get; init; } = TreeKind.Broadleaf;
    /// <summary>
    /// A share from 0 to 1, not a count: 0.35 means about 35 trees per 100 scatter spots, so the
    /// total also grows with the number of spots.
    /// </summary>
    public float TreeDensity { get; init; } = 0.35f;

    /// <summary>Leaf (or cactus) colours, one drawn per tree.</summary>
    public string[] Leaves { get; init; } = ["#3E8E3A", "#4FA045", "#367A33"];

    public string Trunk { get; init; } = "#7A5434";
    public float RockDensity { get; init; } = 0.12f;
    public string Rock { get; init; } = "#8E8C86";

    /// <summary>Low bushes near the walls.</summary>
    public float BushDensity { get; init; } = 0.12f;

    /// <summary>Flower dots in the grass near the walls (none when empty).</summary>
    public string[] Flowers { get; init; } = [];

    public HillKind Hills { get; init; } = HillKind.Round;
    public string[] HillColors { get; init; } = ["#5E9C4E", "#6BA85A"];
    /// <summary>
    /// Changing this default moves the hills of meadow and autumn, the entries that don't set their
    /// own.
    /// </summary>
    public float HillHeight { get; init; } = 14;

    /// <summary>A snowy top on hills taller than this share of the tallest (1: none).</summary>
    public float SnowLine { get; init; } = 1;

    public bool Fence { get; init; }
    /// <summary>
    /// Kept apart from Sea; beach turns on Sea alone, and no entry sets both.
    /// </summary>
    public bool Lake { get; init; }

    /// <summary>The sea beyond the cup's end, with a sandy shore.</summary>
    public bool Sea { get; init; }

    /// <summary>
    /// On unless an entry turns it off, unlike the other scenery switches, which start false.
    /// Canyon, desert and night turn it off.
    /// </summary>
    public bool Clouds { get; init; } = true;
    /// <summary>
    /// Does not clear the sky by itself, so night also sets Clouds to false.
    /// </summary>
    public bool Stars { get; init; }

    /// <summary>Lamp posts with glowing heads along the walls.</summary>
    public bool Lamps { get; init; }

    public bool Windmill { get; init; }

    /// <summary>
    /// Has to be kept in step with the switch in Named by hand. The list feeds the error message
    /// there, so a theme added only to the switch would load but be missing from the message.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        ["meadow", "forest", "autumn", "canyon", "farm", "desert", "tropic", "snow", "night", "alpine", "beach", "dusk"];

    /// <summary>
    /// Matches the exact, case-sensitive name, so "Meadow" or null reaches the last arm and throws
    /// InvalidDataException. For "meadow" the entry sets no trees, wall picture or fog, so the
    /// result has Broadleaf at 0.35, "wood" and fog from 45 to 210. Each call creates a new record
    /// with its own Leaves array, and record equality compares arrays by reference, so two results
    /// for one name are not equal; compare names instead.
    /// </summary>
    public static Theme Named(string name) => name switch
    {
        "meadow" => new()
        {
            Grass = "#62C24E", Wall = "#B07A45", Rough = "#5E9E48", SkyTop = "#3F86D6", SkyHorizon = "#D3ECFA", Ambient = "#7D8AA0",
            Sun = "#FFF4E0", Block = "#A9A9A2", Lake = true, Fence = true, Flowers = ["#F4E04D", "#F7F7F2", "#E86A9A"],
        },
        "forest" => new()
        {
            Grass = "#5DBA55", Wall = "#8A5E3A", WallTexture = "logs", Rough = "#3F7434", SkyTop = "#4A86C8", SkyHorizon = "#CFE3EA",
            Ambient = "#6E7F84", Sun = "#FFF1D6", Block = "#8F8E86", Trees = TreeKind.Pine, TreeDensity = 0.62f,
            Leaves = ["#2F6B3A", "#2A5E33", "#3B7A41"], BushDensity = 0.2f, RockDensity = 0.16f, Hills = HillKind.Round,
            HillColors = ["#3C6E3A", "#467A41"], HillHeight = 18, FogStart = 40, FogEnd = 190, Lake = true,
        },
        "autumn" => new()
        {
            Grass = "#7DB446", Wall = "#9A4E3A", WallTexture = "brick", Rough = "#8E7A3E", SkyTop = "#5B8FCF", SkyHorizon = "#F4DDB8",
            Ambient = "#8C7F78", Sun = "#FFE6C4", SunPitch = 40, Block = "#9C8F80", TreeDensity = 0.45f,
            Leaves = ["#D9782B", "#C9452E", "#E3A93A", "#B8612A"], Trunk = "#5E4030", Flowers = ["#C9452E", "#E3A93A"],
            HillColors = ["#A0763A", "#8E6A3A", "#7E8A3E"], Fence = true,
        },
        "canyon" => new()
        {
            Grass = "#58B368", Wall = "#C27C4A", WallTexture = "sandstone", Rough = "#C0703F", GroundTexture = "sand",
            SkyTop = "#4F8ED8", SkyHorizon = "#F6D7A9", Ambient = "#927A6A", Sun = "#FFE9CC", Block = "#C08A5E",
            Trees = TreeKind.Cactus, TreeDensity = 0.08f, Leaves = ["#5E8A3E", "#6E9A48"], RockDensity = 0.22f, Rock = "#A85E38",
            BushDensity = 0.05f, Hills = HillKind.Mesa, HillColors = ["#B8643A", "#C9784A", "#A45434"], HillHeight = 24, Clouds = false,
        },
        "farm" => new()
        {
            Grass = "#66C052", Wall = "#C9A26A", Rough = "#86B04A", SkyTop = "#4C92DE", SkyHorizon = "#DDF0FA", Ambient = "#80899C",
            Sun = "#FFF6E4", Block = "#B5A58A", TreeDensity = 0.18f, Leaves = ["#4C9A3C", "#5AA844"], Fence = true, Windmill = true,
            Flowers = ["#F4E04D", "#F7F7F2"], HillColors = ["#8DBA56", "#9CC45E", "#C9B458"], HillHeight = 10,
        },
        "desert" => new()
        {
            Grass = "#6CC05A", Wall = "#D8B27A", WallTexture = "sandstone", Rough = "#E2C48A", GroundTexture = "sand",
            SkyTop = "#3A8EE6", SkyHorizon = "#FBEBC8", Ambient = "#9C8E7C", Sun = "#FFF2D8", SunIntensity = 1.08, Block = "#C9AE82",
            Trees = TreeKind.Cactus, TreeDensity = 0.14f, Leaves = ["#4E8A3A", "#5E9A44"], RockDensity = 0.1f, Rock = "#B89A6E",
            BushDensity = 0.06f, Hills = HillKind.Dunes, HillColors = ["#E6C68C", "#DDB878", "#EBD29E"], HillHeight = 9, Clouds = false,
        },
        "tropic" => new()
        {
            Grass = "#44C466", Wall = "#D9A35C", Rough = "#4FA848", SkyTop = "#2A9BE0", SkyHorizon = "#C9F1FF", Ambient = "#7FA0A8",
            Sun = "#FFF8E8", Block = "#B9A58A", Water = "#2FB3C8", Trees = TreeKind.Palm, TreeDensity = 0.3f,
            Leaves = ["#3E9E3A", "#4CB044", "#2F8A3A"], Trunk = "#9A7448", BushDensity = 0.22f, Flowers = ["#F25C8A", "#F7A23A", "#F7F7F2"],
            Hills = HillKind.Peaks, HillColors = ["#2E6E3A", "#37783E"], HillHeight = 20, Lake = true,
        },
        "snow" => new()
        {
            Grass = "#5CC2A0", Wall = "#A8C8E0", WallTexture = "ice", Rough = "#EEF4F8", GroundTexture = "snow", SkyTop = "#7BAEE8",
            SkyHorizon = "#EEF6FF", Ambient = "#8E9CB4", Sun = "#F4F8FF", Block = "#B8C6D8", Water = "#7FB8E0",
            Trees = TreeKind.Pine, TreeDensity = 0.4f, Leaves = ["#2E5E48", "#36684F"], Trunk = "#5E4636", RockDensity = 0.1f, Rock = "#9AA4B0",
            BushDensity = 0, Hills = HillKind.Peaks, HillColors = ["#8A98AC", "#9AA6B8"], HillHeight = 30, SnowLine = 0.35f, FogStart = 50, FogEnd = 200,
        },
        "night" => new()
        {
            Grass = "#4FB45E", Wall = "#6E6A8A", WallTexture = "stone", Rough = "#2E4A3A", SkyTop = "#081230", SkyHorizon = "#2C3C6E",
            Ambient = "#5A6488", Sun = "#B8C8FF", SunIntensity = 0.75, SunPitch = 58, Block = "#7D7A98", Water = "#2A4C8A",
            Trees = TreeKind.Pine, TreeDensity = 0.3f, Leaves = ["#1F3E34", "#24473A"], Trunk = "#3E3030", Rock = "#5E6070",
            Hills = HillKind.Round, HillColors = ["#1E2E3A", "#243644"], HillHeight = 16, Clouds = false, Stars = true, Lamps = true,
            Lake = true, FogStart = 55, FogEnd = 240,
        },
        "alpine" => new()
        {
            Grass = "#5EBE55", Wall = "#9A9A94", WallTexture = "stone", Rough = "#6AA852", SkyTop = "#3578D0", SkyHorizon = "#D8EAF8",
            Ambient = "#7E8AA2", Sun = "#FFF6EA", Block = "#A4A49C", Trees = TreeKind.Pine, TreeDensity = 0.32f,
            Leaves = ["#2F6B3A", "#3B7A41"], RockDensity = 0.2f, Rock = "#8A8A86", Flowers = ["#F7F7F2", "#9A7AE0"],
            Hills = HillKind.Peaks, HillColors = ["#6E7A84", "#7E8890"], HillHeight = 40, SnowLine = 0.45f, Lake = true, Fence = true,
        },
        "beach" => new()
        {
            Grass = "#4CC46A", Wall = "#E8E2D4", Rough = "#EAD9A6", GroundTexture = "sand", SkyTop = "#2E96E8", SkyHorizon = "#D4F2FF",
            Ambient = "#88A2AE", Sun = "#FFF8EA", Block = "#D2C4A0", Water = "#2AA8D8", Trees = TreeKind.Palm, TreeDensity = 0.16f,
            Leaves = ["#3E9E3A", "#4CB044"], Trunk = "#A07A4C", RockDensity = 0.06f, Rock = "#C8B896", BushDensity = 0.05f,
            Hills = HillKind.Dunes, HillColors = ["#E8D6A0", "#D8C890"], HillHeight = 6, Sea = true,
        },
        "dusk" => new()
        {
            Grass = "#4FAF5C", Wall = "#6E4C8A", WallTexture = "brick", Rough = "#3F6A44", SkyTop = "#283C7A", SkyHorizon = "#F29A6B",
            Ambient = "#8C80A8", Sun = "#FFC49A", SunIntensity = 1.1, SunPitch = 30, Block = "#8D86A8", Water = "#5A6AA8",
            Trees = TreeKind.Broadleaf, TreeDensity = 0.3f, Leaves = ["#2E5A3E", "#3A6444", "#4A5A34"], Trunk = "#4A3430",
            HillColors = ["#4A3E5E", "#5A4466"], HillHeight = 16, Lamps = true, Fence = true, FogStart = 50, FogEnd = 210,
        },
        _ => throw new InvalidDataException($"unknown theme '{name}' (one of {string.Join(", ", Names)})"),
    };
}
