using System.Text.Json;

namespace Cupfall.CourseBuilder;

/// <summary>
/// A practice course as its designer writes it, in ground coordinates (x right, z ahead; the green's top at
/// y 0): flat lanes of green with walls on the sides they name, extra walls, standing and moving "Enemy"
/// blocks, ponds (an "Out" volume), coins, gems, the tee, the cup and the time limit. Rectangles are
/// [x0, z0, x1, z1]; places are [x, z]. Off the green the ball falls onto the rough, an "Out" surface.
/// </summary>
public sealed record PracticeSource
{
    public int Number { get; init; }
    public float TimeLimit { get; init; } = 60;
    public float[] Tee { get; init; } = [0, 0];

    /// <summary>The ball's first facing in degrees (0 straight ahead, +z).</summary>
    public float Heading { get; init; }
    public float[] Cup { get; init; } = [0, 0];
    public PracticeLane[] Lanes { get; init; } = [];
    public float[][] Walls { get; init; } = [];
    public PracticeBlock[] Blocks { get; init; } = [];
    public PracticeMover[] Movers { get; init; } = [];
    public float[][] Ponds { get; init; } = [];
    public float[][] Coins { get; init; } = [];
    public float[][] Gems { get; init; } = [];

    public static PracticeSource Read(string path) =>
        JsonSerializer.Deserialize<PracticeSource>(File.ReadAllText(path), CourseSource.Json)
        ?? throw new InvalidDataException($"{path} is empty");
}

/// <summary>A flat section of green with walls just outside the sides named in <see cref="Walls"/>:
/// L (x0), R (x1), B (z0, behind the tee), F (z1).</summary>
public sealed record PracticeLane
{
    public float[] Area { get; init; } = [0, 0, 0, 0];
    public string Walls { get; init; } = "LRBF";
}

/// <summary>A standing "Enemy" block centred at <see cref="At"/>, <see cref="Size"/> wide and deep.</summary>
public sealed record PracticeBlock
{
    public float[] At { get; init; } = [0, 0];
    public float[] Size { get; init; } = [1.2f, 1.2f];
}

/// <summary>A moving "Enemy" block: it swings <see cref="Travel"/> each way about <see cref="At"/> once a
/// <see cref="Period"/>, starting <see cref="Phase"/> of a swing in.</summary>
public sealed record PracticeMover
{
    public float[] At { get; init; } = [0, 0];
    public float[] Size { get; init; } = [1.4f, 1.4f];
    public float[] Travel { get; init; } = [0, 0, 0];
    public float Period { get; init; } = 3;
    public float Phase { get; init; }
}
