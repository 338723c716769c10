/*
 * Renders the ball pictures by giving a sphere shader a function that turns a point on the ball
 * into a colour. WriteAll draws each entry of Designs on its own canvas and saves it under the
 * entry's id, while WriteLogoBall reuses the first entry, so the list's order matters. The colour
 * functions treat the point as a unit vector whose Y grows downwards and negate Y where they need
 * height. Their patterns are soft masks, mostly from Below, blended over a base colour in painting
 * order.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>The eight ball designs of the shop and the title-screen ball.</summary>
public static class BallArt
{
    public const int Size = 256;

    public static readonly IReadOnlyList<(string Id, BallSurface Surface)> Designs =
    [
        ("1000", new BallSurface(_ => Rgba.Hex("#F8FAFD"))),
        ("1001", new BallSurface(Sunset)),
        ("1002", new BallSurface(Ocean)),
        ("1003", new BallSurface(Lime)),
        ("1004", new BallSurface(Candy)),
        ("1005", new BallSurface(Night, Gloss: 1.2f)),
        ("1006", new BallSurface(Fire)),
        ("1007", new BallSurface(_ => Rgba.Hex("#E9A81C"), Gloss: 1.3f, Metallic: true, DimpleDepth: 0.8f)),
    ];

    public static void WriteAll(string picturesDir)
    {
        string dir = Path.Combine(picturesDir, "balls");
        Directory.CreateDirectory(dir);
        foreach ((string id, BallSurface surface) in Designs)
        {
            var canvas = new Canvas(Size, Size);
            new SphereShader(new Vector2(128f, 122f), 104f, surface).Draw(canvas);
            Program.Save(canvas, Path.Combine(dir, id + ".png"));
        }
    }

    /// <summary>A big white ball for beside the title text.</summary>
    public static void WriteLogoBall(string path)
    {
        var canvas = new Canvas(Size, Size);
        new SphereShader(new Vector2(128f, 120f), 108f, Designs[0].Surface, dimpleCount: 190, yaw: 0.2f, pitch: 0.5f).Draw(canvas);
        Program.Save(canvas, path);
    }

    /// <summary>1 where <paramref name="value"/> is below <paramref name="edge"/>, with a smooth step of width w.</summary>
    private static float Below(float value, float edge, float w = 0.02f) => Paints.Smooth((edge - value) / w + 0.5f);

    /// <summary>
    /// The result jumps from π to -π on the side where X is negative, so a pattern needs a whole
    /// number of repeats around the ball to meet itself there: Ocean has 5 waves and Candy 6
    /// stripes.
    /// </summary>
    private static float Longitude(Vector3 s) => MathF.Atan2(s.Z, s.X);

    private static Rgba Sunset(Vector3 s) => Paints.Sample(
        [
            new(-1f, Rgba.Hex("#7B3FD1")),
            new(-0.45f, Rgba.Hex("#E8489A")),
            new(0.1f, Rgba.Hex("#FF7A45")),
            new(0.6f, Rgba.Hex("#FFC53D")),
            new(1f, Rgba.Hex("#FFE58A")),
        ],
        -s.Y);

    private static Rgba Ocean(Vector3 s)
    {
        Rgba deep = Rgba.Hex("#1F6FD6").Lerp(Rgba.Hex("#3FA9F5"), (1f - s.Y) / 2f);
        float wave = s.Y + (0.11f * MathF.Sin(Longitude(s) * 5f));
        // Subtracting the narrow band from the wide one leaves two foam lines, one on either side
        // of the wave. At wave = 0.1 this is 1 - 0 = 1, and at 0.03 it is 1 - 1 = 0.
        float foam = Below(MathF.Abs(wave), 0.16f) - Below(MathF.Abs(wave), 0.07f);
        float crest = Below(MathF.Abs(wave - 0.33f), 0.035f);
        return deep.Lerp(Rgba.Hex("#7FE7FF"), foam).Lerp(Rgba.White, crest * 0.9f);
    }

    private static Rgba Lime(Vector3 s)
    {
        Rgba body = Rgba.Hex("#8EDB2B").Lerp(Rgba.Hex("#B9F04A"), (1f - s.Y) / 2f);
        float stripe = Below(MathF.Abs(s.Y), 0.2f);
        float line = Below(MathF.Abs(MathF.Abs(s.Y) - 0.2f), 0.025f);
        return body.Lerp(Rgba.Hex("#FDFFF5"), stripe).Lerp(Rgba.Hex("#3F8F16"), line);
    }

    private static Rgba Candy(Vector3 s)
    {
        // The Y term twists the stripes as they run from top to bottom. Only the fraction of turns
        // is used, so the jump of 6 at the longitude seam drops out.
        float turns = (Longitude(s) / MathF.Tau * 6f) + (s.Y * 1.6f);
        float f = turns - MathF.Floor(turns);
        float stripe = Below(MathF.Abs(f - 0.5f), 0.22f, 0.03f);
        Rgba pink = Rgba.Hex("#FF5FA8");
        Rgba mint = Rgba.Hex("#FFF4FA");
        return mint.Lerp(pink, stripe);
    }

    private static readonly Vector3[] StarPoints = ScatterPoints(90, 0x5EEDu);

    private static Rgba Night(Vector3 s)
    {
        Rgba sky = Rgba.Hex("#2C3390").Lerp(Rgba.Hex("#141845"), (s.Y + 1f) / 2f);
        float star = 0f;
        Rgba starColour = Rgba.White;
        for (int i = 0; i < StarPoints.Length; i++)
        {
            float size = 0.035f + (0.045f * Noise.Hash(i, 0, 3));
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(s, StarPoints[i]), -1f, 1f));
            float here = Below(angle, size, 0.015f);
            if (here > star)
            {
                star = here;
                starColour = i % 3 == 0 ? Rgba.Hex("#FFE27A") : Rgba.Hex("#EAF4FF");
            }
        }

        return sky.Lerp(starColour, star);
    }

    /// <summary>Evenly spread random directions: rejection-free, from two seeded uniforms each.</summary>
    private static Vector3[] ScatterPoints(int count, uint seed)
    {
        var random = new Xorshift(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // A uniform height, not a uniform latitude angle, gives equal areas of the sphere
            // equal chances, so stars don't crowd the poles. The ring radius follows from it: y =
            // 0.6 gives 0.8.
            float y = random.Range(-1f, 1f);
            float theta = random.Range(0f, MathF.Tau);
            float ring = MathF.Sqrt(1f - (y * y));
            points[i] = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
        }

        return points;
    }

    private static Rgba Fire(Vector3 s)
    {
        float lon = Longitude(s);
        float h = -s.Y; // up is positive
        Rgba red = Rgba.Hex("#E0301E").Lerp(Rgba.Hex("#9A1410"), (h + 1f) / 2f);
        // The flame edge runs from -0.12 between tongues up to 0.63 at a full tip. The inner
        // flames are shifted by half a tongue and blended last, so yellow covers orange where they
        // overlap.
        float outer = Below(h, -0.12f + (0.75f * Flames(lon, 9, 0f)), 0.03f);
        float inner = Below(h, -0.45f + (0.6f * Flames(lon, 9, 0.5f)), 0.03f);
        return red.Lerp(Rgba.Hex("#FF8C1A"), outer).Lerp(Rgba.Hex("#FFE04A"), inner);
    }

    /// <summary>Pointed flame tongues around the ball: 0 between tongues, up to 1 at a tip.</summary>
    private static float Flames(float longitude, int count, float phase)
    {
        float t = (longitude / MathF.Tau * count) + phase;
        // Longitude can be negative, so this must round down; a plain cast would round towards
        // zero and make f negative.
        int index = (int)MathF.Floor(t);
        float f = t - index;
        // A triangle wave: f = 0 and 1 give 0, and 0.5 gives 1. The power of 1.7 below hollows the
        // sides so that the tip looks sharp; at f = 0.25, 0.5 becomes about 0.31.
        float peak = 1f - MathF.Abs((2f * f) - 1f);
        float height = 0.65f + (0.35f * Noise.Hash(index, 0, 23));
        return MathF.Pow(peak, 1.7f) * height;
    }
}
