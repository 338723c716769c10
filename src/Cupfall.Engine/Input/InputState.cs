using System.Numerics;

namespace Cupfall.Engine.Input;

/// <summary>
/// The input that game code reads this frame, in window pixels with the origin at the top left and y down
/// (as the UI and scripts use them). "Pressed" and "released" mean this frame; "held" means down. The pointer
/// is the first touch when a finger is down, else the left mouse button. Names that say bottom-left (y up, as
/// cameras take them) convert through <see cref="ToBottomLeft(Vector2, float)"/>.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private bool _pointerWasHeld;

    /// <summary>A pointer axis counts one unit per this many pixels of motion.</summary>
    public const float PixelsPerAxisUnit = 10f;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The window's height in pixels this frame, for the bottom-left conversion.</summary>
    public float ScreenHeight { get; internal set; }

    /// <summary>The pointer with the origin at the bottom left and y up, for game rules that measure so.</summary>
    public Vector2 PointerPositionBottomLeft => ToBottomLeft(PointerPosition, ScreenHeight);

    /// <summary>The one conversion between the two origins: y_bottomLeft = screenHeight − y_topLeft (and back,
    /// as it is its own inverse).</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>The same conversion at this frame's screen height.</summary>
    public Vector2 ToBottomLeft(Vector2 topLeft) => ToBottomLeft(topLeft, ScreenHeight);

    /// <summary>Turns a bottom-left pixel position (y up) into a top-left one (y down): the same mirror.</summary>
    public Vector2 ToTopLeft(Vector2 bottomLeft) => ToBottomLeft(bottomLeft);

    /// <summary>The pointer as a screen point with z = 0 in bottom-left pixels, as the camera projections take it.</summary>
    public Vector3 PointerScreenPoint => new(PointerPositionBottomLeft, 0);

    /// <summary>Horizontal pointer motion this frame in axis units (rightwards positive).</summary>
    public float PointerAxisX => PointerDelta.X / PixelsPerAxisUnit;

    /// <summary>Vertical pointer motion this frame in axis units (upwards positive).</summary>
    public float PointerAxisY => -PointerDelta.Y / PixelsPerAxisUnit;

    public int TouchCount { get; private set; }

    /// <summary>A finger is down and moved since the last frame.</summary>
    public bool FirstTouchMoving => TouchCount > 0 && PointerDelta != Vector2.Zero;

    /// <summary>Named axes: "Mouse X", "Mouse Y" (motion) and "Mouse ScrollWheel" (notches); others are 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerAxisX,
        "Mouse Y" => PointerAxisY,
        "Mouse ScrollWheel" => WheelDelta,
        _ => 0f,
    };
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Off by default: only the first touch (or the left mouse button) is the pointer.</summary>
    public bool MultiTouchEnabled { get; set; }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    internal void BeginFrame(IInputSource source, bool firstFrame, float screenHeight = 0)
    {
        ScreenHeight = screenHeight;
        _frame.Clear();
        source.Poll(_frame);

        var previous = PointerPosition;
        PointerPosition = _frame.PointerPosition;
        // The first frame's delta would be the whole position; it means nothing.
        PointerDelta = firstFrame ? Vector2.Zero : PointerPosition - previous;
        PointerHeld = _frame.PointerHeld;
        TouchCount = _frame.TouchCount;
        PointerPressed = _frame.PointerPressedThisFrame || (PointerHeld && !_pointerWasHeld);
        PointerReleased = _frame.PointerReleasedThisFrame || (!PointerHeld && _pointerWasHeld);
        _pointerWasHeld = PointerHeld;
        WheelDelta = _frame.WheelDelta;
        TypedText = _frame.TypedText.Length == 0 ? "" : _frame.TypedText.ToString();

        _pressed.Clear();
        _released.Clear();
        foreach (var k in _frame.KeysHeld)
        {
            if (!_held.Contains(k))
            {
                _pressed.Add(k);
            }
        }

        foreach (var k in _frame.KeysPressedThisFrame)
        {
            _pressed.Add(k);
        }

        foreach (var k in _held)
        {
            if (!_frame.KeysHeld.Contains(k))
            {
                _released.Add(k);
            }
        }

        _held.Clear();
        _held.UnionWith(_frame.KeysHeld);
    }
}
