using Cupfall.Engine.Input;

namespace Cupfall.Engine.UI;

/// <summary>
/// The keyboard as the UI hands it out: one focus owner hears it first and may consume keys, so Enter typed
/// into a text field does not also confirm the dialog behind it. Keys that repeat while held (arrows, Backspace)
/// report a press again after a pause and then at a steady rate, in real time.
/// </summary>
public sealed class UiKeyboard
{
    public const float RepeatDelaySeconds = 0.45f;
    public const float RepeatIntervalSeconds = 0.05f;

    private static readonly Key[] s_repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    private readonly HashSet<Key> _consumed = [];
    private readonly float[] _heldFor = new float[s_repeating.Length];
    private readonly bool[] _repeatNow = new bool[s_repeating.Length];
    private InputState? _input;
    private bool _typedConsumed;

    /// <summary>The element that hears the keyboard first, or null.</summary>
    public IKeyboardHandler? Focus { get; private set; }

    public void SetFocus(IKeyboardHandler? owner)
    {
        if (ReferenceEquals(owner, Focus))
        {
            return;
        }

        var old = Focus;
        Focus = owner;
        old?.OnFocusLost();
    }

    /// <summary>Pressed this frame and not consumed by the focus owner.</summary>
    public bool GetKeyDown(Key key) => _input is not null && !_consumed.Contains(key) && _input.GetKeyDown(key);

    /// <summary>Pressed this frame or repeated by holding, and not consumed.</summary>
    public bool GetKeyRepeat(Key key)
    {
        if (_input is null || _consumed.Contains(key))
        {
            return false;
        }

        var i = Array.IndexOf(s_repeating, key);
        return _input.GetKeyDown(key) || (i >= 0 && _repeatNow[i]);
    }

    /// <summary>Text typed this frame, unless the focus owner took it.</summary>
    public string TypedText => _typedConsumed || _input is null ? "" : _input.TypedText;

    /// <summary>Nobody after the caller hears this key this frame.</summary>
    public void Consume(Key key) => _consumed.Add(key);

    public void ConsumeTypedText() => _typedConsumed = true;

    internal void BeginFrame(InputState input, float realDelta)
    {
        _input = input;
        _consumed.Clear();
        _typedConsumed = false;
        for (var i = 0; i < s_repeating.Length; i++)
        {
            _repeatNow[i] = false;
            if (!input.GetKey(s_repeating[i]))
            {
                _heldFor[i] = 0;
                continue;
            }

            var before = _heldFor[i];
            _heldFor[i] += realDelta;
            if (_heldFor[i] >= RepeatDelaySeconds)
            {
                // One repeat per interval boundary crossed this frame (at most one is reported).
                var crossedBefore = MathF.Floor((before - RepeatDelaySeconds) / RepeatIntervalSeconds);
                var crossedNow = MathF.Floor((_heldFor[i] - RepeatDelaySeconds) / RepeatIntervalSeconds);
                _repeatNow[i] = before < RepeatDelaySeconds || crossedNow > crossedBefore;
            }
        }

        if (Focus is Core.Component { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }

        Focus?.OnKeyboard(this);
    }
}
