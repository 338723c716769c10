using System.Numerics;

namespace Cupfall.Engine.Input;

/// <summary>
/// An input source driven by code: scripts and tests press, move and release the pointer and tap keys
/// through it, and the game reads them exactly as it reads a person's input.
/// </summary>
public sealed class VirtualInput : IInputSource
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _taps = [];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private float _wheel;

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _pointerHeld;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PressPointer(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = false;
    }

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Down for one frame, then up.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> for the next frame (positive: away from the user).</summary>
    public void Wheel(float notches) => _wheel += notches;

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _pointer;
        frame.PointerHeld = _pointerHeld;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(_held);
        frame.KeysPressedThisFrame.UnionWith(_taps);
        _taps.Clear();
        frame.TypedText.Append(_typed);
        _typed.Clear();
        frame.WheelDelta += _wheel;
        _wheel = 0;
    }
}
