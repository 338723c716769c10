/*
 * Checks where canvas elements land on the screen. Each test builds a TestWorld of a given window
 * size, creates elements through Ui, and runs one frame before it reads the laid-out rectangles.
 * Positions count from the top left with y downwards; sizes are in canvas units and are multiplied
 * by the canvas scale to give screen pixels.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Api;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720: 1024 by 768 gives 0.8 and 1.067,
    /// so 0.8. An empty window falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(2560, 1440, 2)]
    [InlineData(640, 360, 0.5)]
    [InlineData(1920, 720, 1)]
    [InlineData(1280, 1440, 1)]
    [InlineData(1024, 768, 0.8)]
    [InlineData(2560, 1080, 1.5)]
    [InlineData(1800, 600, 0.8333333)]
    [InlineData(0, 0, 1)]
    public void A_canvas_scales_by_the_side_shorter_against_1280_by_720(float width, float height, float expected)
    {
        using var world = new TestWorld(screenSize: new Vector2(width, height));
        var canvas = Ui.CreateCanvas("Canvas");

        world.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 1e-5);
        Assert.Equal(new RectF(0, 0, width, height), Ui.RectOf(canvas).ScreenRect);
    }

    [Theory]
    //          anchorMin  anchorMax  pivot      position    size          expected screen rect (x, y, w, h)
    [InlineData(.5, .5, .5, .5, .5, .5, 0, 0, 100, 50, 590, 335, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1170, 650, 100, 50)]
    [InlineData(0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 10, 650, 100, 50)]
    [InlineData(0, 0, 1, 1, .5, .5, 0, 0, -20, -40, 10, 20, 1260, 680)]
    [InlineData(0, 0, 1, 0, .5, 0, 0, 5, 0, 80, 0, 5, 1280, 80)]
    [InlineData(.5, .5, .5, .5, 0, 0, 0, 0, 100, 50, 640, 360, 100, 50)]
    public void Anchors_pivot_and_size_place_an_element_with_y_down(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var rect = Ui.CreateRect("Element", canvas);
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(pivotX, pivotY);
        rect.AnchoredPosition = new(posX, posY);
        // SizeDelta is added to the span between the anchors: with anchors 0 to 1, a delta of -20
        // gives 1280 - 20 = 1260. With equal anchors the span is 0 and the delta is the whole
        // size.
        rect.SizeDelta = new(sizeX, sizeY);

        world.Step();

        Assert.Equal(new RectF(x, y, w, h), rect.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_in_canvas_units()
    {
        // This window makes the scale 2, so screen values are twice the canvas units.
        using var world = new TestWorld(screenSize: new Vector2(2560, 1440));
        var canvas = Ui.CreateCanvas("Canvas");
        var panel = Ui.CreateRect("Panel", canvas).Place(Vector2.Zero, new(100, 50), new(400, 200));
        var inset = Ui.CreateRect("Inset", panel).Stretch(left: 10, top: 20, right: 30, bottom: 40);
        var corner = Ui.CreateRect("Corner", panel).Place(Vector2.One, Vector2.Zero, new(40, 30));

        world.Step();

        Assert.Equal(new RectF(200, 100, 800, 400), panel.ScreenRect);
        // LocalRect is in canvas units but counted from the canvas corner, not the panel's: 100 +
        // 10 = 110 across and 400 - 10 - 30 = 360 wide.
        Assert.Equal(new RectF(110, 70, 360, 140), inset.LocalRect);
        Assert.Equal(new RectF(220, 140, 720, 280), inset.ScreenRect);
        // The panel ends at 500, 250, so a 40 by 30 corner starts at 460, 220, doubled on screen.
        Assert.Equal(new RectF(920, 440, 80, 60), corner.ScreenRect);
    }
}
