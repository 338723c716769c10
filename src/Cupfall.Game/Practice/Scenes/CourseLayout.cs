using System.Numerics;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>A rectangle on the ground, from (X0, Z0) to (X1, Z1).</summary>
internal readonly record struct Area(float X0, float Z0, float X1, float Z1)
{
    public Vector3 Centre(float y) => new((X0 + X1) / 2, y, (Z0 + Z1) / 2);

    public Vector3 Size(float height) => new(X1 - X0, height, Z1 - Z0);
}

/// <summary>A moving "Enemy" block: its centre on the ground, its size, how far it swings each way and how fast.</summary>
internal readonly record struct Mover(Vector2 Centre, Vector3 Size, Vector3 Travel, float Period, float Phase = 0);

/// <summary>
/// One practice course as data: the green's flat sections (top at y 0), the walls, the "Enemy" blocks that
/// stand and those that move, the water (an "Out" volume), the coins and gems, the tee and the cup. Off the
/// green the ball falls onto the rough below, an "Out" surface.
/// </summary>
internal sealed class CourseLayout
{
    public const float WallThickness = 0.5f;

    public required int Number { get; init; }
    public float TimeLimit { get; init; } = 60f;
    public Vector2 Tee { get; init; }
    public float Heading { get; init; }
    public Vector2 Cup { get; init; }
    public List<Area> Greens { get; } = [];
    public List<Area> Walls { get; } = [];
    public List<Area> Blocks { get; } = [];
    public List<Mover> Movers { get; } = [];
    public List<Area> Water { get; } = [];
    public List<Vector2> Coins { get; } = [];
    public List<Vector2> Gems { get; } = [];

    /// <summary>A flat section of green with walls just outside the sides named in <paramref name="walls"/>:
    /// L (x0), R (x1), B (z0, behind the tee), F (z1).</summary>
    public CourseLayout Lane(float x0, float z0, float x1, float z1, string walls = "LRBF")
    {
        Greens.Add(new Area(x0, z0, x1, z1));
        const float t = WallThickness;
        foreach (var side in walls)
        {
            Walls.Add(side switch
            {
                'L' => new Area(x0 - t, z0 - t, x0, z1 + t),
                'R' => new Area(x1, z0 - t, x1 + t, z1 + t),
                'B' => new Area(x0 - t, z0 - t, x1 + t, z0),
                'F' => new Area(x0 - t, z1, x1 + t, z1 + t),
                _ => throw new ArgumentException($"Unknown wall side '{side}'.", nameof(walls)),
            });
        }

        return this;
    }

    public CourseLayout Wall(float x0, float z0, float x1, float z1)
    {
        Walls.Add(new Area(x0, z0, x1, z1));
        return this;
    }

    public CourseLayout Block(float x, float z, float width = 1.2f, float depth = 1.2f)
    {
        Blocks.Add(new Area(x - width / 2, z - depth / 2, x + width / 2, z + depth / 2));
        return this;
    }

    public CourseLayout Moving(float x, float z, Vector3 travel, float period, float width = 1.4f, float depth = 1.4f, float phase = 0)
    {
        Movers.Add(new Mover(new Vector2(x, z), new Vector3(width, 0.8f, depth), travel, period, phase));
        return this;
    }

    public CourseLayout Pond(float x0, float z0, float x1, float z1)
    {
        Water.Add(new Area(x0, z0, x1, z1));
        return this;
    }

    public CourseLayout Coin(params ReadOnlySpan<Vector2> places)
    {
        foreach (var p in places)
        {
            Coins.Add(p);
        }

        return this;
    }

    public CourseLayout Gem(params ReadOnlySpan<Vector2> places)
    {
        foreach (var p in places)
        {
            Gems.Add(p);
        }

        return this;
    }
}
