using System.Text.Json;

namespace Cupfall.CourseBuilder;

/// <summary>
/// The practice green as its designer writes it, in ground coordinates (x right, z ahead): a green
/// 2 × <see cref="HalfWidth"/> wide whose lower level (top <see cref="LowerTop"/>) runs from
/// <see cref="LowerStartZ"/> to <see cref="SlopeStartZ"/>, a slope up to <see cref="SlopeEndZ"/>, and an upper
/// level (top <see cref="UpperTop"/>) to <see cref="UpperEndZ"/>; walls round it with a gap on the lower left
/// (<see cref="WallGap"/>, z from and to) out to the "Terrain" rough at <see cref="TerrainTop"/>; an arch across
/// the lower level at <see cref="ArchZ"/>; a round post and the cup on the upper level; trees [x, z, scale] on
/// the rough. Places are [x, z].
/// </summary>
public sealed record GreenSource
{
    public string Name { get; init; } = "";
    public float HalfWidth { get; init; } = 4;
    public float LowerTop { get; init; }
    public float UpperTop { get; init; } = 0.6f;
    public float LowerStartZ { get; init; } = -10;
    public float SlopeStartZ { get; init; } = 1;
    public float SlopeEndZ { get; init; } = 4;
    public float UpperEndZ { get; init; } = 10;
    public float TerrainTop { get; init; } = -0.5f;
    public float[] WallGap { get; init; } = [-6, -4];
    public float ArchZ { get; init; } = -3;
    public float[] Tee { get; init; } = [0, -8];
    public float[] Cup { get; init; } = [0, 8];
    public float[] Post { get; init; } = [0, 6];
    public float[][] Trees { get; init; } = [];

    public static GreenSource Read(string path) =>
        JsonSerializer.Deserialize<GreenSource>(File.ReadAllText(path), CourseSource.Json)
        ?? throw new InvalidDataException($"{path} is empty");
}
