/*
 * Writes the lobby pictures from shapes at fixed pixel positions: chests that share one drawing
 * and differ in colours, button glyphs, tabs and shop rows. WriteAll picks the file names and
 * passes each shape or colour set to the matching writer. The writers paint from back to front,
 * with shadows and outlines first, since later fills cover earlier ones. Glyphs are single shapes
 * in one colour, so their inner detail must be cut out of the shape itself.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>
/// The lobby's pictures: the four chests of the home page's slots (wood, steel, gold, magic), the white
/// glyphs of its buttons, the shop's tab pictures and the two row backgrounds the shop's rows take in turn.
/// </summary>
public static class LobbyArt
{
    /// <summary>
    /// The position in this list becomes the number in the chest's file name, so reordering the
    /// rows changes which chest each file shows.
    /// </summary>
    private static readonly (string Body, string Dark, string Band, string Light)[] s_chests =
    [
        ("#B8743A", "#6E3E17", "#E0B25A", "#D8965A"),
        ("#6E8EB8", "#34466A", "#DDE6F2", "#9DB8DA"),
        ("#E3A51E", "#8A5608", "#FFF1A8", "#FFD050"),
        ("#8E4FE0", "#42177A", "#7CF0FF", "#B98CFF"),
    ];

    public static void WriteAll(string pictures)
    {
        var chests = Path.Combine(pictures, "chests");
        Directory.CreateDirectory(chests);
        for (var i = 0; i < s_chests.Length; i++)
        {
            WriteChest(Path.Combine(chests, $"chest_{i}.png"), s_chests[i]);
        }

        var ui = Path.Combine(pictures, "ui");
        Glyph(Path.Combine(ui, "icon_lock.png"), Lock());
        Glyph(Path.Combine(ui, "icon_trophy.png"), Trophy());
        Glyph(Path.Combine(ui, "icon_user.png"), User());
        Glyph(Path.Combine(ui, "icon_shop.png"), Bag());
        Glyph(Path.Combine(ui, "icon_check.png"), new Union(new Capsule(new(22, 50), new(40, 68), 8f), new Capsule(new(40, 68), new(74, 28), 8f)));
        // The play triangle is subtracted, not painted, so the button behind shows through it.
        Glyph(Path.Combine(ui, "icon_video.png"), new Difference(new RoundedRect(12, 22, 72, 52, 12), new Polygon(new(40, 34), new(60, 48), new(40, 62))));
        Glyph(Path.Combine(ui, "icon_coins.png"), Coins());
        WriteTab(Path.Combine(ui, "tab_on.png"), "#FFFFFF", "#DCE8FF", "#9FB8E8");
        WriteTab(Path.Combine(ui, "tab_off.png"), "#3C6CC8", "#2A4F9A", "#1C3672");
        WriteRow(Path.Combine(ui, "shop_row_0.png"), "#FFFFFF", "#EEF3FB");
        WriteRow(Path.Combine(ui, "shop_row_1.png"), "#E4EEFF", "#D4E2FA");
    }

    private static void WriteChest(string path, (string Body, string Dark, string Band, string Light) c)
    {
        const int W = 256, H = 224;
        var canvas = new Canvas(W, H);
        canvas.Fill(new Ellipse(128, 206, 100, 14), Paints.Solid("#000000"), 0.25f, 6f);

        var body = new RoundedRect(28, 96, 200, 104, 14);
        // The first rectangle rounds the top corners by 30; the second fills out the bottom ones,
        // leaving a radius of 8. The lid ends at y = 108 and the body starts at 96, so the lid,
        // filled later, hides the body's top edge.
        var lid = new Union(new RoundedRect(24, 46, 208, 62, 30), new RoundedRect(24, 76, 208, 32, 8));
        canvas.Fill(new Inflated(new Union(body, lid), 5f), Paints.Solid(c.Dark));
        canvas.Fill(body, Paints.Linear(new Vector2(0, 96), new Vector2(0, 200), Rgba.Hex(c.Body), Rgba.Hex(c.Dark)));
        canvas.Fill(lid, Paints.Linear(new Vector2(0, 46), new Vector2(0, 108), Rgba.Hex(c.Light), Rgba.Hex(c.Body)));

        // Planks on the body, a seam under the lid, and metal bands over both.
        canvas.Clip = body;
        // Gives three seams, at y = 126, 156 and 186.
        for (var y = 126; y < 200; y += 30)
        {
            canvas.Fill(new RoundedRect(28, y, 200, 3, 1), Paints.Solid(c.Dark), 0.35f);
        }

        // The seam under the lid is wider than the body, and the bands start above it, so both
        // would be cut off if the clip stayed on.
        canvas.Clip = null;
        canvas.Fill(new RoundedRect(24, 104, 208, 8, 3), Paints.Solid(c.Dark));
        // The bands mirror each other around x = 128: 52 to 70 and 186 to 204 both lie 28 pixels
        // in from the lid's ends.
        foreach (var x in new[] { 52f, 186f })
        {
            var band = new Union(new RoundedRect(x, 44, 18, 158, 5));
            canvas.Fill(new Inflated(band, 2f), Paints.Solid(c.Dark));
            canvas.Fill(band, Paints.Linear(new Vector2(x, 0), new Vector2(x + 18, 0), Rgba.Hex(c.Band), Rgba.Hex(c.Light)));
        }

        // The lock plate with its keyhole.
        var plate = new RoundedRect(106, 90, 44, 52, 10);
        canvas.Fill(new Inflated(plate, 3f), Paints.Solid(c.Dark));
        canvas.Fill(plate, Paints.Linear(new Vector2(0, 90), new Vector2(0, 142), Rgba.Hex(c.Band), Rgba.Hex(c.Light)));
        canvas.Fill(new Union(new Circle(128, 110, 7), new RoundedRect(125, 110, 6, 18, 2)), Paints.Solid(c.Dark));

        // Light along the lid's top.
        canvas.Clip = lid;
        // Painted after the bands, so the light crosses them as well as the lid.
        canvas.Fill(new RoundedRect(40, 52, 176, 10, 5), Paints.Solid(Rgba.White), 0.35f, 3f);
        canvas.Clip = null;
        Program.Save(canvas, path);
    }

    private static void Glyph(string path, IShape glyph)
    {
        var canvas = new Canvas(UiIconArt.IconSize, UiIconArt.IconSize);
        // The shadow is the glyph itself, 3 pixels lower and slightly blurred, and must be filled
        // before the white shape.
        canvas.Fill(new Moved(glyph, new Vector2(0, 3)), Paints.Solid(Rgba.Hex("#000000")), 0.28f, 3f);
        canvas.Fill(glyph, Paints.Solid(Rgba.White));
        Program.Save(canvas, path);
    }

    /// <summary>
    /// With Y downwards, angles from π to 2π are the upper half of the ring. The subtracted
    /// rectangle removes what hangs below y = 44, and the two posts, centred on the ring's sides at
    /// x = 32 and 64, join it to the body.
    /// </summary>
    private static IShape Lock() => new Union(
        new Difference(new RoundedRect(22, 42, 52, 42, 8), new Union(new Circle(48, 58, 6), new RoundedRect(45, 58, 6, 14, 2))),
        new Difference(new Arc(new Vector2(48, 42), 16, MathF.PI, 2 * MathF.PI, 5f), new RoundedRect(0, 44, 96, 60, 0)),
        new RoundedRect(27, 30, 10, 14, 3),
        new RoundedRect(59, 30, 10, 14, 3));

    /// <summary>
    /// The handles are the left half of one ring and the right half of another. Cup, stem and the
    /// two base steps overlap by 2 pixels each, so no gap shows between them.
    /// </summary>
    private static IShape Trophy() => new Union(
        new Polygon(new(24, 14), new(72, 14), new(66, 44), new(56, 56), new(40, 56), new(30, 44)),
        new Arc(new Vector2(26, 30), 12, MathF.PI * 0.5f, MathF.PI * 1.5f, 4f),
        new Arc(new Vector2(70, 30), 12, -MathF.PI * 0.5f, MathF.PI * 0.5f, 4f),
        new RoundedRect(43, 54, 10, 16, 2),
        new RoundedRect(30, 68, 36, 10, 3),
        new RoundedRect(24, 76, 48, 8, 3));

    /// <summary>
    /// The shoulders are an ellipse from y = 56 to 116 cut flat at 84, and the head ends at 49,
    /// which leaves a gap of 7 pixels.
    /// </summary>
    private static IShape User() => new Union(
        new Circle(48, 32, 17),
        new Difference(new Ellipse(48, 86, 32, 30), new RoundedRect(0, 84, 96, 40, 0)));

    /// <summary>
    /// The handle is cut at y = 38, 2 pixels below the bag's top edge, so the two join.
    /// </summary>
    private static IShape Bag() => new Union(
        new Polygon(new(18, 36), new(78, 36), new(72, 84), new(24, 84)),
        new Difference(new Arc(new Vector2(48, 36), 16, MathF.PI, 2 * MathF.PI, 4.5f), new RoundedRect(0, 38, 96, 60, 0)));

    /// <summary>
    /// Each coin is a ring from radius 17 to 26 around a disc of 11, with a gap of 6 between them.
    /// A union only adds, so a gap is filled wherever the other coin covers it.
    /// </summary>
    private static IShape Coins() => new Union(
        new Difference(new Circle(38, 54, 26), new Circle(38, 54, 17)),
        new Circle(38, 54, 11),
        new Difference(new Circle(60, 40, 26), new Circle(60, 40, 17)),
        new Circle(60, 40, 11));

    private static void WriteTab(string path, string top, string bottom, string lip)
    {
        const int W = 360, H = 112;
        var canvas = new Canvas(W, H);
        var face = new RoundedRect(4, 4, W - 8, H - 16, 30);
        // The face ends at y = 100 and this copy at 108, so 8 pixels of lip show below it and 4
        // rows stay free at the bottom of the picture.
        canvas.Fill(new Moved(face, new Vector2(0, 8)), Paints.Solid(lip));
        canvas.Fill(face, Paints.Linear(new Vector2(0, 4), new Vector2(0, H - 12), Rgba.Hex(top), Rgba.Hex(bottom)));
        canvas.Clip = face;
        canvas.Fill(new RoundedRect(18, 8, W - 36, 22, 11), Paints.Solid(Rgba.White), 0.28f, 4f);
        canvas.Clip = null;
        Program.Save(canvas, path);
    }

    private static void WriteRow(string path, string top, string bottom)
    {
        const int W = 1000, H = 120;
        var canvas = new Canvas(W, H);
        var face = new RoundedRect(3, 3, W - 6, H - 10, 26);
        // Works like the tab's lip but is 5 pixels deep: the face ends at y = 113 and the copy at
        // 118 of 120.
        canvas.Fill(new Moved(face, new Vector2(0, 5)), Paints.Solid("#9FB2D4"));
        canvas.Fill(face, Paints.Linear(new Vector2(0, 3), new Vector2(0, H - 7), Rgba.Hex(top), Rgba.Hex(bottom)));
        Program.Save(canvas, path);
    }
}
