using System.Text.Json;

namespace Cupfall.CourseBuilder;

/// <summary>
/// A course as its designer writes it: a map of one-unit cells, seen from above with north (+Z) at the top.
/// <list type="bullet">
/// <item>'.' fairway, 'T' the tee (six start spots around it), 'C' the cup (the 3×3 cells around it must be
/// fairway of one height), '=' a bridge (no rails), 'O' a round bumper, 'X' a stone block on the fairway,
/// '^' 'v' '&lt;' '&gt;' ramps rising one level in the arrow's direction, 'W' water (out of bounds), ' ' nothing
/// (the ball falls to the rough and is put back).</item>
/// <item><see cref="Heights"/>: one digit per cell, the level (0.25 units each); for a ramp, its low end.</item>
/// <item><see cref="Waypoints"/>: cells the bots aim at in course order; the cup is added as the last.</item>
/// </list>
/// Walls are raised wherever a fairway cell meets nothing or water, except along bridges.
/// </summary>
public sealed record CourseSource
{
    public int Number { get; init; }
    public string Name { get; init; } = "";
    public int TimeLimit { get; init; } = 90;
    public string Theme { get; init; } = "meadow";
    public string[] Map { get; init; } = [];
    public string[]? Heights { get; init; }
    public int[][] Waypoints { get; init; } = [];

    /// <summary>The tee's facing in degrees (0 north, 90 east); by default towards the first waypoint.</summary>
    public float? TeeHeading { get; init; }
    public MoverSource[] Movers { get; init; } = [];

    /// <summary>The opening view; by default behind and above the tee, looking along its facing.</summary>
    public StartViewSource? StartView { get; init; }

    /// <summary>The match camera's place behind the ball; by default the game's.</summary>
    public PlayViewSource? PlayView { get; init; }

    public static CourseSource Read(string path)
    {
        var source = JsonSerializer.Deserialize<CourseSource>(File.ReadAllText(path), Json)
            ?? throw new InvalidDataException($"{path} is empty");
        return source;
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };
}

/// <summary>A block on a kinematic body that slides along <see cref="Travel"/> and may spin.</summary>
public sealed record MoverSource
{
    public int[] Cell { get; init; } = [0, 0];
    public float[] Size { get; init; } = [1, 0.5f, 0.5f];
    public float[] Travel { get; init; } = [0, 0, 0];
    public float Period { get; init; } = 4;
    public float Phase { get; init; }
    public float Spin { get; init; }
}

/// <summary>The course's opening view: the eye and the point it looks at, as [column, row, height] with
/// fractional cells allowed and the height above the tee's ground.</summary>
public sealed record StartViewSource
{
    public float[] Eye { get; init; } = [0, 0, 0];
    public float[] LookAt { get; init; } = [0, 0, 0];
}

/// <summary>The match camera behind the ball: its distance from the ball and how many degrees above it, and the
/// nearest and farthest the mouse wheel takes it.</summary>
public sealed record PlayViewSource
{
    public float Distance { get; init; } = 5.5f;
    public float Elevation { get; init; } = 32f;
    public float Near { get; init; } = 3.5f;
    public float Far { get; init; } = 8.5f;
}
