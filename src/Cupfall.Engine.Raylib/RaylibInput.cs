using System.Text;
using Cupfall.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>Mouse, touch and keyboard from the raylib window. The first finger on a touch screen is the pointer;
/// without one, the mouse with its left button.</summary>
public sealed class RaylibInput : IInputSource
{
    // GetKeyPressed and GetCharPressed are queues that end with 0; the cap only guards against a runaway queue.
    private const int MaxQueuedPerFrame = 256;

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.TouchCount = Math.Max(0, Rl.GetTouchPointCount());
        if (frame.TouchCount > 0)
        {
            // Presses and releases of a finger come from the held state changing between frames.
            frame.PointerPosition = Rl.GetTouchPosition(0);
            frame.PointerHeld = true;
        }
        else
        {
            frame.PointerPosition = Rl.GetMousePosition();
            frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
            frame.PointerPressedThisFrame |= Rl.IsMouseButtonPressed(MouseButton.Left);
            frame.PointerReleasedThisFrame |= Rl.IsMouseButtonReleased(MouseButton.Left);
        }

        frame.WheelDelta += Rl.GetMouseWheelMove();

        foreach (var key in KeyMap.MappedKeys)
        {
            var down = false;
            var pressed = false;
            foreach (var rk in KeyMap.For(key))
            {
                down |= Rl.IsKeyDown(rk);
                pressed |= Rl.IsKeyPressed(rk);
            }

            if (down)
            {
                frame.KeysHeld.Add(key);
            }
            else
            {
                frame.KeysHeld.Remove(key);
            }

            if (pressed)
            {
                frame.KeysPressedThisFrame.Add(key);
            }
        }

        // A key pressed and released between two frames leaves no held state behind, only an entry here.
        for (var i = 0; i < MaxQueuedPerFrame; i++)
        {
            var raylibKey = (KeyboardKey)Rl.GetKeyPressed();
            if (raylibKey == KeyboardKey.Null)
            {
                break;
            }

            if (KeyMap.TryGetKey(raylibKey, out var key))
            {
                frame.KeysPressedThisFrame.Add(key);
            }
        }

        for (var i = 0; i < MaxQueuedPerFrame; i++)
        {
            var codepoint = Rl.GetCharPressed();
            if (codepoint == 0)
            {
                break;
            }

            AppendCodepoint(frame.TypedText, codepoint);
        }
    }

    /// <summary>Appends one typed character as UTF-16; codes that are no character (surrogates, out of range) are dropped.</summary>
    internal static void AppendCodepoint(StringBuilder text, int codepoint)
    {
        if (Rune.IsValid(codepoint))
        {
            text.Append(char.ConvertFromUtf32(codepoint));
        }
    }
}
