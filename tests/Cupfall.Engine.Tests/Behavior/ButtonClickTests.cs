/*
 * Drives buttons and canvases with simulated pointer input and checks who gets the click. Input is
 * queued on world.Input and takes effect when the world steps, so gestures are written as pairs of
 * an input call and a step, or use the Click and Drag helpers. TwoButtons supplies the layout and
 * a shared list that the click handlers append to. The same pointer path is then checked for tints
 * and for canvases lying on top of each other.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class ButtonClickTests
{
    /// <summary>
    /// These points are the button centres: TwoButtons places them 300 to either side of the screen
    /// centre at (640, 360). Moving the buttons there means changing the points here.
    /// </summary>
    private static readonly Vector2 s_left = new(340, 360);
    private static readonly Vector2 s_right = new(940, 360);
    private static readonly Vector2 s_nowhere = new(640, 700);

    /// <summary>Two buttons side by side, each counting its clicks by name.</summary>
    private static (Button Left, Button Right, List<string> Clicks) TwoButtons()
    {
        var clicks = new List<string>();
        var canvas = Ui.CreateCanvas("Canvas");
        var left = Ui.CreateButton("Left", canvas, "Left", Color.White, () => clicks.Add("Left")).At(new(0.5f, 0.5f), new(-300, 0), new(200, 100));
        var right = Ui.CreateButton("Right", canvas, "Right", Color.White, () => clicks.Add("Right")).At(new(0.5f, 0.5f), new(300, 0), new(200, 100));
        return (left, right, clicks);
    }

    [Theory]
    [InlineData("press and release on it", new[] { "Left" })]
    [InlineData("release on the other button", new string[0])]
    [InlineData("press elsewhere, release on it", new string[0])]
    [InlineData("wander off and come back", new[] { "Left" })]
    [InlineData("press, then the button turns off", new string[0])]
    [InlineData("press, then the button goes away", new string[0])]
    public void A_click_is_a_press_and_release_over_the_same_button(string gesture, string[] expected)
    {
        using var world = new TestWorld();
        var (left, _, clicks) = TwoButtons();
        // The pointer is tested against what was last drawn, so the new buttons need a frame
        // before the gesture starts.
        world.Step();

        switch (gesture)
        {
            case "press and release on it":
                world.Click(s_left);
                break;
            case "release on the other button":
                world.Drag(s_left, s_right);
                break;
            case "press elsewhere, release on it":
                world.Drag(s_nowhere, s_left);
                break;
            case "wander off and come back":
                // Each part of the gesture gets its own frame, so the button really sees the
                // pointer leave while held. The release carries its own position, which brings the
                // pointer back.
                world.Input.PressPointer(s_left);
                world.Step();
                world.Input.MovePointer(s_right);
                world.Step();
                world.Input.ReleasePointer(s_left);
                world.Step();
                break;
            case "press, then the button turns off":
                world.Input.PressPointer(s_left);
                world.Step();
                // The press was accepted while the button was on; the click still has to be
                // refused at release.
                left.Interactable = false;
                world.Input.ReleasePointer(s_left);
                world.Step();
                break;
            case "press, then the button goes away":
                world.Input.PressPointer(s_left);
                world.Step();
                GameObject.Destroy(left.GameObject);
                // Destruction completes in this frame, so the release below comes when the pressed
                // button no longer exists.
                world.Step();
                world.Input.ReleasePointer(s_left);
                world.Step();
                break;
        }

        Assert.Equal(expected, clicks);
        // Matters most for the destroyed button, where a held reference to the pressed target
        // could raise an error.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_caption_does_not_catch_the_pointer_and_the_button_is_tinted_by_state()
    {
        using var world = new TestWorld();
        var (left, _, _) = TwoButtons();
        var image = left.GetComponent<Image>()!;
        world.Step();
        // The caption lies over the image at this point, yet the hit test must return the button's
        // own image.
        Assert.Same(image, world.Loop.Ui.HitTest(s_left));

        world.Input.MovePointer(s_left);
        world.Step();
        Assert.Equal(left.HoverTint, image.StateTint);

        world.Input.PressPointer(s_left);
        world.Step();
        Assert.Equal(left.PressedTint, image.StateTint);

        // The pointer is still over the button afterwards, so this also shows that the disabled
        // tint takes precedence over hover.
        left.Interactable = false;
        world.Input.ReleasePointer(s_left);
        world.Step();
        Assert.Equal(left.DisabledTint, image.StateTint);
    }

    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(1, 0, null)]
    [InlineData(5, -5, null)]
    [InlineData(0, -1, null)]
    [InlineData(0, 0, 2)]
    [InlineData(3, 0, -1)]
    public void The_canvas_with_the_highest_sort_order_takes_the_pointer(int firstSortOrder, int secondSortOrder, int? firstLaterSetTo)
    {
        using var world = new TestWorld();
        var clicks = new List<string>();
        var first = Ui.CreateCanvas("First", firstSortOrder);
        Ui.CreateButton("First", first, "First", Color.White, () => clicks.Add("First"));
        var second = Ui.CreateCanvas("Second", secondSortOrder);
        Ui.CreateButton("Second", second, "Second", Color.White, () => clicks.Add("Second"));
        world.Step();
        if (firstLaterSetTo is { } raised)
        {
            // The pointer acts on what the player saw: the new order counts from the next drawn frame.
            first.SortOrder = raised;
            world.Step();
        }

        // Both buttons cover this point, so the sort order alone settles which one is clicked.
        world.Click(new(640, 360));

        // No row leaves the two orders equal at this point, so the else branch means that Second
        // is strictly higher.
        var expected = first.SortOrder > second.SortOrder ? "First" : "Second";
        Assert.Equal([expected], clicks);
        Assert.Equal(expected, world.Loop.Ui.HitTest(new(640, 360))!.Name);
    }
}
