/*
 * Paints each putter of the table onto its own canvas and saves it under its id. Draw lays the
 * parts down from back to front: optional glow, dark outline, shaft, neck, grip and last the head,
 * which covers the neck's lower end. Details are trimmed to their part by setting the canvas's
 * Clip, which stays in force for later fills until it is set back to null. Cylinder supplies the
 * shading of the round parts, and IconArt the sparkles.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>Eight putters for the shop: grip at the top right, blade head at the bottom left.</summary>
public static class ClubArt
{
    public const int Size = 256;

    /// <summary>
    /// Pixel positions with Y growing downwards. The shaft starts where the grip ends and stops at
    /// y = 184, the top edge of the head, so moving one of these points means checking the head and
    /// neck in Draw.
    /// </summary>
    private static readonly Vector2 GripTop = new(206f, 22f);
    private static readonly Vector2 GripEnd = new(176f, 84f);
    private static readonly Vector2 ShaftEnd = new(138f, 184f);

    /// <summary>Colours of one putter and its extras: a carbon weave, a golden glow, a gem on the head.</summary>
    private sealed record Club(string Grip, string Shaft, string Head, string Accent, bool Carbon = false, bool Glow = false, bool Gem = false);

    /// <summary>
    /// The four colours are positional strings in the order grip, shaft, head, accent, so swapping
    /// two still compiles and only shows in the picture.
    /// </summary>
    private static readonly (string Id, Club Look)[] Clubs =
    [
        ("2000", new Club("#33383F", "#C9CED6", "#8E98A3", "#F1F3F5")),
        ("2001", new Club("#5C3B22", "#C9CED6", "#C97B36", "#FFE0B8")),
        ("2002", new Club("#1F2B4D", "#E6EBF2", "#D5DCE6", "#3B82F6")),
        ("2003", new Club("#222222", "#F4C542", "#F2B321", "#FFFFFF")),
        ("2004", new Club("#FF2E88", "#B6FF3B", "#27E0B0", "#FF2E88")),
        ("2005", new Club("#E03131", "#4A4F58", "#2F343C", "#FF4D4D", Carbon: true)),
        ("2006", new Club("#5B2BB5", "#F4C542", "#2747C8", "#F4C542")),
        ("2007", new Club("#FFF3C4", "#F4C542", "#25124A", "#F4C542", Glow: true, Gem: true)),
    ];

    public static void WriteAll(string picturesDir)
    {
        string dir = Path.Combine(picturesDir, "clubs");
        Directory.CreateDirectory(dir);
        foreach ((string id, Club look) in Clubs)
        {
            var canvas = new Canvas(Size, Size);
            Draw(canvas, look);
            Program.Save(canvas, Path.Combine(dir, id + ".png"));
        }
    }

    private static void Draw(Canvas canvas, Club look)
    {
        Rgba grip = Rgba.Hex(look.Grip);
        Rgba shaft = Rgba.Hex(look.Shaft);
        Rgba head = Rgba.Hex(look.Head);
        Rgba accent = Rgba.Hex(look.Accent);
        Rgba outline = head.Lerp(Rgba.Black, 0.7f);

        var headShape = new RoundedRect(34f, 184f, 132f, 40f, 14f);
        var neck = new Capsule(ShaftEnd, new Vector2(146f, 198f), 7f);
        var shaftShape = new Capsule(GripEnd, ShaftEnd, 5f);
        var gripShape = new Capsule(GripTop, GripEnd, 13f);

        if (look.Glow)
        {
            // Filled first so that the club hides all but the rim. With a softness of 34 the ramp
            // is centred on the shapes' edge and fades out 17 pixels outside it.
            canvas.Fill(new Union(headShape, shaftShape, gripShape), Paints.Solid("#FFD54A"), 0.85f, 34f);
        }

        // A dark outline under everything, the way sticker-style game items are drawn.
        canvas.Fill(new Inflated(new Union(headShape, neck, shaftShape, gripShape), 3.5f), Paints.Solid(outline.WithAlpha(1f)));

        canvas.Fill(shaftShape, Cylinder(GripEnd, ShaftEnd, 5f, shaft));
        canvas.Fill(neck, Cylinder(ShaftEnd, new Vector2(146f, 198f), 7f, shaft.Shade(-0.1f)));

        canvas.Fill(gripShape, Cylinder(GripTop, GripEnd, 13f, grip));
        // The ridges reach 16 pixels to either side of the axis but the grip's radius is 13, so
        // the clip cuts them, and the wider end cap, flush with its edge.
        canvas.Clip = gripShape;
        for (int i = 1; i < 7; i++)
        {
            // Counting 1 to 6 over 7 spaces six ridges evenly and leaves both ends of the grip
            // free.
            Vector2 at = Vector2.Lerp(GripTop, GripEnd, i / 7f);
            // Swapping the axis's components and negating one gives the perpendicular: the axis
            // (-30, 62) becomes (62, 30), whose dot product with it is 0.
            Vector2 across = Vector2.Normalize(new Vector2(GripEnd.Y - GripTop.Y, GripTop.X - GripEnd.X)) * 16f;
            canvas.Fill(new Capsule(at - across, at + across + new Vector2(0f, 6f), 1.4f), Paints.Solid(grip.Shade(-0.35f)), 0.6f);
        }

        canvas.Fill(new Capsule(GripTop, GripTop + ((GripEnd - GripTop) * 0.12f), 14f), Paints.Solid(accent), 0.9f);
        // Must be cleared before DrawHead, whose first fill would otherwise be limited to the
        // grip.
        canvas.Clip = null;

        DrawHead(canvas, headShape, head, accent, look);
    }

    private static void DrawHead(Canvas canvas, RoundedRect shape, Rgba head, Rgba accent, Club look)
    {
        canvas.Fill(shape, Paints.Linear(new Vector2(0f, shape.Y), new Vector2(0f, shape.Y + shape.Height),
            new ColourStop(0f, head.Shade(0.45f)), new ColourStop(0.35f, head.Shade(0.1f)), new ColourStop(1f, head.Shade(-0.3f))));
        // Keeps the weave and the strips inside the head. The bottom strip has square corners,
        // which would stick out past the head's rounded ones.
        canvas.Clip = shape;
        if (look.Carbon)
        {
            canvas.Fill(shape, p =>
            {
                // Six-pixel cells form a checkerboard by the parity of column plus row: the point
                // (40, 190) lies in cell (6, 31), whose sum 37 is odd, so it is tinted black.
                int cx = (int)MathF.Floor(p.X / 6f);
                int cy = (int)MathF.Floor(p.Y / 6f);
                bool lit = ((cx + cy) & 1) == 0;
                return (lit ? Rgba.White : Rgba.Black).WithAlpha(0.09f);
            });
        }

        // The face: a lighter strip along the bottom, the part that strikes the ball.
        canvas.Fill(new RoundedRect(shape.X, shape.Y + shape.Height - 12f, shape.Width, 12f, 0f), Paints.Solid(head.Shade(-0.45f)), 0.6f);
        canvas.Fill(new RoundedRect(shape.X + 8f, shape.Y + 5f, shape.Width - 16f, 7f, 3.5f), Paints.Solid(Rgba.White), 0.35f, 2f);
        canvas.Clip = null;

        // A milled back cavity with a bevel, then the sight line and accent bands.
        float midX = shape.X + (shape.Width / 2f);
        var cavity = new RoundedRect(shape.X + 30f, shape.Y + 11f, shape.Width - 60f, 17f, 8f);
        // The same shape 1.5 pixels lower goes under the cavity, so just a thin light lip shows
        // along its lower edge.
        canvas.Fill(new Moved(cavity, new Vector2(0f, 1.5f)), Paints.Solid(head.Shade(0.5f)), 0.7f);
        canvas.Fill(cavity, Paints.Linear(new Vector2(0f, cavity.Y), new Vector2(0f, cavity.Y + cavity.Height), head.Shade(-0.4f), head.Shade(-0.15f)));
        canvas.Fill(new RoundedRect(midX - 3f, shape.Y + 8f, 6f, 22f, 3f), Paints.Solid(accent));
        canvas.Fill(new RoundedRect(shape.X + 10f, shape.Y + 16f, 14f, 7f, 3.5f), Paints.Solid(accent), 0.9f);
        canvas.Fill(new RoundedRect(shape.X + shape.Width - 24f, shape.Y + 16f, 14f, 7f, 3.5f), Paints.Solid(accent), 0.9f);

        if (look.Gem)
        {
            var gem = new Polygon(new(midX - 14f, shape.Y + 19f), new(midX, shape.Y + 7f), new(midX + 14f, shape.Y + 19f), new(midX, shape.Y + 33f));
            canvas.Fill(new Inflated(gem, 2.5f), Paints.Solid(accent));
            canvas.Fill(gem, Paints.Linear(new Vector2(midX - 14f, shape.Y + 7f), new Vector2(midX + 14f, shape.Y + 33f), Rgba.Hex("#F0D6FF"), Rgba.Hex("#8A3FE8")));
            canvas.Fill(new Polygon(new(midX - 14f, shape.Y + 19f), new(midX, shape.Y + 7f), new(midX, shape.Y + 19f)), Paints.Solid(Rgba.White), 0.5f);
            IconArt.Sparkle(canvas, new Vector2(midX + 20f, shape.Y + 4f), 9f);
            // This position is fixed on the grip instead of following the shape, so it has to be
            // changed by hand if the grip moves. It also relies on the clip being off.
            IconArt.Sparkle(canvas, new Vector2(196f, 60f), 10f);
        }
    }

    /// <summary>Shades a round bar lit from the upper left: bright stripe off-centre, dark edges.</summary>
    private static Paint Cylinder(Vector2 a, Vector2 b, float radius, Rgba colour)
    {
        Vector2 across = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        // The perpendicular may point to either side depending on the order of a and b. Turning it
        // to the left puts positive t, and with it the bright stop at 0.35, on the lit side of
        // each bar.
        if (across.X > 0f)
        {
            across = -across;
        }

        return p =>
        {
            // Signed distance from the axis in units of the radius: on the grip, 4.55 pixels
            // towards the light gives 4.55 / 13 = 0.35, the brightest stop. The clamp holds the
            // end colours beyond the edge.
            float t = Math.Clamp(Vector2.Dot(p - a, across) / radius, -1f, 1f);
            return Paints.Sample(
                [
                    new(-1f, colour.Shade(-0.4f)),
                    new(-0.2f, colour),
                    new(0.35f, colour.Shade(0.55f)),
                    new(0.7f, colour.Shade(0.1f)),
                    new(1f, colour.Shade(-0.25f)),
                ],
                t);
        };
    }
}
