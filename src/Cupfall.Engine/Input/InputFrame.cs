using System.Numerics;

namespace Cupfall.Engine.Input;

/// <summary>The raw state an input source reports for one frame: what is held, where the pointer is, what was typed.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>Fingers on a touch screen; when one is down, the first of them is the pointer.</summary>
    public int TouchCount { get; set; }
    public float WheelDelta { get; set; }
    public HashSet<Key> KeysHeld { get; } = [];
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Presses and releases shorter than a frame still count once each.</summary>
    public bool PointerPressedThisFrame { get; set; }
    public bool PointerReleasedThisFrame { get; set; }
    public HashSet<Key> KeysPressedThisFrame { get; } = [];

    internal void Clear()
    {
        WheelDelta = 0;
        TypedText.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        KeysPressedThisFrame.Clear();
    }
}

/// <summary>Where input comes from: a device backend, a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state; held state carries over between calls.</summary>
    void Poll(InputFrame frame);
}

/// <summary>An input source with nothing attached: no pointer, no keys.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputFrame frame) { }
}
