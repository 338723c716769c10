/*
 * Checks drag events and the text field by sending pointer and key input to a test world, stepping
 * it, and reading back events, text, caret and focus. Field builds a canvas with one 300 by 60
 * field in the middle of the screen, so a click at (640, 360) focuses it and one at (100, 100)
 * misses it. Typed keys go to the field that holds the keyboard, so the tests click before they
 * type. DragLog and EnterListener are components that report what reaches them.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;

namespace Cupfall.Engine.Tests.UiKit;

public sealed class PointerAndKeyboardTests
{
    private sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// The press position is logged, not the point where the drag was recognised. X alone is
        /// enough, as the pointer moves only sideways.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => Events.Add($"begin {e.PressPosition.X}");

        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Delta.X}");

        public void OnEndDrag(PointerEvent e) => Events.Add($"end {e.Position.X}");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_then_moves_and_ends_on_release()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var pad = Ui.CreateImage("Pad", canvas, Color.White);
        var log = pad.AddComponent<DragLog>();
        world.Step();

        // The move of 6 stays within the threshold and logs nothing. At 130 the drag begins and
        // reports 130 − 106 = 24, the movement since the last frame and not the 30 since the
        // press.
        world.Input.PressPointer(new Vector2(100, 100));
        world.Step();
        world.Input.MovePointer(new Vector2(106, 100));
        world.Step();
        world.Input.MovePointer(new Vector2(130, 100));
        world.Step();
        world.Input.MovePointer(new Vector2(140, 100));
        world.Step();
        world.Input.ReleasePointer(new Vector2(140, 100));
        world.Step();

        Assert.Equal(["begin 100", "drag 24", "drag 10", "end 140"], log.Events);
    }

    private static TextInput Field(TestWorld world, out Canvas canvas)
    {
        world.Loop.Ui.DefaultFont = new Font("test", "test.ttf");
        canvas = Ui.CreateCanvas("Canvas");
        var input = TextInput.Create("Name", canvas, "Your name", null, 26, Color.White, Color.Black);
        Ui.RectOf(input).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        world.Step();
        return input;
    }

    /// <summary>A pop-up closed while its field has the keyboard: the field, or only its caret and highlight, go.</summary>
    [Theory]
    [InlineData("field")]
    [InlineData("parts")]
    public void A_focused_field_whose_objects_are_destroyed_gives_up_the_keyboard_quietly(string destroyed)
    {
        using var world = new TestWorld();
        var input = Field(world, out var canvas);
        world.Click(new Vector2(640, 360));
        world.Input.Type("Ann");
        // Shift with Left selects the last letter, so both the caret and the highlight are in use
        // when they are destroyed.
        world.Input.HoldKey(Key.LeftShift);
        world.Input.TapKey(Key.Left);
        world.Step();
        world.Input.ReleaseKey(Key.LeftShift);
        Assert.True(input.IsFocused);
        Assert.True(input.HasSelection);

        if (destroyed == "field")
        {
            GameObject.Destroy(input.GameObject);
        }
        else
        {
            GameObject.Destroy(input.Caret!.GameObject);
            GameObject.Destroy(input.SelectionHighlight!.GameObject);
        }

        // Keys keep coming after the objects are gone, and handling them must log no error.
        world.Input.Type("x");
        world.Input.TapKey(Key.Right);
        world.Step(3);
        // Here the field itself survives, so it must still take a new text and a loss of focus
        // without its caret and highlight. The focus is cleared by hand, while a destroyed field
        // has to give it up itself.
        if (destroyed == "parts")
        {
            input.Text = "Bo";
            world.Loop.Ui.Keyboard.SetFocus(null);
            world.Step();
            Assert.Equal("Bo", input.TextLabel!.Text);
        }

        Assert.Null(world.Loop.Ui.Keyboard.Focus);
        Assert.Empty(world.Errors);
        GameObject.Destroy(canvas.GameObject);
        world.Step();
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// A limit of 0 sets no limit. Name drops ! and ? but keeps the space, hyphen, underscore and
    /// digit; Alphanumeric drops the space, the hyphen and é; Integer keeps a minus only at the
    /// front, so -12-3x4 becomes -1234.
    /// </summary>
    [Theory]
    [InlineData(TextFilter.Any, 0, "Hé! 12", "Hé! 12")]
    [InlineData(TextFilter.Name, 0, "Ann-Marie_2 !?", "Ann-Marie_2 ")]
    [InlineData(TextFilter.Alphanumeric, 0, "a b-c9é", "abc9")]
    [InlineData(TextFilter.Integer, 0, "-12-3x4", "-1234")]
    [InlineData(TextFilter.Name, 5, "Bartholomew", "Barth")]
    public void Typing_keeps_what_the_filter_and_the_limit_allow(TextFilter filter, int limit, string typed, string expected)
    {
        using var world = new TestWorld();
        var input = Field(world, out _);
        input.Filter = filter;
        input.CharacterLimit = limit;
        var changes = new List<string>();
        input.ValueChanged += changes.Add;

        world.Click(new Vector2(640, 360));
        Assert.True(input.IsFocused);
        world.Input.Type(typed);
        world.Step();

        Assert.Equal(expected, input.Text);
        // All characters typed in one step raise a single change, carrying the filtered text.
        Assert.Equal([expected], changes);
        Assert.Equal(expected.Length, input.CaretPosition);
    }

    [Fact]
    public void Editing_moves_the_caret_selects_and_deletes_and_a_held_backspace_repeats()
    {
        using var world = new TestWorld();
        var input = Field(world, out _);
        world.Click(new Vector2(640, 360));
        world.Input.Type("golfer");
        world.Step();

        // From the end at 6, two taps bring the caret to 4, so Shift with Home selects 0 to 4,
        // "golf", and the P replaces it.
        world.Input.TapKey(Key.Left);
        world.Step();
        world.Input.TapKey(Key.Left);
        world.Step();
        Assert.Equal(4, input.CaretPosition);
        world.Input.HoldKey(Key.LeftShift);
        world.Input.TapKey(Key.Home);
        world.Step();
        world.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("golf", input.SelectedText);
        world.Input.Type("P");
        world.Step();
        Assert.Equal("Per", input.Text);

        // The caret stands at 1 after the P, so End is needed for the deletion to start from the
        // back.
        world.Input.TapKey(Key.End);
        world.Step();
        world.Input.HoldKey(Key.Backspace);
        world.Step();                 // pressed: one character
        Assert.Equal("Pe", input.Text);
        world.Step(20);               // still inside the repeat delay
        Assert.Equal("Pe", input.Text);
        world.Step(15);               // past 0.45 s: it repeats
        world.Input.ReleaseKey(Key.Backspace);
        world.Step();
        Assert.Equal("", input.Text);
    }

    [Fact]
    public void A_focused_field_takes_Enter_so_nothing_behind_it_hears_it_and_a_click_elsewhere_ends_the_focus()
    {
        using var world = new TestWorld();
        var input = Field(world, out var canvas);
        var heardByOthers = 0;
        var submitted = new List<string>();
        input.Submitted += submitted.Add;
        canvas.AddComponent<EnterListener>().Heard = () => heardByOthers++;

        world.Click(new Vector2(640, 360));
        world.Input.Type("Ace");
        world.Input.TapKey(Key.Enter);
        world.Step();
        Assert.Equal(["Ace"], submitted);
        Assert.Equal(0, heardByOthers);
        Assert.False(input.IsFocused);

        world.Input.TapKey(Key.Enter);   // not focused now: Enter belongs to the screen again
        world.Step();
        Assert.Equal(1, heardByOthers);

        world.Click(new Vector2(640, 360));
        Assert.True(input.IsFocused);
        world.Click(new Vector2(100, 100));
        Assert.False(input.IsFocused);
        world.Input.Type("zzz");
        world.Step();
        Assert.Equal("Ace", input.Text);
    }

    private sealed class EnterListener : Component
    {
        public Action? Heard { get; set; }

        protected override void Update()
        {
            // The key is asked for through the UI keyboard, which answers no while a focused field
            // takes Enter. So the count stays 0 on submit and becomes 1 on the next Enter, after
            // submitting has ended the focus.
            if (Loop.Ui.Keyboard.GetKeyDown(Key.Enter))
            {
                Heard?.Invoke();
            }
        }
    }
}
