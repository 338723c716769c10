/*
 * Draws the coin and gem icons and provides the star and sparkle shapes, which the putter pictures
 * use too. Both icons are built from back to front: a grown dark outline, shaded fills, then a
 * shine clipped to the shape. The clip is removed before the sparkles, because they reach past the
 * outline.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>The currency icons: a gold coin and a purple gem.</summary>
public static class IconArt
{
    public const int Size = 128;

    public static void WriteCoin(string path)
    {
        var canvas = new Canvas(Size, Size);
        var c = new Vector2(64f, 60f);
        const float R = 52f;
        // The same disc 7 pixels lower; the face covers all but a crescent at the bottom, which
        // reads as the coin's thickness.
        var edge = new Circle(c + new Vector2(0f, 7f), R);
        var face = new Circle(c, R);

        canvas.Fill(new Inflated(new Union(edge, face), 3f), Paints.Solid("#7A4A0C"));
        canvas.Fill(edge, Paints.Linear(new Vector2(0f, c.Y), new Vector2(0f, c.Y + R + 7f), Rgba.Hex("#C9821A"), Rgba.Hex("#A0600E")));
        canvas.Fill(face, Paints.Linear(new Vector2(0f, c.Y - R), new Vector2(0f, c.Y + R), Rgba.Hex("#FFE98A"), Rgba.Hex("#F0A21E")));

        // The raised rim lights the opposite way to the sunken field inside it.
        var field = new Circle(c, R - 10f);
        canvas.Fill(new Inflated(field, 1.5f), Paints.Solid("#C98114"));
        // The gradient spans the whole face although the field is 10 pixels smaller all round, so
        // the field shows about the 10% to 90% part of it.
        canvas.Fill(field, Paints.Linear(new Vector2(0f, c.Y - R), new Vector2(0f, c.Y + R), Rgba.Hex("#E8921A"), Rgba.Hex("#FFD24F")));

        Polygon star = Star(c + new Vector2(0f, 1f), 27f, 12f, 5);
        // A grown copy 3 pixels lower, painted before the star, gives it a raised edge.
        canvas.Fill(new Moved(new Inflated(star, 1.5f), new Vector2(0f, 3f)), Paints.Solid("#A8600C"), 0.9f);
        canvas.Fill(star, Paints.Linear(new Vector2(0f, c.Y - 27f), new Vector2(0f, c.Y + 27f), Rgba.Hex("#FFF8D2"), Rgba.Hex("#FFCB3D")));

        // A diagonal shine across the face.
        canvas.Clip = face;
        // The bar reaches 70 pixels to either side of the centre, more than the radius of 52, so
        // its rounded ends fall outside the clip and the shine runs from rim to rim.
        var shine = new Turned(new RoundedRect(c.X - 70f, c.Y - 40f, 140f, 14f, 7f), c, -0.75f);
        canvas.Fill(shine, Paints.Solid(Rgba.White), 0.35f, 2f);
        var thinShine = new Turned(new RoundedRect(c.X - 70f, c.Y - 18f, 140f, 5f, 2.5f), c, -0.75f);
        canvas.Fill(thinShine, Paints.Solid(Rgba.White), 0.3f, 1.5f);
        canvas.Clip = null;

        Sparkle(canvas, new Vector2(100f, 22f), 13f);
        Program.Save(canvas, path);
    }

    public static void WriteDiamond(string path)
    {
        var canvas = new Canvas(Size, Size);
        Vector2 t0 = new(40f, 28f), t1 = new(64f, 28f), t2 = new(88f, 28f);
        Vector2 g0 = new(16f, 52f), g1 = new(40f, 52f), g2 = new(64f, 52f), g3 = new(88f, 52f), g4 = new(112f, 52f);
        Vector2 tip = new(64f, 116f);

        // The point t1 lies on the straight line from t0 to t2, so the outline can leave it out.
        // The facets below share these corners and must together fill this shape.
        var outline = new Polygon(g0, t0, t2, g4, tip);
        canvas.Fill(new Moved(outline, new Vector2(0f, 5f)), Paints.Solid("#2A0A5C"), 0.25f, 6f);
        canvas.Fill(new Inflated(outline, 3.5f), Paints.Solid("#3A0F7A"));

        (Vector2[] Points, string Colour)[] facets =
        [
            ([g0, t0, g1], "#D9A8FF"),
            ([t0, g2, g1], "#B574FF"),
            ([t0, t1, g2], "#F1DDFF"),
            ([t1, t2, g2], "#C68CFF"),
            ([t2, g3, g2], "#9B4DF2"),
            ([t2, g4, g3], "#7A2FD6"),
            ([g0, g1, tip], "#A65CF5"),
            ([g1, g2, tip], "#7DF0FF"),
            ([g2, g3, tip], "#8A3FE8"),
            ([g3, g4, tip], "#5B1DB8"),
        ];
        foreach ((Vector2[] points, string colour) in facets)
        {
            // Grow each facet a hair so neighbours meet without a seam.
            Rgba top = Rgba.Hex(colour).Shade(0.12f);
            Rgba bottom = Rgba.Hex(colour).Shade(-0.08f);
            Box b = Box.Around(points);
            // The gradient runs over the facet's own height, so each one goes from lighter to
            // darker whatever its place in the gem.
            canvas.Fill(new Inflated(new Polygon(points), 0.6f), Paints.Linear(new Vector2(0f, b.MinY), new Vector2(0f, b.MaxY), top, bottom));
        }

        // Light edges between facets read as cut glass.
        Vector2[][] ridges = [[t0, g1], [t0, g2], [t1, g2], [t2, g2], [t2, g3], [g1, tip], [g2, tip], [g3, tip], [g0, g4]];
        foreach (Vector2[] r in ridges)
        {
            canvas.Fill(new Capsule(r[0], r[1], 0.9f), Paints.Solid(Rgba.White), 0.45f);
        }

        canvas.Clip = outline;
        var shine = new Turned(new RoundedRect(10f, 56f, 120f, 10f, 5f), new Vector2(64f, 64f), -0.9f);
        canvas.Fill(shine, Paints.Solid(Rgba.White), 0.3f, 2f);
        canvas.Clip = null;

        Sparkle(canvas, new Vector2(38f, 30f), 14f);
        Sparkle(canvas, new Vector2(100f, 80f), 8f);
        Program.Save(canvas, path);
    }

    /// <summary>A regular star, first point straight up.</summary>
    public static Polygon Star(Vector2 centre, float outer, float inner, int points)
    {
        var vertices = new Vector2[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            // Y grows downwards, so -π/2 points up. Even vertices lie on the outer radius and odd
            // ones on the inner: 5 points give ten vertices 36 degrees apart.
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            float r = i % 2 == 0 ? outer : inner;
            vertices[i] = centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        return new Polygon(vertices);
    }

    /// <summary>A four-point twinkle with a soft glow.</summary>
    public static void Sparkle(Canvas canvas, Vector2 at, float size)
    {
        // The glow ends inside the star's tips: for size 13 the radius is 7.15 and the ramp 7.8
        // wide, so it fades out 11.05 pixels from the centre.
        canvas.Fill(new Circle(at, size * 0.55f), Paints.Solid(Rgba.White), 0.35f, size * 0.6f);
        canvas.Fill(Star(at, size, size * 0.18f, 4), Paints.Solid(Rgba.White));
    }
}
