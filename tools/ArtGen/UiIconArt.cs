/*
 * Draws each interface picture from simple shapes and saves it through Program.Save. WriteAll
 * pairs file names with shapes; the glyph methods only build and return an IShape, and Icon gives
 * a glyph its shadow and white fill. WriteSwitch does its own drawing because the switch has
 * another size and colours. Coordinates are pixels with y growing downward, and nothing is kept
 * between pictures.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>
/// The UI kit's pictures: white glyphs on a clear ground (the UI tints them), and the on/off switch.
/// Glyphs are drawn on a 96-pixel grid with a soft drop shadow so they read on any button colour.
/// </summary>
public static class UiIconArt
{
    /// <summary>
    /// Glyph coordinates are literals laid out for 96, so changing this resizes the canvas but not
    /// the drawings.
    /// </summary>
    public const int IconSize = 96;

    public static void WriteAll(string uiFolder)
    {
        Icon(Path.Combine(uiFolder, "icon_sound.png"), Speaker(withWaves: true));
        Icon(Path.Combine(uiFolder, "icon_music.png"), Note());
        Icon(Path.Combine(uiFolder, "icon_vibrate.png"), Phone());
        Icon(Path.Combine(uiFolder, "icon_privacy.png"), Shield());
        Icon(Path.Combine(uiFolder, "icon_close.png"), Cross());
        Icon(Path.Combine(uiFolder, "icon_pause.png"), new Union(new RoundedRect(28, 22, 14, 52, 5), new RoundedRect(54, 22, 14, 52, 5)));
        Icon(Path.Combine(uiFolder, "icon_settings.png"), Gear());
        Icon(Path.Combine(uiFolder, "icon_home.png"), House());
        Icon(Path.Combine(uiFolder, "icon_edit.png"), Pencil());
        Icon(Path.Combine(uiFolder, "icon_camera.png"), Camera());
        Icon(Path.Combine(uiFolder, "icon_gallery.png"), Landscape());
        Icon(Path.Combine(uiFolder, "icon_gift.png"), Gift());
        Icon(Path.Combine(uiFolder, "icon_folder.png"), Folder());
        Icon(Path.Combine(uiFolder, "icon_arrow.png"), Chevron());
        Icon(Path.Combine(uiFolder, "icon_play.png"), new Inflated(new Polygon(new(32, 20), new(76, 48), new(32, 76)), 4f));
        WriteSwitch(Path.Combine(uiFolder, "switch_on.png"), on: true);
        WriteSwitch(Path.Combine(uiFolder, "switch_off.png"), on: false);
    }

    private static void Icon(string path, IShape glyph)
    {
        var canvas = new Canvas(IconSize, IconSize);
        // The shadow is the same glyph moved down 3 pixels, and is filled first so that the white
        // glyph lies on top of it.
        canvas.Fill(new Moved(glyph, new Vector2(0, 3)), Paints.Solid(Rgba.Hex("#000000")), 0.28f, 3f);
        canvas.Fill(glyph, Paints.Solid(Rgba.White));
        Program.Save(canvas, path);
    }

    private static IShape Speaker(bool withWaves)
    {
        var body = new Union(new RoundedRect(14, 36, 18, 24, 3), new Polygon(new(28, 38), new(48, 20), new(48, 76), new(28, 58)));
        if (!withWaves)
        {
            return body;
        }

        // The waves are centred on the cone's right edge (x = 48); angle 0 points right, so each
        // spreads 0.9 radians above and below the axis.
        var c = new Vector2(48, 48);
        return new Union(body, new Arc(c, 16, -0.9f, 0.9f, 3.5f), new Arc(c, 30, -0.9f, 0.9f, 3.5f));
    }

    /// <summary>
    /// The stem tops lie 36 pixels apart and differ by 6 in height, a slope of about 0.165 radians,
    /// which the beam's turn of -0.16 follows; moving a stem calls for a new angle.
    /// </summary>
    private static IShape Note() => new Union(
        new Ellipse(30, 70, 12, 9),
        new Ellipse(66, 62, 12, 9),
        new RoundedRect(38, 18, 7, 52, 3),
        new RoundedRect(74, 12, 7, 50, 3),
        new Turned(new RoundedRect(38, 14, 43, 12, 4), new Vector2(60, 20), -0.16f));

    private static IShape Phone()
    {
        var phone = new Difference(new RoundedRect(34, 14, 28, 68, 7), new RoundedRect(39, 22, 18, 48, 2));
        // Adding pi to the angles puts the second arc on the left; at radius 26 each stands 12
        // pixels off the phone's side (74 against 62).
        var c = new Vector2(48, 48);
        return new Union(phone, new Arc(c, 26, -0.55f, 0.55f, 3f), new Arc(c, 26, MathF.PI - 0.55f, MathF.PI + 0.55f, 3f));
    }

    private static IShape Shield()
    {
        var outline = new Polygon(new(48, 12), new(78, 22), new(76, 50), new(64, 72), new(48, 84), new(32, 72), new(20, 50), new(18, 22));
        var tick = new Union(new Capsule(new(34, 48), new(44, 60), 5f), new Capsule(new(44, 60), new(63, 36), 5f));
        return new Difference(new Inflated(outline, 2f), tick);
    }

    /// <summary>A chevron pointing up (the score board's toggle turns it).</summary>
    private static IShape Chevron() => new Union(new Capsule(new(24, 60), new(48, 36), 9f), new Capsule(new(48, 36), new(72, 60), 9f));

    private static IShape Cross() => new Union(new Capsule(new(26, 26), new(70, 70), 8f), new Capsule(new(70, 26), new(26, 70), 8f));

    private static IShape Gear()
    {
        var teeth = new List<IShape> { new Circle(48, 48, 26) };
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is the top one turned a further 45 degrees. It spans y 10 to 30 and the
            // disc starts at y 22, so 8 pixels overlap and 12 stick out.
            teeth.Add(new Turned(new RoundedRect(41, 10, 14, 20, 3), new Vector2(48, 48), i * MathF.PI / 4));
        }

        return new Difference(new Union([.. teeth]), new Circle(48, 48, 11));
    }

    private static IShape House() => new Union(
        new Polygon(new(48, 14), new(84, 46), new(12, 46)),
        new Difference(new RoundedRect(22, 42, 52, 38, 4), new RoundedRect(41, 56, 14, 26, 3)));

    private static IShape Pencil() => new Union(
        new Capsule(new(30, 66), new(68, 28), 9f),
        new Polygon(new(18, 80), new(22, 60), new(38, 76)));

    private static IShape Camera() => new Difference(
        new Union(new RoundedRect(12, 30, 72, 48, 8), new RoundedRect(34, 20, 28, 16, 4)),
        new Circle(48, 54, 15));

    /// <summary>
    /// The inner difference is the picture opening less the hills and sun; cutting that from the
    /// card leaves a 6-pixel frame with hills and sun still white.
    /// </summary>
    private static IShape Landscape() => new Difference(
        new RoundedRect(12, 18, 72, 60, 8),
        new Difference(new RoundedRect(18, 24, 60, 48, 4), new Union(new Polygon(new(18, 72), new(40, 44), new(58, 72)), new Polygon(new(46, 72), new(62, 52), new(78, 72)), new Circle(62, 36, 7))));

    /// <summary>
    /// The horizontal cut starts at y 42, where the lid ends, and so parts lid from box; the
    /// vertical one runs their full height, 28 to 82.
    /// </summary>
    private static IShape Gift() => new Difference(
        new Union(new RoundedRect(16, 38, 64, 44, 5), new RoundedRect(12, 28, 72, 14, 4), new Ellipse(38, 22, 11, 8), new Ellipse(58, 22, 11, 8)),
        new Union(new RoundedRect(45, 28, 6, 54, 0), new RoundedRect(16, 42, 64, 4, 0)));

    private static IShape Folder() => new Union(new RoundedRect(12, 22, 32, 16, 5), new RoundedRect(12, 30, 72, 48, 7));

    /// <summary>A pill switch, 160×88: green with the knob at the right when on, grey with it at the left when off.</summary>
    private static void WriteSwitch(string path, bool on)
    {
        const int W = 160, H = 88;
        var canvas = new Canvas(W, H);
        var track = new RoundedRect(6, 10, W - 12, H - 22, (H - 22) / 2f);
        canvas.Fill(new Moved(track, new Vector2(0, 5)), Paints.Solid(on ? "#1E7A3A" : "#5A6170"));
        canvas.Fill(track, Paints.Linear(new Vector2(0, 10), new Vector2(0, H - 12), Rgba.Hex(on ? "#5BE07E" : "#B9C0CC"), Rgba.Hex(on ? "#2FB457" : "#8E96A4")));
        // A darker inner top edge makes the track read as sunk into the panel.
        canvas.Clip = track;
        canvas.Fill(new RoundedRect(6, 4, W - 12, 14, 7), Paints.Solid("#000000"), 0.18f, 4f);
        // The clip holds until cleared, and would otherwise cut the knob's soft shadow at the
        // track's edge.
        canvas.Clip = null;

        // 33 is the radius of the track's round ends, so the knob is centred in one, at x = 121
        // when on and 39 when off; its own radius of 29 leaves a 4-pixel rim.
        var knobCentre = new Vector2(on ? W - 6 - 33 : 6 + 33, 10 + (H - 22) / 2f);
        var knob = new Circle(knobCentre, 29);
        canvas.Fill(new Moved(knob, new Vector2(0, 4)), Paints.Solid("#000000"), 0.3f, 4f);
        canvas.Fill(knob, Paints.Linear(knobCentre - new Vector2(0, 29), knobCentre + new Vector2(0, 29), Rgba.Hex("#FFFFFF"), Rgba.Hex("#DDE3EC")));
        canvas.Fill(new Ellipse(knobCentre.X - 6, knobCentre.Y - 12, 13, 7), Paints.Solid(Rgba.White), 0.8f, 2f);
        Program.Save(canvas, path);
    }
}
