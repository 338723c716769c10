/*
 * Feeds scripted pointer, key and text input to a test world and checks what the loop's input
 * state reports. Input is queued on world.Input and becomes visible once a frame has run, so each
 * check follows a Step. Presses, releases, motion and typed text last for one frame, while held
 * states stay until the release. The pointer is stored with a top-left origin and also offered
 * with a bottom-left one.
 */
using System.Numerics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

public sealed class InputStateTests
{
    [Fact]
    public void Pointer_press_hold_and_release_each_show_on_their_own_frame()
    {
        using var world = new TestWorld();
        var input = world.Loop.Input;
        world.Input.MovePointer(new(100, 100));
        world.Step();
        // The first position has nothing before it to be measured against, so the jump to 100, 100
        // is no motion.
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        (Action Act, bool Pressed, bool Held, bool Released, Vector2 Delta)[] frames =
        [
            (() => world.Input.PressPointer(new(110, 100)), true, true, false, new(10, 0)),
            (() => world.Input.MovePointer(new(110, 130)), false, true, false, new(0, 30)),
            (() => { }, false, true, false, Vector2.Zero),
            (() => world.Input.ReleasePointer(new(100, 130)), false, false, true, new(-10, 0)),
            (() => { }, false, false, false, Vector2.Zero),
        ];

        // Each row is one frame and builds on the one before. The rows with an empty action show
        // that pressed, released and motion fade by themselves, while held stays until the
        // release.
        foreach (var (act, pressed, held, released, delta) in frames)
        {
            act();
            world.Step();
            Assert.Equal((pressed, held, released, delta), (input.PointerPressed, input.PointerHeld, input.PointerReleased, input.PointerDelta));
        }
    }

    /// <summary>
    /// Only y changes between the origins: at a height of 720, y 20 becomes 700. The way back
    /// through ToTopLeft must give the first point again.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 100f, 20f, 100f, 700f)]
    [InlineData(640f, 360f, 0f, 360f, 0f, 0f)]
    [InlineData(640f, 360f, 639f, 0f, 639f, 360f)]
    public void The_pointer_is_given_in_both_origins_from_the_screen_height(float w, float h, float x, float y, float blX, float blY)
    {
        using var world = new TestWorld(screenSize: new Vector2(w, h));
        world.Input.MovePointer(new(x, y));
        world.Step();
        var input = world.Loop.Input;

        Assert.Equal(new Vector2(blX, blY), input.PointerPositionBottomLeft);
        Assert.Equal(new Vector3(blX, blY, 0), input.PointerScreenPoint);
        Assert.Equal(new Vector2(x, y), input.ToTopLeft(input.PointerPositionBottomLeft));
    }

    [Fact]
    public void Pointer_axes_count_motion_rightwards_and_upwards()
    {
        using var world = new TestWorld();
        world.Input.MovePointer(new(100, 100));
        world.Step();
        world.Input.MovePointer(new(130, 80));
        world.Step();
        var input = world.Loop.Input;

        Assert.Equal(30f / InputState.PixelsPerAxisUnit, input.GetAxis("Mouse X"));
        // The pointer went from y 100 up to y 80, which is -20 in top-left terms but +20 on the
        // axis.
        Assert.Equal(20f / InputState.PixelsPerAxisUnit, input.GetAxis("Mouse Y"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // Moving the pointer without pressing it is no touch.
        Assert.False(input.FirstTouchMoving);
    }

    [Fact]
    public void The_bottom_left_pointer_is_the_top_left_one_flipped_in_the_window_height()
    {
        using var world = new TestWorld(screenSize: new Vector2(800, 600));
        world.Input.MovePointer(new(30, 100));
        world.Step();

        Assert.Equal(new Vector2(30, 100), world.Loop.Input.PointerPosition);
        Assert.Equal(new Vector2(30, 500), world.Loop.Input.PointerPositionBottomLeft);
        // The flip is its own inverse, so the same function turns 500 back into 600 - 500 = 100.
        Assert.Equal(new Vector2(30, 100), InputState.ToBottomLeft(new(30, 500), 600));
    }

    [Fact]
    public void Keys_are_down_on_their_first_frame_held_while_held_and_up_on_the_frame_after()
    {
        using var world = new TestWorld();
        var input = world.Loop.Input;

        world.Input.HoldKey(Key.Space);
        // A tap needs no release call: Enter is down on this frame and gone on the next, whereas
        // Space stays held until ReleaseKey.
        world.Input.TapKey(Key.Enter);
        world.Input.Type("hé");
        world.Step();
        Assert.Equal((true, true, false), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.Equal("hé", input.TypedText);

        world.Step();
        Assert.Equal((false, true, false), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.False(input.GetKeyDown(Key.Enter));
        Assert.Equal("", input.TypedText);

        world.Input.ReleaseKey(Key.Space);
        world.Step();
        // On the release frame the key is up and no longer held; one frame later the up signal is
        // gone as well.
        Assert.Equal((false, false, true), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));

        world.Step();
        Assert.False(input.GetKeyUp(Key.Space));
    }
}
