/*
 * Tests moving a focus ring between buttons with the arrow keys and pressing them with Enter.
 * Layout builds five buttons from a shared table and steps a frame so that they have screen
 * rectangles; Tap then sends a key and runs the frame that handles it. The tests read the result
 * from the navigator's focused button, from its list of focusable ones, or from the names the
 * click handlers collected. Pop-ups, disabled buttons and suspension narrow what the ring may
 * reach.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.UiKit;

public sealed class FocusNavigationTests
{
    // A . B . C        (top row)
    // D . . E .        (E sits left of C's column, so B's nearest below is E, not D)
    private static readonly (string Name, float X, float Y)[] s_layout =
        [("A", -300, -100), ("B", 0, -100), ("C", 300, -100), ("D", -300, 100), ("E", 250, 100)];

    /// <summary>
    /// Returns the buttons by name; a click adds the button's name to the given list, so the list
    /// shows both which button was pressed and how often.
    /// </summary>
    private static Dictionary<string, Button> Layout(TestWorld world, List<string> clicks)
    {
        var canvas = Ui.CreateCanvas("Canvas");
        var buttons = new Dictionary<string, Button>();
        foreach (var (name, x, y) in s_layout)
        {
            var b = Ui.CreateButton(name, canvas, name, Color.White, () => clicks.Add(name));
            Ui.RectOf(b).Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(120, 60));
            buttons[name] = b;
        }

        // The navigator compares laid-out positions, so a frame has to pass before a key can find
        // a neighbour.
        world.Step();
        return buttons;
    }

    /// <summary>
    /// The key is queued before the step, so it counts as pressed during exactly the frame that is
    /// run here.
    /// </summary>
    private static void Tap(TestWorld world, Key key)
    {
        world.Input.TapKey(key);
        world.Step();
    }

    /// <summary>
    /// Nearness is judged from the button's own place: up from E at x = 250, C is 50 units aside
    /// and B 250, so C is chosen. Where no button lies that way, the expected name equals the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")] // nothing further: the ring stays
    [InlineData("C", Key.Left, "B")]
    [InlineData("A", Key.Down, "D")]
    [InlineData("B", Key.Down, "E")]
    [InlineData("D", Key.Up, "A")]
    [InlineData("E", Key.Up, "C")]
    [InlineData("D", Key.Right, "E")]
    [InlineData("D", Key.Left, "D")]
    public void An_arrow_moves_the_ring_to_the_nearest_button_that_way(string from, Key key, string expected)
    {
        using var world = new TestWorld();
        var buttons = Layout(world, []);
        world.Loop.Ui.Navigation.Focus(buttons[from]);
        Tap(world, key);
        Assert.Equal(expected, world.Loop.Ui.Navigation.Focused?.GameObject.Name);
    }

    [Fact]
    public void The_first_arrow_shows_the_ring_and_Enter_presses_the_focused_button_once()
    {
        using var world = new TestWorld();
        var clicks = new List<string>();
        Layout(world, clicks);
        // Nothing has focus yet, so Enter has no button to press.
        Tap(world, Key.Enter);
        Assert.Empty(clicks);

        // The first arrow places the ring on the first button and does not move it as well;
        // otherwise Down would have ended on D.
        Tap(world, Key.Down);
        Assert.Equal("A", world.Loop.Ui.Navigation.Focused?.GameObject.Name);
        Tap(world, Key.Right);
        Tap(world, Key.Enter);
        // A further frame without a new key: a press that repeated would add a second B.
        world.Step();
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void Enter_shows_the_press_on_the_button_for_a_moment_and_puts_its_size_back()
    {
        using var world = new TestWorld();
        var buttons = Layout(world, []);
        var b = buttons["B"];
        b.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f); // a button a tween has grown keeps its size
        world.Loop.Ui.Navigation.Focus(b);

        Tap(world, Key.Enter);
        Assert.True(b.IsKeyPressed);
        // The press scale multiplies the size the button already had and does not replace it, so
        // 1.1 is the factor here and also the size to return to.
        Assert.Equal(1.1f * Button.KeyPressScale, b.Transform.LocalScale.X, 4);
        Assert.Equal(b.PressedTint, b.TargetGraphic!.StateTint);

        // Held through the frames after, as the pointer's press would show, then gone.
        for (var t = 0f; t < UiFocusNavigator.KeyPressSeconds + 0.1f; t += 1f / 60f)
        {
            world.Step();
        }

        Assert.False(b.IsKeyPressed);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), b.Transform.LocalScale);
        Assert.NotEqual(b.PressedTint, b.TargetGraphic.StateTint);
    }

    [Fact]
    public void The_ring_stays_inside_the_newest_pop_up_and_skips_hidden_and_disabled_buttons()
    {
        using var world = new TestWorld();
        var buttons = Layout(world, []);
        // Disabling and deactivating are two separate ways out of the focusable list. With C gone,
        // Right from B reaches E, which is lower but still further right.
        buttons["C"].Interactable = false;
        buttons["D"].GameObject.SetActive(false);
        world.Step();
        var ui = world.Loop.Ui;
        Assert.Equal(["A", "B", "E"], ui.Navigation.Focusable().Select(b => b.GameObject.Name));
        ui.Navigation.Focus(buttons["B"]);
        Tap(world, Key.Right);
        Assert.Equal("E", ui.Navigation.Focused?.GameObject.Name);

        // The higher sort order puts this canvas on top, and the stretched image covers the
        // buttons below, which takes them out of the ring's reach.
        var popup = Ui.CreateCanvas("Popup", sortOrder: 10);
        Ui.CreateImage("Blocker", popup, new Color(0, 0, 0, 0.5f)).RectTransform.Stretch();
        var ok = Ui.CreateButton("OK", popup, "OK", Color.White);
        Ui.RectOf(ok).Place(new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(120, 60));
        var no = Ui.CreateButton("No", popup, "No", Color.White);
        Ui.RectOf(no).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(120, 60));
        world.Step(2); // the ring checks the layout the player last saw
        Assert.Equal(["OK", "No"], ui.Navigation.Focusable().Select(b => b.GameObject.Name));
        Assert.Null(ui.Navigation.Focused); // the button under the pop-up lost the ring

        // With no focus left, this arrow starts over at the pop-up's first button. The next Up and
        // Left find nothing in their direction and must not escape to the canvas underneath.
        Tap(world, Key.Up);
        Assert.Equal("OK", ui.Navigation.Focused?.GameObject.Name);
        Tap(world, Key.Up);
        Tap(world, Key.Left);
        Assert.Equal("OK", ui.Navigation.Focused?.GameObject.Name);
        Tap(world, Key.Right);
        Assert.Equal("No", ui.Navigation.Focused?.GameObject.Name);
    }

    [Fact]
    public void While_suspended_the_arrows_are_left_to_the_game()
    {
        using var world = new TestWorld();
        var buttons = Layout(world, []);
        var ui = world.Loop.Ui;
        ui.Navigation.Focus(buttons["A"]);
        // Suspending also takes the ring away from A, as the null focus after the step shows.
        ui.Navigation.Suspended = true;
        world.Input.TapKey(Key.Right);
        world.Step();
        Assert.Null(ui.Navigation.Focused);
        // The key must stay visible both in the loop's input and through the UI keyboard, so the
        // navigator may not consume it while suspended.
        Assert.True(world.Loop.Input.GetKeyDown(Key.Right) && ui.Keyboard.GetKeyDown(Key.Right));
    }
}
