/*
 * Tests UI geometry, layout groups, world-space canvases and how turned or graded images are
 * drawn. The geometry tests build a small tree in a test world, step it so that layout runs, and
 * compare screen rectangles or hit tests with numbers worked out by hand. The drawing tests
 * instead give a game loop a recording renderer, tick once and inspect the calls it received.
 * Screen coordinates grow downwards from the top left, while anchored and local positions grow
 * upwards.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Layout;

namespace Cupfall.Engine.Tests.UiKit;

public sealed class GeometryAndLayoutTests
{
    /// <summary>
    /// The first two sizes share the 16:9 shape and the third does not, so the result may not
    /// depend on one particular fit of canvas to screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 720)]
    public void A_panel_moved_to_a_marker_stands_where_the_marker_does_whatever_their_parents_and_anchors(float w, float h)
    {
        using var world = new TestWorld(screenSize: new Vector2(w, h));
        var canvas = Ui.CreateCanvas("Canvas");
        var holder = Ui.CreateRect("Holder", canvas).Place(new Vector2(0, 1), new Vector2(30, -40), new Vector2(300, 200));
        // A scaled parent means that the marker's offsets are not in canvas units; the conversion
        // has to go through the scale, not just add the offsets up.
        holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var marker = Ui.CreateRect("Marker", holder).Place(new Vector2(1, 0), new Vector2(-20, 35), new Vector2(10, 10));
        var panel = Ui.CreateRect("Panel", canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        // An off-centre pivot exposes a conversion that lines up centres or corners instead of
        // pivots.
        panel.Pivot = new Vector2(0.25f, 0.75f);

        // Called before any frame has run, so the answer must be worked out on demand from
        // anchors, pivots and scales, not read from a finished layout.
        panel.AnchoredPosition = panel.AnchoredPositionAt(marker);

        var target = marker.PivotScreenPoint;
        Assert.Equal(target.X, panel.PivotScreenPoint.X, 2);
        Assert.Equal(target.Y, panel.PivotScreenPoint.Y, 2);
        world.Step();
        // The layout agrees with the on-demand geometry.
        var laidOut = panel.ScreenRect;
        // The rectangle's left and top edges plus the pivot's share of its size give the pivot
        // point again: a quarter across and three quarters down.
        Assert.Equal(target.X, laidOut.X + laidOut.Width * 0.25f, 1);
        Assert.Equal(target.Y, laidOut.Y + laidOut.Height * 0.75f, 1);
    }

    [Fact]
    public void A_turned_element_has_turned_corners_is_hit_by_its_own_outline_and_moves_by_its_local_position()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var bar = Ui.CreateImage("Bar", canvas, Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var rt = Ui.RectOf(bar);
        rt.RotationDegrees = 90;
        // Writing the transform directly has to move the element just as its anchored position
        // would; the centre goes from (640, 360) to (740, 360).
        bar.Transform.LocalPosition = new Vector3(100, 0, 0);
        world.Step();

        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        // Turned a quarter counter-clockwise about its centre, which stands 100 units right of the screen's:
        // the top-left corner swings down to the bottom left.
        Assert.Equal(720f, corners[0].X, 2);
        // Before the turn this corner lies 200 left of and 20 above the centre; after it, 20 left
        // and 200 below, which is (720, 560).
        Assert.Equal(560f, corners[0].Y, 2);
        // For a turned element this is the box around its corners, so the 400×40 bar reports
        // 40×400.
        Assert.Equal(new RectF(720, 160, 40, 400), rt.ScreenRect);
        Assert.Equal(90f, rt.RotationDegrees, 3);
        // This point is 160 above the centre, inside the turned bar but outside the unturned one.
        // For (900, 360) below it is the reverse, so testing the unturned shape would fail both
        // ways.
        Assert.Same(bar, world.Loop.Ui.HitTest(new Vector2(740, 200)));
        Assert.Null(world.Loop.Ui.HitTest(new Vector2(900, 360)));
    }

    [Fact]
    public void A_vertical_group_gives_preferred_heights_then_shares_the_rest_by_flexible_size()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var column = Ui.CreateRect("Column", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 400));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 20, 10, 20);
        group.Spacing = 10;
        var fixedRow = Ui.CreateRect("Fixed", column);
        fixedRow.AddComponent<LayoutElement>().PreferredHeight = 100;
        var one = Ui.CreateRect("One", column);
        // No preferred height is set, so this row gets just its flexible share: 220 / 3, about
        // 73.3, starting at 20 + 100 + 10 = 130.
        one.AddComponent<LayoutElement>().FlexibleHeight = 1;
        var two = Ui.CreateRect("Two", column);
        var twoElement = two.AddComponent<LayoutElement>();
        // Both sizes are set: the preferred 20 is given first and two thirds of the remainder is
        // added, 20 + 146.7 = 166.7. The row then ends at 380, where the bottom padding begins.
        twoElement.FlexibleHeight = 2;
        twoElement.PreferredHeight = 20;
        var skipped = Ui.CreateRect("Skipped", column).Place(Vector2.Zero, new Vector2(5, 5), new Vector2(7, 7));
        // An ignored child keeps its own placement and takes no spacing either, which is why two
        // gaps are counted and not three.
        skipped.AddComponent<LayoutElement>().IgnoreLayout = true;
        world.Step();

        // 400 − 40 padding − 20 spacing − 120 preferred = 220 to share 1:2.
        Assert.Equal(new RectF(10, 20, 180, 100), fixedRow.ScreenRect);
        Assert.Equal(130f, one.ScreenRect.Y, 3);
        Assert.Equal(220f / 3, one.ScreenRect.Height, 3);
        Assert.Equal(20 + 440f / 3, two.ScreenRect.Height, 2);
        Assert.Equal(380f, two.ScreenRect.Bottom, 2);
        Assert.Equal(new RectF(5, 5, 7, 7), skipped.ScreenRect);
    }

    [Fact]
    public void A_size_fitter_grows_a_horizontal_group_to_its_children()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var row = Ui.CreateRect("Row", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 50));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 5;
        // Children keep their own heights of 20 and 30; the alignment then centres them, so B
        // starts at (50 − 30) / 2 = 10.
        group.ControlChildCrossSize = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = row.AddComponent<ContentSizeFitter>();
        // The fitted width replaces the 10 set above: 60 + 5 + 40 = 105. Height is left unfitted
        // and stays 50.
        fitter.FitWidth = true;
        fitter.FitHeight = false;
        Ui.CreateRect("A", row).SizeDelta = new Vector2(60, 20);
        var b = Ui.CreateRect("B", row);
        b.SizeDelta = new Vector2(40, 30);
        // One frame must be enough for both the fitted width and the children's places, as no
        // second step follows.
        world.Step();

        Assert.Equal(105f, row.ScreenRect.Width);
        Assert.Equal(new RectF(65, 10, 40, 30), b.ScreenRect);
    }

    [Fact]
    public void A_world_canvas_is_laid_out_but_neither_drawn_nor_hit_until_a_camera_projects_it()
    {
        using var world = new TestWorld();
        var tag = new GameObject("NameTag");
        tag.Transform.Position = new Vector3(2, 1, 5);
        tag.AddComponent<RectTransform>();
        var canvas = tag.AddComponent<Canvas>();
        canvas.IsWorldSpace = true;
        canvas.WorldCanvasSize = new Vector2(200, 50);
        var plate = Ui.CreateImage("Plate", canvas, Color.White);
        world.Step();
        // Without a projector the canvas has no place on the screen, yet its children already have
        // their local sizes.
        Assert.False(Ui.RectOf(plate).IsVisible);
        Assert.Equal(new Vector2(200, 50), Ui.RectOf(plate).LocalRect.Size);

        // The projector gives the canvas's screen point and size factor, and returns whether it
        // can be seen. The tag at (2, 1, 5) lands on (660, 350); with ppu at 100 the 200×50 canvas
        // covers as many pixels, so its corner is (560, 325).
        world.Loop.Ui.WorldProjector = (Vector3 p, out Vector2 screen, out float ppu) =>
        {
            screen = new Vector2(640 + p.X * 10, 360 - p.Y * 10);
            ppu = 100;
            return p.Z > 0;
        };
        world.Step();
        Assert.True(canvas.IsProjected);
        Assert.Equal(new RectF(560, 325, 200, 50), Ui.RectOf(plate).ScreenRect);
        Assert.Same(plate, world.Loop.Ui.HitTest(new Vector2(660, 350)));

        // Just the depth changes, so the screen point is the same as before; the hit has to fail
        // because the projector returned false.
        tag.Transform.Position = new Vector3(2, 1, -5);
        world.Step();
        Assert.Null(world.Loop.Ui.HitTest(new Vector2(660, 350)));
    }

    [Fact]
    public void Layout_runs_once_a_frame()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        Ui.CreateImage("Picture", canvas, Color.White);
        world.Step();
        // Compared with a earlier reading, so passes made while setting up do not matter; ten
        // frames must add exactly ten.
        var before = world.Loop.Ui.LayoutStamp;
        world.Step(10);
        Assert.Equal(before + 10, world.Loop.Ui.LayoutStamp);
    }
}

/// <summary>Turned elements are drawn turned, a half turn included.</summary>
public sealed class TurnedDrawingTests
{
    /// <summary>
    /// Keeps one angle per filled rectangle. A plain DrawRect is noted as 0, so a turned element
    /// sent through the unturned call would show up as a wrong angle. Other calls leave no trace.
    /// </summary>
    private sealed class TurnRecorder : IRenderer
    {
        public List<float> Turns { get; } = [];
        public System.Numerics.Vector2 ScreenSize => new(1280, 720);
        public void BeginFrame(Color clearColor) { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Turns.Add(0);
        public void DrawRectRotated(RectF rect, Color color, float degrees) => Turns.Add(degrees);
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawGradient(RectF rect, Color top, Color bottom) { }
        public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
        public void DrawText(Font font, string text, System.Numerics.Vector2 position, float size, float spacing, Color color) { }
        public System.Numerics.Vector2 MeasureText(Font font, string text, float size, float spacing) => default;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void RequestScreenshot(string path) { }
        public void EndFrame() { }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(-90f, -90f)]
    public void An_element_is_drawn_at_its_own_turn(float turn, float drawn)
    {
        var renderer = new TurnRecorder();
        using var loop = new GameLoop(new GameLoopOptions { Log = new Cupfall.Engine.Diagnostics.MemoryLog(), Renderer = renderer });
        var canvas = Ui.CreateCanvas("Canvas");
        var arrow = Ui.CreateImage("Arrow", canvas, Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 20));
        Ui.RectOf(arrow).RotationDegrees = turn;

        loop.Tick();

        // A half turn may come back as 180 or −180, which look the same, so the sign is dropped
        // for that case alone. Single also demands that the image is drawn exactly once.
        Assert.Equal(drawn, Math.Abs(drawn) == 180 ? Math.Abs(renderer.Turns.Single()) : renderer.Turns.Single(), 2);
    }
}

/// <summary>A graded rectangle keeps its rounded corners: nothing square is drawn beyond the rounded outline.</summary>
public sealed class RoundedGradientTests
{
    /// <summary>
    /// Keeps rectangles and gradients in the order they were drawn, since later shapes cover
    /// earlier ones. A gradient is noted with its top colour and radius 0.
    /// </summary>
    private sealed class ShapeRecorder : IRenderer
    {
        public List<(string Kind, RectF Rect, Color Color, float Radius)> Shapes { get; } = [];
        public System.Numerics.Vector2 ScreenSize => new(1280, 720);
        public void BeginFrame(Color clearColor) { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Shapes.Add(("rect", rect, color, cornerRadius));
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawGradient(RectF rect, Color top, Color bottom) => Shapes.Add(("gradient", rect, top, 0));
        public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
        public void DrawText(Font font, string text, System.Numerics.Vector2 position, float size, float spacing, Color color) { }
        public System.Numerics.Vector2 MeasureText(Font font, string text, float size, float spacing) => default;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void RequestScreenshot(string path) { }
        public void EndFrame() { }
    }

    /// <summary>
    /// The panel is 200 high, so 100 is the largest radius that fits; 500 has to be cut down to
    /// that, while 0 leaves nothing to round.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(500f)]
    public void A_rounded_gradient_grades_only_between_its_rounded_caps(float radius)
    {
        var renderer = new ShapeRecorder();
        using var loop = new GameLoop(new GameLoopOptions { Log = new Cupfall.Engine.Diagnostics.MemoryLog(), Renderer = renderer });
        var canvas = Ui.CreateCanvas("Canvas");
        var (top, bottom) = (Color.FromBytes(30, 52, 96), Color.FromBytes(18, 32, 66));
        var panel = Ui.CreateImage("Panel", canvas, top).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        panel.GradientBottom = bottom;
        panel.CornerRadius = radius;

        loop.Tick();

        var shapes = renderer.Shapes;
        // The first shape drawn must span the whole panel. With a radius that is the rounded
        // rectangle in the bottom colour; without one it is the gradient itself.
        var bounds = shapes[0].Rect;
        Assert.Equal((400f, 200f), (bounds.Width, bounds.Height));
        if (radius == 0)
        {
            Assert.Equal("gradient", Assert.Single(shapes).Kind);
            return;
        }

        // Every square piece lies between the caps, where the sides are straight; the caps themselves are rounded.
        var r = Math.Min(radius, 100f);
        // For radius 20 the graded band may run from 20 to 160 + 20 = 180 below the top. At radius
        // 100 no height is left between the caps, and the check also passes if no gradient is
        // drawn.
        Assert.All(shapes.Where(s => s.Kind == "gradient"), s => Assert.True(s.Rect.Y >= bounds.Y + r - 0.01f && s.Rect.Y + s.Rect.Height <= bounds.Y + bounds.Height - r + 0.01f));
        Assert.All(shapes.Where(s => s.Kind == "rect"), s => Assert.Equal(r, s.Radius, 2));
        // Order matters here: the bottom colour is laid down first, and the top colour is drawn
        // over it.
        Assert.Equal([bottom, top], shapes.Where(s => s.Kind == "rect").Select(s => s.Color));
    }
}
