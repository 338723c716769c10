/*
 * Draws twelve badge pictures and saves them as numbered files in an avatars folder. WriteAll
 * takes each background and character from a table, and DrawBadge paints the ring and disc, calls
 * the character method, then adds the gloss. Characters are built in painter's order, later fills
 * covering earlier ones, mostly from shared parts such as Body, HeadShape and Eyes. Facial
 * features are placed in head radii through At, while clothing and larger pieces often use pixels.
 * The canvas's Clip is the shared state: DrawBadge sets it to the inner disc, and a method that
 * narrows it must put that disc back before going on.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>Twelve round player badges: golfers, animal friends and a robot caddie, each on its own colour.</summary>
public static class AvatarArt
{
    /// <summary>
    /// Side of the square picture in pixels. The drawing code uses literal coordinates around (128,
    /// 128), so changing this alone moves the canvas edge and does not scale the art.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Centre of the head, 6 pixels above the badge centre to leave room for the shoulders. Moving
    /// it shifts what is placed relative to it, but not the torso's fixed heights.
    /// </summary>
    private static readonly Vector2 Head = new(128f, 122f);
    private const float HeadRadius = 56f;
    private static readonly Rgba Ink = Rgba.Hex("#2B1D1A");

    /// <summary>
    /// Position in the table decides the file number: CapKid at index 0 becomes avatar_01.png and
    /// ShadesGolfer avatar_12.png. Inserting or reordering rows renumbers the pictures after them.
    /// </summary>
    private static readonly (string Background, Action<Canvas> Character)[] Avatars =
    [
        ("#FF7B7B", CapKid),
        ("#2CCFA0", VisorGirl),
        ("#FFCF33", Grandpa),
        ("#FF9F43", CurlyGirl),
        ("#6BCB5A", Bear),
        ("#7C8CFF", Cat),
        ("#F77FB4", Frog),
        ("#3FA7F5", Penguin),
        ("#C77DFF", Fox),
        ("#5C6BC0", Robot),
        ("#7ED6DF", Bunny),
        ("#E94F37", ShadesGolfer),
    ];

    public static void WriteAll(string picturesDir)
    {
        string dir = Path.Combine(picturesDir, "avatars");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < Avatars.Length; i++)
        {
            // A new canvas for each badge, so no paint or clip carries over to the next.
            var canvas = new Canvas(Size, Size);
            DrawBadge(canvas, Rgba.Hex(Avatars[i].Background), Avatars[i].Character);
            Program.Save(canvas, Path.Combine(dir, $"avatar_{i + 1:00}.png"));
        }
    }

    private static void DrawBadge(Canvas canvas, Rgba background, Action<Canvas> character)
    {
        var centre = new Vector2(128f, 128f);
        var inner = new Circle(centre, 112f);
        // Discs are stacked from large to small, each leaving a band of the one below: radius 127
        // to 124 is the dark outline, 124 to 114 the pale ring, 114 to 112 a dark rim, and inside
        // that the coloured disc.
        canvas.Fill(new Circle(centre, 127f), Paints.Solid(background.Shade(-0.45f)));
        canvas.Fill(new Circle(centre, 124f), Paints.Linear(new Vector2(0f, 4f), new Vector2(0f, 252f), Rgba.White, Rgba.Hex("#DDE6F0")));
        canvas.Fill(new Inflated(inner, 2f), Paints.Solid(background.Shade(-0.3f)));
        canvas.Fill(inner, Paints.Radial(new Vector2(110f, 95f), 150f,
            new ColourStop(0f, background.Shade(0.35f)), new ColourStop(1f, background.Shade(-0.08f))));

        // Holds the rays and the character inside the disc. Body relies on it, since its torso
        // runs far below the badge.
        canvas.Clip = inner;
        // Stepping by 2 fills every other one of twelve 30-degree sectors, which gives six rays: i
        // = 2 covers 60 to 90 degrees.
        for (int i = 0; i < 12; i += 2)
        {
            float a0 = i * MathF.Tau / 12f;
            float a1 = (i + 1) * MathF.Tau / 12f;
            // A wedge is a triangle with a straight outer edge. With corners at 160 that edge
            // comes no nearer the centre than 160 * cos(15°), about 154, so the clip at 112 cuts
            // it off and the ray ends in a curve.
            var wedge = new Polygon(centre, centre + (160f * Direction(a0)), centre + (160f * Direction(a1)));
            canvas.Fill(wedge, Paints.Solid(Rgba.White), 0.08f);
        }

        character(canvas);
        // The gloss lies at radius 118, on the ring outside the disc, so it would be cut away if
        // the clip were still set.
        canvas.Clip = null;

        // A gloss arc along the top of the ring.
        canvas.Fill(new Arc(centre, 118f, -2.6f, -1.9f, 2.5f), Paints.Solid(Rgba.White), 0.7f);
    }

    /// <summary>
    /// Unit vector for an angle in radians. As y grows downwards here, 0 points right, a quarter
    /// turn points down and negative angles lie in the upper half.
    /// </summary>
    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// Turns an offset in head radii into canvas pixels, with negative dy above the head's centre.
    /// At(0.5, -0.5) is (128 + 28, 122 - 28) = (156, 94).
    /// </summary>
    private static Vector2 At(float dx, float dy) => Head + new Vector2(dx * HeadRadius, dy * HeadRadius);

    // ---- Shared parts -------------------------------------------------------------------------

    private static void Body(Canvas canvas, Rgba shirt, Rgba skin, bool collar = true)
    {
        // The neck spans y 152 to 202. The torso, whose top is at 184, covers its lower end, and a
        // head drawn later, with its bottom at 178, covers the upper end. Call Body before the
        // head for that reason.
        canvas.Fill(new RoundedRect(Head.X - 16f, Head.Y + 30f, 32f, 50f, 10f), Paints.Solid(skin.Shade(-0.12f)));
        // Centred at y 268, below the canvas, so that only the shoulders show.
        var torso = new Ellipse(Head.X, 268f, 98f, 84f);
        canvas.Fill(torso, Paints.Linear(new Vector2(0f, 190f), new Vector2(0f, 260f), shirt.Shade(0.1f), shirt.Shade(-0.12f)));
        if (collar)
        {
            // Two mirrored flaps that meet at (128, 200). Characters with their own neckwear pass
            // collar: false.
            canvas.Fill(new Polygon(new(Head.X - 30f, 188f), new(Head.X, 200f), new(Head.X - 6f, 218f), new(Head.X - 34f, 204f)), Paints.Solid(Rgba.White));
            canvas.Fill(new Polygon(new(Head.X + 30f, 188f), new(Head.X, 200f), new(Head.X + 6f, 218f), new(Head.X + 34f, 204f)), Paints.Solid(Rgba.White));
        }
    }

    private static void HeadShape(Canvas canvas, Rgba skin, bool ears = true)
    {
        if (ears)
        {
            // Ears go under the head: their centres sit 0.98 radii out, so the head circle hides
            // the inner half and about 12 pixels stick out on each side.
            foreach (float side in (float[])[-1f, 1f])
            {
                canvas.Fill(new Circle(At(side * 0.98f, 0.08f), 13f), Paints.Solid(skin.Shade(-0.06f)));
                canvas.Fill(new Circle(At(side * 0.98f, 0.08f), 6f), Paints.Solid(skin.Shade(-0.18f)));
            }
        }

        // The light centre is up and to the left of the head's own, which makes the flat circle
        // look round.
        canvas.Fill(new Circle(Head, HeadRadius), Paints.Radial(At(-0.3f, -0.4f), HeadRadius * 1.6f,
            new ColourStop(0f, skin.Shade(0.15f)), new ColourStop(1f, skin.Shade(-0.1f))));
    }

    /// <summary>
    /// spread and y are in head radii, while size scales the pixel dimensions of the eye and its
    /// highlight together.
    /// </summary>
    private static void Eyes(Canvas canvas, float spread = 0.36f, float y = 0.02f, float size = 1f)
    {
        foreach (float side in (float[])[-1f, 1f])
        {
            Vector2 eye = At(side * spread, y);
            canvas.Fill(new Ellipse(eye, 6.5f * size, 8.5f * size), Paints.Solid(Ink));
            // The highlight's offset is not multiplied by side, so both eyes catch the light at
            // their upper right instead of mirroring each other.
            canvas.Fill(new Circle(eye + (new Vector2(2f, -3f) * size), 2.4f * size), Paints.Solid(Rgba.White));
        }
    }

    private static void Cheeks(Canvas canvas, float spread = 0.55f, float y = 0.3f)
    {
        foreach (float side in (float[])[-1f, 1f])
        {
            canvas.Fill(new Ellipse(At(side * spread, y), 10f, 6f), Paints.Solid("#FF6F91"), 0.45f, 3f);
        }
    }

    private static void Smile(Canvas canvas, float y = 0.22f, float width = 0.3f)
    {
        // The arc runs through the bottom of its circle, from 0.55 to π - 0.55, so the corners
        // turn up. Here width is the circle's radius: 0.3 gives 16.8 pixels, and the lowest point
        // lies at y + width.
        canvas.Fill(new Arc(At(0f, y), width * HeadRadius, 0.55f, MathF.PI - 0.55f, 2.6f), Paints.Solid(Ink));
    }

    private static void OpenSmile(Canvas canvas, float y = 0.28f, float width = 0.28f)
    {
        // The rectangle starts at the circle's centre line and removes the upper half, leaving a
        // half disc with a flat top at y.
        var mouth = new Intersection(new Circle(At(0f, y), width * HeadRadius), new RoundedRect(Head.X - 40f, At(0f, y).Y, 80f, 40f, 0f));
        canvas.Fill(new Inflated(mouth, 2f), Paints.Solid(Ink));
        canvas.Fill(mouth, Paints.Solid("#B3263A"));
        // The tongue is a circle that hangs past the lower lip, so it is clipped to the mouth.
        canvas.Clip = mouth;
        canvas.Fill(new Circle(At(0f, y + (width * 0.95f)), width * HeadRadius * 0.6f), Paints.Solid("#FF7A8A"));
        // Restores DrawBadge's inner disc by value rather than the clip that was set on entry. The
        // circle must match the one there, and a caller with a narrower clip has to set it again.
        canvas.Clip = new Circle(new Vector2(128f, 128f), 112f);
    }

    /// <summary>
    /// brimSide is 1 for a brim to the right or -1 for the left; the round emblem goes to the
    /// opposite side.
    /// </summary>
    private static void Cap(Canvas canvas, Rgba colour, float brimSide = 1f)
    {
        // The rectangle's lower edge at Head.Y - 28 cuts the circle, so the cap ends in a straight
        // line at y 94. The circle is 2% wider than the head so that no skin shows around it.
        var dome = new Intersection(new Circle(At(0f, -0.2f), HeadRadius * 1.02f), new RoundedRect(Head.X - 80f, Head.Y - 100f, 160f, 72f, 0f));
        canvas.Fill(dome, Paints.Linear(new Vector2(0f, Head.Y - 80f), new Vector2(0f, Head.Y - 28f), colour.Shade(0.15f), colour.Shade(-0.1f)));
        canvas.Fill(new Capsule(At(0f, -1.18f), At(0f, -0.55f), 1.6f), Paints.Solid(colour.Shade(-0.25f)), 0.6f);
        canvas.Fill(new Circle(At(0f, -1.2f), 5f), Paints.Solid(colour.Shade(-0.2f)));
        canvas.Fill(new Ellipse(At(brimSide * 0.55f, -0.5f), 48f, 11f), Paints.Solid(colour.Shade(-0.22f)));
        // A slightly smaller, lighter ellipse about 2 pixels higher leaves the dark one visible
        // below as the brim's underside.
        canvas.Fill(new Ellipse(At(brimSide * 0.55f, -0.54f), 46f, 8f), Paints.Solid(colour.Shade(0.05f)));
        canvas.Fill(new Circle(At(-brimSide * 0.3f, -0.85f), 9f), Paints.Solid(Rgba.White));
        canvas.Fill(new Circle(At(-brimSide * 0.3f, -0.85f), 4f), Paints.Solid(colour));
    }

    // ---- Characters ---------------------------------------------------------------------------

    private static void CapKid(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#FFD7B5");
        Body(canvas, Rgba.Hex("#2F6FE0"), skin);
        HeadShape(canvas, skin);
        // Hair tufts at the temples, reaching from about y 88 to 116. The cap drawn next ends at
        // 94 there, so their lower parts stay visible beneath it.
        canvas.Fill(new Circle(At(-0.85f, -0.35f), 14f), Paints.Solid("#7A4A25"));
        canvas.Fill(new Circle(At(0.85f, -0.35f), 14f), Paints.Solid("#7A4A25"));
        Cap(canvas, Rgba.Hex("#E8333A"));
        Eyes(canvas);
        Cheeks(canvas);
        OpenSmile(canvas);
    }

    private static void VisorGirl(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#E9B98A");
        Rgba hair = Rgba.Hex("#5A3220");
        Body(canvas, Rgba.Hex("#FF5C9A"), skin);
        // The side bunch is painted before the head, which hides its inner part and makes it seem
        // to hang behind.
        canvas.Fill(new SmoothUnion(6f, new Ellipse(At(1.05f, -0.3f), 20f, 30f), new Circle(At(1.1f, 0.25f), 16f)), Paints.Solid(hair));
        HeadShape(canvas, skin, ears: false);
        // The fringe is the overlap of a wide ellipse with a circle 3 pixels larger than the head,
        // so it follows the skull and covers the skin's edge.
        var fringe = new Intersection(new Circle(At(0f, -0.05f), HeadRadius + 3f), new Ellipse(At(0.05f, -0.95f), 72f, 42f));
        canvas.Fill(fringe, Paints.Solid(hair));
        canvas.Fill(new RoundedRect(Head.X - 58f, Head.Y - 42f, 116f, 14f, 7f), Paints.Solid(Rgba.White));
        canvas.Fill(new Ellipse(At(0f, -0.6f), 58f, 12f), Paints.Solid("#14A884"));
        canvas.Fill(new Ellipse(At(0f, -0.64f), 54f, 8f), Paints.Solid("#2ED3A6"));
        Eyes(canvas, y: 0.05f);
        Cheeks(canvas);
        Smile(canvas, 0.25f, 0.26f);
    }

    private static void Grandpa(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#FFD2B0");
        // The plain collar is left out because an open white one and a bow tie follow.
        Body(canvas, Rgba.Hex("#2E9E55"), skin, collar: false);
        canvas.Fill(new Polygon(new(Head.X - 26f, 190f), new(Head.X, 214f), new(Head.X + 26f, 190f)), Paints.Solid(Rgba.White));
        canvas.Fill(new Polygon(new(Head.X - 14f, 206f), new(Head.X, 200f), new(Head.X + 14f, 206f), new(Head.X + 14f, 218f), new(Head.X, 212f), new(Head.X - 14f, 218f)), Paints.Solid("#D6336C"));
        HeadShape(canvas, skin);
        foreach (float side in (float[])[-1f, 1f])
        {
            canvas.Fill(new SmoothUnion(5f, new Circle(At(side * 0.88f, -0.3f), 14f), new Circle(At(side * 0.7f, -0.62f), 12f)), Paints.Solid("#F1F3F5"));
        }

        canvas.Fill(new Ellipse(At(-0.28f, -0.6f), 16f, 6f), Paints.Solid(Rgba.White), 0.5f, 3f);
        Eyes(canvas, y: 0.0f, size: 0.8f);
        foreach (float side in (float[])[-1f, 1f])
        {
            // Rims are rings 3.5 pixels thick, made by taking a circle of 11.5 from one of 15.
            // Their offset 0.36 and height 0 have to match the Eyes call above, or the eyes leave
            // the middle of the glasses.
            canvas.Fill(new Difference(new Circle(At(side * 0.36f, 0f), 15f), new Circle(At(side * 0.36f, 0f), 11.5f)), Paints.Solid("#3B2F6B"));
        }

        // The bridge ends at 6.7 pixels from the middle, within the rims that start at 5.2, so no
        // gap shows.
        canvas.Fill(new Capsule(At(-0.12f, -0.02f), At(0.12f, -0.02f), 1.8f), Paints.Solid("#3B2F6B"));
        Cheeks(canvas, 0.6f, 0.28f);
        Smile(canvas, 0.3f, 0.2f);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The moustache covers the corners of the smile just drawn and leaves only its lowest
            // part in view. The nose comes last, to lie over the join.
            canvas.Fill(new Ellipse(At(side * 0.17f, 0.34f), 13f, 7f), Paints.Solid("#F1F3F5"));
        }

        canvas.Fill(new Ellipse(At(0f, 0.18f), 6f, 5f), Paints.Solid(skin.Shade(-0.15f)));
    }

    private static void CurlyGirl(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#8D5A3B");
        Rgba hair = Rgba.Hex("#2A1A14");
        Body(canvas, Rgba.Hex("#8E44EC"), skin);
        var puffs = new List<IShape>();
        for (int i = 0; i < 11; i++)
        {
            // Eleven puffs run over the top of the head from left (π) to right (2π), 18 degrees
            // apart. That is about 20 pixels at radius 64, less than the puff radius of 24, so
            // neighbours overlap and merge.
            float angle = MathF.PI + (i * MathF.PI / 10f);
            puffs.Add(new Circle(Head + (new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.95f) * 64f) + new Vector2(0f, 6f), 24f));
        }

        // Fills the space inside the row of puffs, so that the hair is one mass behind the head.
        puffs.Add(new Circle(At(0f, -0.2f), 62f));
        canvas.Fill(new SmoothUnion(8f, [.. puffs]), Paints.Solid(hair));
        HeadShape(canvas, skin, ears: false);
        canvas.Fill(new Intersection(new Circle(Head, HeadRadius + 1f), new Ellipse(At(0f, -1.05f), 70f, 38f)), Paints.Solid(hair));
        // The hairband's ends, -2.75 and -0.39, are equally far from straight up (-π/2), so it
        // sits level. It is painted over the hairline.
        canvas.Fill(new Arc(Head, HeadRadius - 6f, -2.75f, -0.39f, 5f), Paints.Solid("#FFD43B"));
        Eyes(canvas, y: 0.05f);
        Cheeks(canvas);
        OpenSmile(canvas, 0.3f, 0.25f);
    }

    private static void Bear(Canvas canvas)
    {
        Rgba fur = Rgba.Hex("#A8683C");
        Body(canvas, Rgba.Hex("#FFC83D"), fur);
        // Ears first, so that the head covers their lower inner edges.
        foreach (float side in (float[])[-1f, 1f])
        {
            canvas.Fill(new Circle(At(side * 0.72f, -0.72f), 20f), Paints.Solid(fur.Shade(-0.08f)));
            canvas.Fill(new Circle(At(side * 0.72f, -0.72f), 10f), Paints.Solid("#E8B48A"));
        }

        HeadShape(canvas, fur, ears: false);
        canvas.Fill(new Ellipse(At(0f, 0.35f), 28f, 21f), Paints.Solid("#F2CFA6"));
        canvas.Fill(new Ellipse(At(0f, 0.2f), 9f, 6.5f), Paints.Solid(Ink));
        canvas.Fill(new Circle(At(-0.04f, 0.16f), 2f), Paints.Solid(Rgba.White), 0.8f);
        canvas.Fill(new Capsule(At(0f, 0.25f), At(0f, 0.38f), 1.8f), Paints.Solid(Ink));
        // Two small arcs form the muzzle's mouth. Their centres are 5.6 pixels either side of the
        // middle with radius 5.5, so they meet under the nose line. The second's angles mirror the
        // first's: 0.2 to π - 0.4 becomes 0.4 to π - 0.2.
        canvas.Fill(new Arc(At(-0.1f, 0.36f), 5.5f, 0.2f, MathF.PI - 0.4f, 1.8f), Paints.Solid(Ink));
        canvas.Fill(new Arc(At(0.1f, 0.36f), 5.5f, 0.4f, MathF.PI - 0.2f, 1.8f), Paints.Solid(Ink));
        Eyes(canvas, 0.38f, -0.1f, 0.9f);
        Cheeks(canvas, 0.62f, 0.22f);
        // A 12-pixel slice through a circle, so the band's ends follow the curve of the head
        // instead of being square.
        var visor = new Intersection(new Circle(At(0f, -0.35f), HeadRadius + 2f), new RoundedRect(Head.X - 80f, Head.Y - 50f, 160f, 12f, 0f));
        canvas.Fill(visor, Paints.Solid("#2B8A3E"));
        canvas.Fill(new Ellipse(At(0f, -0.72f), 44f, 7f), Paints.Solid("#37B24D"));
    }

    private static void Cat(Canvas canvas)
    {
        Rgba fur = Rgba.Hex("#FF9A3C");
        Body(canvas, Rgba.Hex("#20C997"), fur);
        foreach (float side in (float[])[-1f, 1f])
        {
            // Multiplying each x by side mirrors the triangle for the other ear. Inflated adds a
            // margin around it, and the pink inside is a smaller triangle on top.
            var ear = new Polygon(At(side * 0.95f, -0.2f), At(side * 0.8f, -1.15f), At(side * 0.2f, -0.75f));
            canvas.Fill(new Inflated(ear, 4f), Paints.Solid(fur.Shade(-0.05f)));
            var inside = new Polygon(At(side * 0.8f, -0.35f), At(side * 0.74f, -0.95f), At(side * 0.38f, -0.7f));
            canvas.Fill(new Inflated(inside, 2f), Paints.Solid("#FFB3C6"));
        }

        HeadShape(canvas, fur, ears: false);
        for (int i = -1; i <= 1; i++)
        {
            // Three forehead stripes that draw together slightly downwards, from 0.2 to 0.16 radii
            // off the middle.
            canvas.Fill(new Capsule(At(i * 0.2f, -0.9f), At(i * 0.16f, -0.62f), 3.5f), Paints.Solid(fur.Shade(-0.25f)));
        }

        canvas.Fill(new SmoothUnion(4f, new Circle(At(-0.17f, 0.35f), 15f), new Circle(At(0.17f, 0.35f), 15f)), Paints.Solid("#FFF4E6"));
        canvas.Fill(new Inflated(new Polygon(At(-0.1f, 0.17f), At(0.1f, 0.17f), At(0f, 0.27f)), 2f), Paints.Solid("#FF6B8B"));
        canvas.Fill(new Arc(At(-0.1f, 0.32f), 5.5f, 0.2f, MathF.PI - 0.4f, 1.8f), Paints.Solid(Ink));
        canvas.Fill(new Arc(At(0.1f, 0.32f), 5.5f, 0.4f, MathF.PI - 0.2f, 1.8f), Paints.Solid(Ink));
        foreach (float side in (float[])[-1f, 1f])
        {
            // The upper whisker rises outwards and the lower one falls, so each pair fans out.
            canvas.Fill(new Capsule(At(side * 0.45f, 0.3f), At(side * 0.95f, 0.22f), 1.3f), Paints.Solid(Ink), 0.7f);
            canvas.Fill(new Capsule(At(side * 0.45f, 0.38f), At(side * 0.95f, 0.42f), 1.3f), Paints.Solid(Ink), 0.7f);
        }

        Eyes(canvas, 0.36f, -0.05f, 1.05f);
        Cheeks(canvas, 0.6f, 0.2f);
    }

    private static void Frog(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#74D13E");
        Body(canvas, Rgba.Hex("#FFE066"), skin);
        foreach (float side in (float[])[-1f, 1f])
        {
            // Bumps for the eyes, drawn before the head so that it covers their lower parts. The
            // eyeballs below use the same position, 0.48 and -0.62, and both must be changed
            // together.
            canvas.Fill(new Circle(At(side * 0.48f, -0.62f), 25f), Paints.Solid(skin.Shade(0.05f)));
        }

        // A wide ellipse replaces HeadShape, with the same style of shading; it reaches 66 pixels
        // to each side, where the round head has 56.
        canvas.Fill(new Ellipse(Head + new Vector2(0f, 6f), 66f, 50f), Paints.Radial(At(-0.3f, -0.3f), 100f,
            new ColourStop(0f, skin.Shade(0.15f)), new ColourStop(1f, skin.Shade(-0.1f))));
        foreach (float side in (float[])[-1f, 1f])
        {
            Vector2 eye = At(side * 0.48f, -0.62f);
            canvas.Fill(new Circle(eye, 17f), Paints.Solid(Rgba.White));
            // The pupil moves 2 pixels outwards on each side, but the highlight is always 3 pixels
            // to the right of the pupil, so the light comes from one direction.
            canvas.Fill(new Circle(eye + new Vector2(side * 2f, 3f), 9f), Paints.Solid(Ink));
            canvas.Fill(new Circle(eye + new Vector2((side * 2f) + 3f, 0f), 3f), Paints.Solid(Rgba.White));
        }

        canvas.Fill(new Arc(At(0f, -0.1f), 44f, 0.45f, MathF.PI - 0.45f, 3f), Paints.Solid("#2B6A14"));
        canvas.Fill(new Circle(At(-0.1f, 0.05f), 2.5f), Paints.Solid("#2B6A14"));
        canvas.Fill(new Circle(At(0.1f, 0.05f), 2.5f), Paints.Solid("#2B6A14"));
        Cheeks(canvas, 0.72f, 0.32f);
    }

    private static void Penguin(Canvas canvas)
    {
        Rgba feathers = Rgba.Hex("#27344F");
        // Feathers serve as both shirt and skin, so neck and torso read as one dark body; the
        // white belly is then laid over it.
        Body(canvas, feathers, feathers, collar: false);
        canvas.Fill(new Ellipse(Head.X, 262f, 56f, 70f), Paints.Solid(Rgba.White));
        canvas.Fill(new RoundedRect(Head.X - 70f, 180f, 140f, 18f, 9f), Paints.Solid("#E8333A"));
        // The scarf's loose end, turned a quarter of a radian about a point near its top so that
        // it stays attached to the band.
        canvas.Fill(new Turned(new RoundedRect(Head.X + 16f, 188f, 20f, 34f, 8f), new Vector2(Head.X + 26f, 190f), -0.25f), Paints.Solid("#C92A2A"));
        HeadShape(canvas, feathers, ears: false);
        // Two circles around the eyes and an ellipse at the chin are blended into one pale face
        // patch, leaving a dark dip between the brows.
        var face = new SmoothUnion(8f, new Circle(At(-0.3f, 0.08f), 30f), new Circle(At(0.3f, 0.08f), 30f), new Ellipse(At(0f, 0.45f), 34f, 20f));
        canvas.Fill(face, Paints.Solid("#FFFDF8"));
        Eyes(canvas, 0.3f, 0f);
        canvas.Fill(new Inflated(new Polygon(At(-0.16f, 0.22f), At(0.16f, 0.22f), At(0f, 0.44f)), 3f), Paints.Solid("#FF9F1C"));
        Cheeks(canvas, 0.55f, 0.3f);
    }

    private static void Fox(Canvas canvas)
    {
        Rgba fur = Rgba.Hex("#F76B1C");
        Body(canvas, Rgba.Hex("#2B2D42"), fur);
        foreach (float side in (float[])[-1f, 1f])
        {
            var ear = new Polygon(At(side * 1.0f, -0.1f), At(side * 0.9f, -1.3f), At(side * 0.15f, -0.8f));
            canvas.Fill(new Inflated(ear, 4f), Paints.Solid(fur.Shade(-0.1f)));
            canvas.Fill(new Inflated(new Polygon(At(side * 0.82f, -0.35f), At(side * 0.8f, -1.05f), At(side * 0.4f, -0.78f)), 2f), Paints.Solid("#2B1D1A"));
        }

        HeadShape(canvas, fur, ears: false);
        var muzzle = new SmoothUnion(10f, new Ellipse(At(-0.42f, 0.35f), 34f, 26f), new Ellipse(At(0.42f, 0.35f), 34f, 26f), new Ellipse(At(0f, 0.5f), 26f, 18f));
        // The cheek ellipses reach 23.5 + 34 = 57.5 pixels from the middle, past the head's radius
        // of 56, so they are clipped to it. Setting Clip replaces the badge's disc, which is why
        // that disc is part of the intersection.
        canvas.Clip = new Intersection(new Circle(Head, HeadRadius), new Circle(new Vector2(128f, 128f), 112f));
        canvas.Fill(muzzle, Paints.Solid("#FFF4E6"));
        // Back to the badge's disc, or the features that follow would be cut to the head as well.
        canvas.Clip = new Circle(new Vector2(128f, 128f), 112f);
        canvas.Fill(new Ellipse(At(0f, 0.24f), 9f, 7f), Paints.Solid(Ink));
        Smile(canvas, 0.3f, 0.18f);
        // Eyes are drawn here instead of through Eyes, because each also gets a brow placed
        // relative to it. The brow's inner end is the higher one, 16 pixels above the eye against
        // 13.
        foreach (float side in (float[])[-1f, 1f])
        {
            Vector2 eye = At(side * 0.36f, -0.05f);
            canvas.Fill(new Ellipse(eye, 7f, 9f), Paints.Solid(Ink));
            canvas.Fill(new Circle(eye + new Vector2(2f, -3f), 2.4f), Paints.Solid(Rgba.White));
            canvas.Fill(new Capsule(eye + new Vector2(-side * 4f, -16f), eye + new Vector2(side * 9f, -13f), 2f), Paints.Solid(fur.Shade(-0.35f)));
        }

        Cheeks(canvas, 0.62f, 0.2f);
    }

    private static void Robot(Canvas canvas)
    {
        Rgba metal = Rgba.Hex("#CED4DA");
        Body(canvas, Rgba.Hex("#FFB703"), metal, collar: false);
        // The antenna's rod goes down to y 72 and the head starts at 68, so the head, drawn later,
        // hides its foot.
        canvas.Fill(new Capsule(At(0f, -1.3f), At(0f, -0.9f), 3f), Paints.Solid(metal.Shade(-0.3f)));
        canvas.Fill(new Circle(At(0f, -1.38f), 9f), Paints.Radial(At(-0.05f, -1.45f), 14f, new ColourStop(0f, Rgba.Hex("#FFE066")), new ColourStop(1f, Rgba.Hex("#F03E3E"))));
        foreach (float side in (float[])[-1f, 1f])
        {
            // Side plates reach from 53 to 71 pixels off the middle. The head and its outline
            // cover the first 8, so 10 remain visible.
            canvas.Fill(new RoundedRect(Head.X + (side * 62f) - 9f, Head.Y - 16f, 18f, 34f, 6f), Paints.Solid(metal.Shade(-0.25f)));
        }

        var head = new RoundedRect(Head.X - 58f, Head.Y - 54f, 116f, 104f, 26f);
        canvas.Fill(new Inflated(head, 3f), Paints.Solid(metal.Shade(-0.45f)));
        canvas.Fill(head, Paints.Linear(new Vector2(0f, Head.Y - 54f), new Vector2(0f, Head.Y + 50f), metal.Shade(0.3f), metal.Shade(-0.12f)));
        var screen = new RoundedRect(Head.X - 44f, Head.Y - 34f, 88f, 60f, 16f);
        canvas.Fill(screen, Paints.Linear(new Vector2(0f, Head.Y - 34f), new Vector2(0f, Head.Y + 26f), Rgba.Hex("#1B2A4A"), Rgba.Hex("#0B1426")));
        foreach (float side in (float[])[-1f, 1f])
        {
            // A larger, fainter ellipse under each bright eye makes it look lit.
            canvas.Fill(new Ellipse(At(side * 0.34f, -0.15f), 9f, 11f), Paints.Solid("#4DD4FF"), 0.5f, 6f);
            canvas.Fill(new Ellipse(At(side * 0.34f, -0.15f), 7f, 9f), Paints.Solid("#7FE7FF"));
        }

        canvas.Fill(new Arc(At(0f, 0.02f), 16f, 0.5f, MathF.PI - 0.5f, 2.6f), Paints.Solid("#7FE7FF"));
        canvas.Fill(new RoundedRect(Head.X - 40f, Head.Y - 48f, 30f, 8f, 4f), Paints.Solid(Rgba.White), 0.5f);
        Cheeks(canvas, 0.62f, 0.45f);
    }

    private static void Bunny(Canvas canvas)
    {
        Rgba fur = Rgba.Hex("#FDFDFD");
        Body(canvas, Rgba.Hex("#FF6B9E"), fur);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The ear turns about its base by opposite angles left and right. The pink inside
            // further down repeats the same pivot and angle and has to keep them to stay centred
            // in the ear.
            var ear = new Turned(new Ellipse(At(side * 0.42f, -1.25f), 17f, 46f), At(side * 0.42f, -0.8f), side * 0.18f);
            canvas.Fill(new Inflated(ear, 2f), Paints.Solid(Rgba.Hex("#D8DEE9")));
            canvas.Fill(ear, Paints.Solid(fur));
            canvas.Fill(new Turned(new Ellipse(At(side * 0.42f, -1.22f), 8f, 34f), At(side * 0.42f, -0.8f), side * 0.18f), Paints.Solid("#FFB3C6"));
        }

        // The fur is almost white, so a grey shape 2 pixels larger goes under the head, as under
        // the ears, to give it an outline.
        canvas.Fill(new Inflated(new Circle(Head, HeadRadius), 2f), Paints.Solid(Rgba.Hex("#D8DEE9")));
        HeadShape(canvas, fur, ears: false);
        Eyes(canvas, 0.36f, -0.02f, 1.1f);
        canvas.Fill(new Inflated(new Polygon(At(-0.09f, 0.18f), At(0.09f, 0.18f), At(0f, 0.27f)), 2f), Paints.Solid("#FF6B8B"));
        canvas.Fill(new Arc(At(-0.09f, 0.31f), 5.5f, 0.2f, MathF.PI - 0.4f, 1.8f), Paints.Solid(Ink));
        canvas.Fill(new Arc(At(0.09f, 0.31f), 5.5f, 0.4f, MathF.PI - 0.2f, 1.8f), Paints.Solid(Ink));
        // Two teeth, 8 pixels wide with a 2-pixel gap about the middle, drawn after the mouth so
        // that they cover the bottoms of its arcs.
        canvas.Fill(new RoundedRect(Head.X - 9f, At(0f, 0.38f).Y, 8f, 10f, 2f), Paints.Solid(Rgba.White));
        canvas.Fill(new RoundedRect(Head.X + 1f, At(0f, 0.38f).Y, 8f, 10f, 2f), Paints.Solid(Rgba.White));
        Cheeks(canvas, 0.58f, 0.24f);
    }

    private static void ShadesGolfer(Canvas canvas)
    {
        Rgba skin = Rgba.Hex("#C68642");
        Body(canvas, Rgba.Hex("#FFFFFF"), skin);
        // No Eyes call follows, since the sunglasses would hide them.
        HeadShape(canvas, skin);
        // A bucket hat with a band.
        var crown = new Intersection(new Circle(At(0f, -0.35f), HeadRadius * 0.95f), new RoundedRect(Head.X - 70f, Head.Y - 100f, 140f, 62f, 0f));
        // The brim is painted before the crown, so the crown stands in front of its back half. The
        // band then covers the crown's lower edge at y 84 only from above, lying at 72 to 82.
        canvas.Fill(new Ellipse(At(0f, -0.62f), 76f, 17f), Paints.Solid("#1D6F42"));
        canvas.Fill(crown, Paints.Linear(new Vector2(0f, Head.Y - 90f), new Vector2(0f, Head.Y - 38f), Rgba.Hex("#40C057"), Rgba.Hex("#2B8A3E")));
        canvas.Fill(new RoundedRect(Head.X - 52f, Head.Y - 50f, 104f, 10f, 3f), Paints.Solid("#FFD43B"));
        // Sunglasses.
        foreach (float side in (float[])[-1f, 1f])
        {
            // RoundedRect takes the left edge, so the mirrored lens needs its own number: the
            // right one spans 6 to 40 and the left one -40 to -6. The 12-pixel gap is closed by
            // the bridge drawn after the loop.
            var lens = new RoundedRect(Head.X + (side > 0 ? 6f : -40f), Head.Y - 10f, 34f, 22f, 9f);
            canvas.Fill(new Inflated(lens, 2.5f), Paints.Solid(Ink));
            canvas.Fill(lens, Paints.Linear(new Vector2(0f, Head.Y - 10f), new Vector2(0f, Head.Y + 12f), Rgba.Hex("#364FC7"), Rgba.Hex("#0B1426")));
            canvas.Fill(new Capsule(new Vector2(Head.X + (side * 30f), Head.Y - 6f), new Vector2(Head.X + (side * 22f), Head.Y - 2f), 1.5f), Paints.Solid(Rgba.White), 0.6f);
        }

        canvas.Fill(new Capsule(new Vector2(Head.X - 6f, Head.Y - 4f), new Vector2(Head.X + 6f, Head.Y - 4f), 2.5f), Paints.Solid(Ink));
        OpenSmile(canvas, 0.3f, 0.24f);
    }
}
