/*
 * Checks which UI elements count as visible and in what order canvases are drawn. A test creates
 * its TestWorld first, since the Ui helpers take no world, then builds a small tree, steps a frame
 * to bring the UI up to date and queries it.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Regression;

public sealed class UiRegressionTests
{
    [Theory]
    [InlineData("panel")]
    [InlineData("canvas object")]
    [InlineData("canvas component")]
    public void An_element_is_not_visible_once_something_above_it_is_switched_off(string switchedOff)
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var panel = Ui.CreateRect("Panel", canvas).Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var image = Ui.CreateImage("Picture", panel, Color.White);
        world.Step();
        // Proves the picture was visible to begin with, so the later False comes from the switch.
        Assert.True(Ui.RectOf(image).IsVisible);

        switch (switchedOff)
        {
            case "panel": panel.GameObject.SetActive(false); break;
            case "canvas object": canvas.GameObject.SetActive(false); break;
            case "canvas component": canvas.Enabled = false; break;
        }

        world.Step();

        Assert.False(Ui.RectOf(image).IsVisible);
        // The middle of a 1280 × 720 screen, where the centred panel lies.
        Assert.Null(world.Loop.Ui.HitTest(new(640, 360)));
    }

    [Fact]
    public void A_canvas_inside_another_is_drawn_once_in_its_own_order()
    {
        using var world = new TestWorld();
        var outer = Ui.CreateCanvas("Outer", sortOrder: 10);
        // Inner is created second and sits under outer, so neither creation order nor tree order
        // gives the expected result; only the sort order does.
        var inner = Ui.CreateCanvas("Inner", sortOrder: 0, parent: outer.Transform);
        Ui.CreateLabel("OuterText", outer, "outer");
        Ui.CreateLabel("InnerText", inner, "inner");
        world.Step();

        // Inner sorts below outer even though it sits under it, and appears once.
        Assert.Equal(["inner", "outer"], world.Loop.Ui.VisibleLabels().Select(l => l.Text));
    }
}
