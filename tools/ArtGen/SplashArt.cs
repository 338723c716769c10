/*
 * Paints a landscape from back to front, so the call order in Write is the depth order: a later
 * step covers an earlier one. Ridge lines come from Ground, a shape built from sine waves, and
 * Trees rebuilds the same Ground to find where each trunk stands. Bunker and PuttingGreen return
 * their shapes so that Tufts can keep clear of them. The canvas clip is shared state: a step that
 * sets it puts it back to null before returning.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>
/// The title-screen backdrop: sky, clouds, three rows of hills and a putting green with the cup and flag
/// in the right third. The centre top stays open sky for the logo.
/// </summary>
public static class SplashArt
{
    public const int Width = 1280;
    public const int Height = 720;

    public static void Write(string path)
    {
        var canvas = new Canvas(Width, Height);
        Sky(canvas);
        Clouds(canvas);

        Hill(canvas, 405f, [(26f, 0.004f, 0.6f), (14f, 0.011f, 2.1f)], Rgba.Hex("#A9DDB8"), Rgba.Hex("#8CCFA3"));
        // The base height and waves must match those of the hill just drawn, or the trees would
        // float above the ridge or sink below it.
        Trees(canvas, 0.55f, 405f, [(26f, 0.004f, 0.6f), (14f, 0.011f, 2.1f)], [90f, 150f, 905f, 1180f, 1225f], Rgba.Hex("#7CC597"));

        (float, float, float)[] middle = [(30f, 0.0035f, 2.4f), (16f, 0.009f, 0.3f)];
        Hill(canvas, 470f, middle, Rgba.Hex("#7DD35B"), Rgba.Hex("#5DBB45"));
        Trees(canvas, 1f, 470f, middle, [60f, 205f, 330f, 860f, 1150f], Rgba.Hex("#3E9E3A"));

        Fairway(canvas);
        IShape bunker = Bunker(canvas, new Vector2(250f, 628f));
        IShape green = PuttingGreen(canvas);
        // Needs both returned shapes, so it has to follow the bunker and the green.
        Tufts(canvas, new Union(bunker, green));
        Program.Save(canvas, path);
    }

    private static void Sky(Canvas canvas)
    {
        // The last stop lies at y 470, the base height of the middle hills; further down its
        // colour simply continues.
        canvas.FillAll(Paints.Linear(Vector2.Zero, new Vector2(0f, 470f),
            new ColourStop(0f, Rgba.Hex("#2F8EEA")),
            new ColourStop(0.55f, Rgba.Hex("#6EC0F8")),
            new ColourStop(1f, Rgba.Hex("#D2F1FF"))));
        var sun = new Vector2(150f, 105f);
        canvas.Fill(new Circle(sun, 230f), Paints.Radial(sun, 230f,
            new ColourStop(0f, Rgba.Hex("#FFF6C2").WithAlpha(0.85f)), new ColourStop(1f, Rgba.Hex("#FFF6C2").WithAlpha(0f))));
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges stand 30 degrees apart. Each is 0.12 radians wide and reaches 340
            // pixels, where its paint has faded to zero alpha.
            float angle = i * MathF.Tau / 12f;
            var ray = new Polygon(sun, sun + (340f * Dir(angle - 0.06f)), sun + (340f * Dir(angle + 0.06f)));
            canvas.Fill(ray, Paints.Radial(sun, 340f,
                new ColourStop(0f, Rgba.White.WithAlpha(0.16f)), new ColourStop(1f, Rgba.White.WithAlpha(0f))), 1f, 3f);
        }

        canvas.Fill(new Circle(sun, 58f), Paints.Solid("#FFF3B0"), 0.9f, 8f);
        // The gradient starts up and left of the disc's middle, which puts the bright spot
        // off-centre. The far rim is 48 + 17 = 65 pixels from it, past the last stop at 60, and
        // takes the end colour.
        canvas.Fill(new Circle(sun, 48f), Paints.Radial(sun - new Vector2(12f, 12f), 60f,
            new ColourStop(0f, Rgba.Hex("#FFFDF0")), new ColourStop(1f, Rgba.Hex("#FFE27A"))));
    }

    private static void Clouds(Canvas canvas)
    {
        Cloud(canvas, new Vector2(300f, 215f), 1.0f);
        Cloud(canvas, new Vector2(1090f, 150f), 1.15f);
        Cloud(canvas, new Vector2(60f, 330f), 0.7f);
        Cloud(canvas, new Vector2(770f, 345f), 0.55f);
        Cloud(canvas, new Vector2(1240f, 300f), 0.6f);
    }

    /// <summary>A puffy cloud: blobs with a flat base, white on top and sky-tinted underneath.</summary>
    private static void Cloud(Canvas canvas, Vector2 at, float scale)
    {
        (float X, float Y, float R)[] puffs = [(-95f, 8f, 38f), (-48f, -22f, 52f), (10f, -40f, 64f), (70f, -15f, 48f), (112f, 10f, 34f), (0f, 10f, 50f)];
        // The cast makes the result an IShape array, which SmoothUnion takes as its parts.
        var blobs = puffs.Select(b => (IShape)new Circle(at + (new Vector2(b.X, b.Y) * scale), b.R * scale)).ToArray();
        var body = new Intersection(new SmoothUnion(14f * scale, blobs), new RoundedRect(at.X - 200f, at.Y - 200f, 400f, 230f * scale + 200f - (200f * (1f - scale)), 0f));
        // A copy shifted downwards is painted first; the cloud then covers all but its lower
        // fringe, which stays as a shadow.
        canvas.Fill(new Moved(body, new Vector2(0f, 10f * scale)), Paints.Solid("#5A9FD8"), 0.12f, 16f);
        // Matches the highest puff, whose top is 40 + 64 = 104 units above the anchor, so the
        // white end of the gradient falls on the crown.
        float top = at.Y - (105f * scale);
        float bottom = at.Y + (45f * scale);
        canvas.Fill(body, Paints.Linear(new Vector2(0f, top), new Vector2(0f, bottom),
            new ColourStop(0f, Rgba.White), new ColourStop(0.6f, Rgba.Hex("#F4FAFF")), new ColourStop(1f, Rgba.Hex("#CFE6F7"))), 1f, 2f);
    }

    /// <summary>Ground below a ridge line made of a few sine waves; the distance is the vertical gap scaled by the slope.</summary>
    private sealed class Ground(float baseY, (float Amplitude, float Frequency, float Phase)[] waves) : IShape
    {
        /// <summary>
        /// Waves are subtracted because y grows downwards: a positive sine lifts the ridge.
        /// </summary>
        public float HeightAt(float x)
        {
            float y = baseY;
            foreach ((float amplitude, float frequency, float phase) in waves)
            {
                y -= amplitude * MathF.Sin((x * frequency) + phase);
            }

            return y;
        }

        /// <summary>
        /// Positive in the air, negative in the ground. The slope is the derivative of HeightAt, so
        /// the two must change together. Dividing turns the vertical gap into roughly the
        /// perpendicular one: at slope 0.75, a gap of 10 counts as 8.
        /// </summary>
        public float Distance(Vector2 p)
        {
            float slope = 0f;
            foreach ((float amplitude, float frequency, float phase) in waves)
            {
                slope -= amplitude * frequency * MathF.Cos((p.X * frequency) + phase);
            }

            return (HeightAt(p.X) - p.Y) / MathF.Sqrt(1f + (slope * slope));
        }

        /// <summary>
        /// The top assumes that all waves peak at once, so it can't cut the ridge: base 405 with
        /// amplitudes 26 and 14 starts at 365. The other sides are the picture's edges.
        /// </summary>
        public Box Bounds => new(0f, baseY - waves.Sum(w => MathF.Abs(w.Amplitude)), Width, Height);
    }

    private static void Hill(Canvas canvas, float baseY, (float, float, float)[] waves, Rgba top, Rgba bottom)
    {
        var shape = new Ground(baseY, waves);
        canvas.Fill(shape, Paints.Linear(new Vector2(0f, baseY - 40f), new Vector2(0f, baseY + 120f), top, bottom));
        // A lit lip along the ridge line.
        canvas.Clip = shape;
        // The copy sits 6 pixels lower and paints a darker tone, which leaves a lighter strip
        // along the ridge.
        canvas.Fill(new Moved(shape, new Vector2(0f, 6f)), Paints.Solid(bottom.Shade(-0.05f)), 0.25f, 10f);
        // Without this, later fills would stay confined to the hill.
        canvas.Clip = null;
    }

    private static void Trees(Canvas canvas, float scale, float baseY, (float, float, float)[] waves, float[] xs, Rgba leaf)
    {
        foreach (float x in xs)
        {
            // Places the foot slightly below the ridge so that the trunk looks rooted on sloping
            // ground.
            float ground = new Ground(baseY, waves).HeightAt(x) + (6f * scale);
            // Hashing x gives each tree a size of 30 to 42 times the scale that depends on its
            // position alone, so adding or removing one leaves the others as they were.
            float size = scale * (30f + (12f * Noise.Hash((int)x, 0, 31)));
            canvas.Fill(new Ellipse(x + (6f * scale), ground, size * 0.9f, size * 0.22f), Paints.Solid("#1F5F2A"), 0.2f, 6f * scale);
            canvas.Fill(new Capsule(new Vector2(x, ground), new Vector2(x, ground - (size * 1.1f)), 5f * scale), Paints.Solid("#8A5A34"));
            // Three blended circles sit above the foot, in multiples of size, so crown, trunk and
            // shadow grow together.
            var crown = new SmoothUnion(8f * scale,
                new Circle(x - (size * 0.45f), ground - (size * 1.35f), size * 0.6f),
                new Circle(x + (size * 0.45f), ground - (size * 1.4f), size * 0.58f),
                new Circle(x, ground - (size * 1.85f), size * 0.7f));
            canvas.Fill(crown, Paints.Linear(new Vector2(0f, ground - (size * 2.6f)), new Vector2(0f, ground - (size * 0.8f)), leaf.Shade(0.18f), leaf.Shade(-0.22f)));
            canvas.Fill(new Circle(x - (size * 0.25f), ground - (size * 2.05f), size * 0.28f), Paints.Solid(Rgba.White), 0.18f, 6f * scale);
        }
    }

    private static readonly (float, float, float)[] FrontWaves = [(22f, 0.003f, 1.2f), (10f, 0.008f, 4.0f)];

    private static void Fairway(Canvas canvas)
    {
        // The amplitudes add up to 32, so this ridge stays between y 516 and 580.
        var shape = new Ground(548f, FrontWaves);
        Rgba light = Rgba.Hex("#5CCB4A");
        Rgba dark = Rgba.Hex("#49B53C");
        canvas.Fill(shape, p =>
        {
            // Mowing stripes that fan out towards the viewer.
            float spread = (p.X - 640f) / (0.6f + ((p.Y - 480f) / 300f));
            // One light and dark pair takes 120 units of spread. The divisor above grows from 0.72
            // at y 516 to 1.4 at y 720, so a pair widens from about 86 to 168 pixels.
            float band = spread / 120f;
            // Floor keeps f in 0..1 left of the middle too, where band is negative: -0.3 gives
            // 0.7.
            float f = band - MathF.Floor(band);
            // Half of each band is dark: f = 0.1 lies 0.4 from the middle and gives 1, while f =
            // 0.5 gives 0. Dividing by 0.03 leaves a narrow soft edge instead of a hard step.
            float stripe = Paints.Smooth((MathF.Abs(f - 0.5f) - 0.25f) / 0.03f + 0.5f);
            Rgba grass = light.Lerp(dark, stripe * 0.6f);
            return grass.Shade(-0.18f * Paints.Smooth((p.Y - 560f) / 200f));
        });
    }

    private static IShape Bunker(Canvas canvas, Vector2 at)
    {
        var sand = new SmoothUnion(18f, new Ellipse(at.X, at.Y, 120f, 26f), new Ellipse(at.X + 70f, at.Y + 10f, 70f, 20f));
        // The grass rim is 4 pixels larger and goes first, so the sand leaves only a border of it
        // showing.
        canvas.Fill(new Inflated(sand, 4f), Paints.Solid("#3C9A36"));
        canvas.Fill(sand, Paints.Linear(new Vector2(0f, at.Y - 26f), new Vector2(0f, at.Y + 30f), Rgba.Hex("#E3C98A"), Rgba.Hex("#F8E7B4")));
        canvas.Clip = sand;
        canvas.Fill(new Moved(sand, new Vector2(0f, 6f)), Paints.Solid("#C9AB68"), 0.5f, 10f);
        canvas.Clip = null;
        // The rim is not part of the returned shape; distances are measured from the sand itself.
        return sand;
    }

    private static IShape PuttingGreen(Canvas canvas)
    {
        var centre = new Vector2(1005f, 575f);
        var green = new SmoothUnion(30f, new Ellipse(centre.X, centre.Y, 235f, 62f), new Ellipse(centre.X - 120f, centre.Y + 18f, 130f, 44f));
        // Shadow, fringe and surface are stacked in this order, each covering the middle of the
        // one before.
        canvas.Fill(new Moved(green, new Vector2(0f, 10f)), Paints.Solid("#2F8A2E"), 0.35f, 18f);
        canvas.Fill(new Inflated(green, 9f), Paints.Solid("#4FB840"));
        canvas.Fill(green, p =>
        {
            // Stretching y by 3.6 flattens the rings into ellipses about as flat as the green: one
            // ring spans 44 pixels across but only about 12 down.
            float ring = Vector2.Distance(new Vector2(p.X, (p.Y - centre.Y) * 3.6f), new Vector2(centre.X, 0f)) / 44f;
            float f = ring - MathF.Floor(ring);
            Rgba baseColour = Rgba.Hex("#93E36A").Lerp(Rgba.Hex("#7AD457"), Paints.Smooth((p.Y - (centre.Y - 60f)) / 130f));
            return baseColour.Shade(0.05f * Paints.Smooth((MathF.Abs(f - 0.5f) - 0.25f) / 0.05f + 0.5f));
        });

        var cup = new Vector2(1060f, 572f);
        canvas.Fill(new Ellipse(cup.X, cup.Y, 22f, 8f), Paints.Solid("#F2F5F0"));
        // The smaller dark ellipse leaves a white lip 3 pixels wide at the sides, 2 above and 1
        // below.
        canvas.Fill(new Ellipse(cup.X, cup.Y + 0.5f, 19f, 6.5f), Paints.Linear(new Vector2(0f, cup.Y - 6f), new Vector2(0f, cup.Y + 6f), Rgba.Hex("#1D2A1C"), Rgba.Hex("#3A4A36")));

        // Comes after the cup so that the pole stands in front of the dark hole.
        Flag(canvas, cup);

        var ball = new SphereShader(new Vector2(958f, 590f), 10f, new BallSurface(_ => Rgba.Hex("#F8FAFD"), DimpleDepth: 0.5f), dimpleCount: 60);
        // The shadow is placed by hand, 3 pixels right and 9 down from the ball's centre, and must
        // precede the ball. The outline is then filled directly instead of through Draw.
        canvas.Fill(new Ellipse(961f, 599f, 10f, 3f), Paints.Solid("#245C22"), 0.4f, 4f);
        canvas.Fill(ball.Outline, ball.Shade);
        return green;
    }

    private static void Flag(Canvas canvas, Vector2 cup)
    {
        float poleTop = 318f;
        float poleX = cup.X;
        canvas.Fill(new Ellipse(poleX - 70f, cup.Y + 4f, 70f, 5f), Paints.Solid("#2F7A28"), 0.35f, 6f);
        canvas.Fill(new Capsule(new Vector2(poleX, cup.Y - 2f), new Vector2(poleX, poleTop), 3.6f),
            Paints.Linear(new Vector2(poleX - 4f, 0f), new Vector2(poleX + 4f, 0f), Rgba.Hex("#F8F9FA"), Rgba.Hex("#B8C0C8")));
        canvas.Fill(new Circle(poleX, poleTop - 2f, 5.5f), Paints.Solid("#FFD43B"));

        // The cloth waves towards the left: its top and bottom edges follow one sine.
        const float Length = 118f;
        const float Drop = 74f;
        // The points run along the top edge away from the pole and return along the bottom,
        // forming one closed loop as Polygon needs.
        var edge = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // The top drops by 6 pixels towards the free end and the bottom rises by 10, so the
            // cloth narrows from 74 pixels at the pole to 58.
            edge.Add(new Vector2(poleX - 3f - (Length * t), poleTop + 4f + Wave(t) + (6f * t)));
        }

        for (int i = 24; i >= 0; i--)
        {
            float t = i / 24f;
            edge.Add(new Vector2(poleX - 3f - (Length * t), poleTop + 4f + Drop - (10f * t) + Wave(t)));
        }

        var cloth = new Polygon([.. edge]);
        // A cloth grown by 2 pixels, painted first, shows as a dark outline.
        canvas.Fill(new Inflated(cloth, 2f), Paints.Solid("#9E1B1B"));
        canvas.Fill(cloth, p =>
        {
            // Recovers the position along the cloth from x. The shading uses the same 1.2 turns as
            // Wave, so light and dark folds keep pace with the ripples of the edges.
            float t = (poleX - p.X) / Length;
            float fold = MathF.Cos((t * MathF.Tau * 1.2f) + 0.4f);
            return Rgba.Hex("#E8333A").Shade(fold * 0.14f);
        });
    }

    /// <summary>
    /// The factor t pins the cloth at the pole and lets the ripple grow outwards: 0 at t = 0, about
    /// 6.7 pixels at t = 1.
    /// </summary>
    private static float Wave(float t) => 7f * MathF.Sin(t * MathF.Tau * 1.2f) * t;

    /// <summary>Grass tufts and daisies in the foreground, kept off the sand and the green.</summary>
    private static void Tufts(Canvas canvas, IShape keepOff)
    {
        // The fixed seed repeats the same layout on each run, as long as the draws below keep
        // their number and order.
        var random = new Xorshift(0xC0FFEEu);
        for (int i = 0; i < 26; i++)
        {
            float x = random.Range(20f, Width - 20f);
            float y = random.Range(640f, 712f);
            // Demands 14 pixels of clearance, so that blades leaning outwards stay off the sand
            // and the green.
            if (keepOff.Distance(new Vector2(x, y)) < 14f)
            {
                // A skipped tuft has used two random numbers and a drawn one uses three, so moving
                // the bunker or the green can rearrange the tufts that follow.
                continue;
            }

            float h = random.Range(9f, 16f);
            for (int b = -1; b <= 1; b++)
            {
                // Blades stand 3 pixels apart at the foot and 7 at the tip, with the outer two 4
                // pixels shorter.
                canvas.Fill(new Capsule(new Vector2(x + (b * 3f), y), new Vector2(x + (b * 7f), y - h + (MathF.Abs(b) * 4f)), 1.6f), Paints.Solid("#2E8B2E"), 0.7f);
            }

            // Picks 0, 3, 6 and so on, whose parity alternates: tuft 0 gets pale petals, 3 yellow
            // ones, 6 pale again. Skipped tufts still count.
            if (i % 3 == 0)
            {
                Rgba petal = i % 2 == 0 ? Rgba.Hex("#FFF4F8") : Rgba.Hex("#FFD43B");
                canvas.Fill(new Circle(x + 9f, y - 6f, 4.5f), Paints.Solid(petal));
                canvas.Fill(new Circle(x + 9f, y - 6f, 1.8f), Paints.Solid("#FF9F1C"));
            }
        }
    }

    /// <summary>
    /// A unit vector; with y pointing down, growing angles turn clockwise on screen.
    /// </summary>
    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
}
