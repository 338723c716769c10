using System.Numerics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// Buttons without a mouse: the arrows move a focus ring to the nearest button in that direction, Enter presses
/// the focused one. A button counts only when the pointer could click it at its centre, so buttons under a
/// pop-up's blocker, masked off or hidden are skipped and the ring stays inside the newest pop-up. A text field
/// that owns the keyboard hears the arrows instead, and the game suspends navigation while the arrows steer play.
/// </summary>
public sealed class UiFocusNavigator
{
    public static readonly Color RingColor = new(1f, 0.85f, 0.2f);
    public const float RingThickness = 4f;

    /// <summary>Seconds of unscaled time a button shows a press from Enter (its tint and a dip in size).</summary>
    public const float KeyPressSeconds = 0.15f;

    private readonly UiSystem _ui;
    private Button? _keyPressed;
    private float _keyPressLeft;

    internal UiFocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The button the ring is on, or null until an arrow is pressed.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Set while the arrows and Enter belong to something else (the stroke keys in play).</summary>
    public bool Suspended { get; set; }

    /// <summary>Buttons the ring may stand on now, in drawing order.</summary>
    public List<Button> Focusable()
    {
        var result = new List<Button>();
        foreach (var b in _ui.InteractableButtons())
        {
            var rt = b.GameObject.GetComponent<RectTransform>()!;
            if (_ui.HitTest(rt.ScreenRect.Center)?.GameObject.GetComponentInParent<Button>() == b)
            {
                result.Add(b);
            }
        }

        return result;
    }

    private bool IsFocusable(Button button) =>
        button.IsAlive && _ui.IsInteractable(button) &&
        _ui.HitTest(button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center)?.GameObject.GetComponentInParent<Button>() == button;

    internal void Process(float unscaledDeltaTime)
    {
        FadeKeyPress(unscaledDeltaTime);
        var keyboard = _ui.Keyboard;
        if (Suspended || keyboard.Focus is not null)
        {
            Focused = null;
            return;
        }

        // Checked without listing every button: this runs each frame, and a list a frame would be garbage.
        if (Focused is not null && !IsFocusable(Focused))
        {
            Focused = null;
        }

        if (Focused is not null && keyboard.GetKeyDown(Key.Enter))
        {
            keyboard.Consume(Key.Enter);
            var pressed = Focused;
            ShowKeyPress(pressed);
            pressed.OnPointerClick(default);
            return;
        }

        foreach (var (key, direction) in s_directions)
        {
            if (!keyboard.GetKeyRepeat(key))
            {
                continue;
            }

            var candidates = Focusable();
            if (candidates.Count == 0)
            {
                continue;
            }

            keyboard.Consume(key);
            // The first press shows the ring on the newest layer's first button rather than moving it.
            Focused = Focused is null ? FirstOfTopLayer(candidates) : Nearest(Focused, direction, candidates) ?? Focused;
            return;
        }
    }

    private static readonly (Key Key, Vector2 Direction)[] s_directions =
        [(Key.Up, -Vector2.UnitY), (Key.Down, Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX)];

    /// <summary>The top-left button of the canvas drawn last among the candidates.</summary>
    private static Button FirstOfTopLayer(List<Button> candidates)
    {
        var top = candidates[^1].GameObject.GetComponentInParent<Canvas>();
        return candidates.Where(b => b.GameObject.GetComponentInParent<Canvas>() == top)
            .OrderBy(b => Centre(b).Y).ThenBy(b => Centre(b).X).First();
    }

    /// <summary>The closest button ahead in the direction, sideways distance weighing double so a button straight
    /// ahead beats a nearer one off to the side; null when nothing lies that way.</summary>
    public static Button? Nearest(Button from, Vector2 direction, IEnumerable<Button> candidates)
    {
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from)
            {
                continue;
            }

            var d = Centre(b) - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 0.5f)
            {
                continue;
            }

            var side = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            var score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    /// <summary>The button Enter pressed last, while it still shows the press.</summary>
    public Button? KeyPressed => _keyPressed;

    // The press shows at once and for a moment after, on what it pressed (a pop-up sliding away included).
    private void ShowKeyPress(Button b)
    {
        _keyPressed?.ShowKeyPress(false);
        _keyPressed = b;
        _keyPressLeft = KeyPressSeconds;
        b.ShowKeyPress(true);
    }

    internal void FadeKeyPress(float dt)
    {
        if (_keyPressed is null)
        {
            return;
        }

        _keyPressLeft -= dt;
        if (_keyPressLeft <= 0f || !_keyPressed.IsAlive)
        {
            _keyPressed.ShowKeyPress(false);
            _keyPressed = null;
        }
    }

    /// <summary>Puts the ring on a button (a screen opening with a default choice, a test).</summary>
    public void Focus(Button? button) => Focused = button;

    private static Vector2 Centre(Button b) => b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    internal void DrawRing(IRenderer renderer)
    {
        if (Focused is not { IsAlive: true } b || b.GameObject.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var r = rt.ScreenRect;
        var pad = RingThickness;
        renderer.DrawRectOutline(new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), RingColor, RingThickness, 8f);
    }
}
