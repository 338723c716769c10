using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// A control that reports a click when the pointer is pressed and released on it. Its target graphic is
/// tinted by state: normal, hovered, pressed, disabled.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    private readonly List<Action> _onClick = [];

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (it may lie on a child); the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && _target.TintOwner == this)
            {
                _target.TintOwner = null;
            }

            _target = value;
            if (value is not null)
            {
                value.TintOwner = this;
            }
        }
    }

    private Graphic? _target;

    public Color HoverTint { get; set; } = new(0.94f, 0.94f, 0.94f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Washes every graphic under the button (its lip, caption and icon too) with the disabled tint
    /// while it does not accept the pointer, not only the target graphic.</summary>
    public bool DisableWholeButton { get; set; }

    private List<Graphic>? _wholeButton;
    private bool _shownDisabled;

    /// <summary>The size the button takes while held down (1: no change); it springs back on release.</summary>
    public float PressedScale { get; set; } = 1f;

    public bool IsHovered { get; private set; }

    /// <summary>Held down by the pointer that pressed it, and the pointer is still over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The size a press from the keyboard (Enter on the focus ring) dips to for a moment, when
    /// <see cref="PressedScale"/> asks for none: without a pointer held down, the dip is what shows the press.</summary>
    public const float KeyPressScale = 0.92f;

    /// <summary>True for a moment after Enter pressed the button: it shows pressed, as under a pointer.</summary>
    public bool IsKeyPressed { get; private set; }

    private System.Numerics.Vector3 _scaleBeforeKeyPress;

    /// <summary>Shows (or ends) the keyboard press: the pressed tint and a dip in size, put back as it was after.</summary>
    internal void ShowKeyPress(bool on)
    {
        if (on == IsKeyPressed || !IsAlive)
        {
            return;
        }

        IsKeyPressed = on;
        if (on)
        {
            _scaleBeforeKeyPress = Transform.LocalScale;
            var dip = PressedScale != 1f ? PressedScale : KeyPressScale;
            Transform.LocalScale = new System.Numerics.Vector3(_scaleBeforeKeyPress.X * dip, _scaleBeforeKeyPress.Y * dip, _scaleBeforeKeyPress.Z);
        }
        else
        {
            Transform.LocalScale = _scaleBeforeKeyPress;
        }

        ApplyTint(IsHovered, IsPressed);
    }

    /// <summary>Played by whoever wires it (a sound, a haptic); the button itself only reports the click.</summary>
    public void AddListener(Action handler) => _onClick.Add(handler);

    public void RemoveAllListeners() => _onClick.Clear();

    public int ListenerCount => _onClick.Count;

    /// <summary>True when the button and every enclosing group accept the pointer.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && (GameObject.GetComponent<RectTransform>()?.EffectiveInteractable ?? true);

    protected override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        foreach (var handler in _onClick.ToArray())
        {
            handler();
        }
    }

    internal void ApplyTint(bool hovered, bool pressed)
    {
        pressed &= hovered;
        if (PressedScale != 1f && pressed != IsPressed && !IsKeyPressed)
        {
            var s = pressed ? PressedScale : 1f;
            Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }

        IsHovered = hovered;
        IsPressed = pressed;
        var disabled = !IsInteractable;
        if (DisableWholeButton && disabled != _shownDisabled)
        {
            _shownDisabled = disabled;
            _wholeButton ??= GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
            foreach (var g in _wholeButton)
            {
                if (g != TargetGraphic && g.IsAlive)
                {
                    g.StateTint = disabled ? DisabledTint : Color.White;
                }
            }
        }

        if (TargetGraphic is null)
        {
            return;
        }

        TargetGraphic.StateTint = disabled ? DisabledTint : pressed || IsKeyPressed ? PressedTint : hovered ? HoverTint : Color.White;
    }
}
