using System.Numerics;
using System.Text;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI.Controls;

/// <summary>Which characters a text input accepts.</summary>
public enum TextFilter
{
    Any,
    /// <summary>Letters, digits, spaces, '_' and '-': a player name.</summary>
    Name,
    Alphanumeric,
    Integer,
}

/// <summary>
/// A one-line text input. A click gives it the keyboard focus; while focused it takes typed characters (after
/// its filter, up to its character limit), moves the caret with the arrows, Home and End, selects with Shift
/// and Ctrl+A, deletes with Backspace and Delete (repeating while held), and consumes Enter (submit) and
/// Escape (leave), so neither also reaches a dialog behind it.
/// </summary>
public sealed class TextInput : Component, IPointerClickHandler, IKeyboardHandler, IPointerTarget
{
    private const float CaretBlinkSeconds = 0.53f;

    private string _text = "";
    private float _blink;

    /// <summary>The text shown; set by <see cref="Create"/>.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown in place of an empty text.</summary>
    public Label? Placeholder { get; set; }

    public Image? Caret { get; set; }

    public Image? SelectionHighlight { get; set; }

    /// <summary>The background's outline while the field has the focus; its own outline otherwise.</summary>
    public Color? FocusedOutline { get; set; }

    private Color? _restingOutline;
    private bool _restingOutlineKnown;

    public TextFilter Filter { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => SelectionAnchor != CaretPosition;

    public string SelectedText => _text[Math.Min(SelectionAnchor, CaretPosition)..Math.Max(SelectionAnchor, CaretPosition)];

    public bool IsFocused => ReferenceEquals(Loop.Ui.Keyboard.Focus, this);

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    public string Text
    {
        get => _text;
        set
        {
            var clean = Clean(value ?? "");
            if (clean == _text)
            {
                return;
            }

            _text = clean;
            CaretPosition = SelectionAnchor = Math.Min(CaretPosition, _text.Length);
            Show();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>A text input with a rounded background, text, placeholder, caret and selection highlight.</summary>
    public static TextInput Create(string name, Component parent, string placeholder, Font? font, float fontSize, Color background, Color ink)
    {
        var box = Ui.CreateImage(name, parent, background);
        box.CornerRadius = 14;
        var selection = Ui.CreateImage("Selection", box, new Color(0.3f, 0.55f, 1f, 0.35f));
        selection.RaycastTarget = false;
        var text = Ui.CreateLabel("Text", box, "", fontSize, ink, font).Fill(16, 4, 16, 4);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        var hint = Ui.CreateLabel("Placeholder", box, placeholder, fontSize, ink.WithAlpha(0.45f), font).Fill(16, 4, 16, 4);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Wrap = false;
        var caret = Ui.CreateImage("Caret", box, ink);
        caret.RaycastTarget = false;
        var input = box.AddComponent<TextInput>();
        input.TextLabel = text;
        input.Placeholder = hint;
        input.Caret = caret;
        input.SelectionHighlight = selection;
        input.Show();
        return input;
    }

    public void Focus()
    {
        if (!Interactable)
        {
            return;
        }

        Loop.Ui.Keyboard.SetFocus(this);
        CaretPosition = SelectionAnchor = _text.Length;
        _blink = 0;
        Show();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsFocused)
        {
            Focus();
        }
    }

    // Losing the keyboard because this field was destroyed (its pop-up closed) leaves nothing to show.
    public void OnFocusLost()
    {
        if (IsAlive)
        {
            Show();
        }
    }

    protected override void OnDestroy()
    {
        if (IsFocused)
        {
            Loop.Ui.Keyboard.SetFocus(null);
        }
    }

    public void OnKeyboard(UiKeyboard keyboard)
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            keyboard.SetFocus(null);
            return;
        }

        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var before = _text;
        var caret = CaretPosition;
        var anchor = SelectionAnchor;
        // Typed first: characters and Enter that arrive in one frame were typed before Enter was pressed.
        if (keyboard.TypedText.Length > 0 && !control)
        {
            Insert(keyboard.TypedText);
        }

        if (keyboard.GetKeyDown(Key.Enter))
        {
            keyboard.Consume(Key.Enter);
            keyboard.ConsumeTypedText();
            Changed(before);
            Submitted?.Invoke(_text);
            keyboard.SetFocus(null);
            return;
        }

        if (keyboard.GetKeyDown(Key.Escape))
        {
            keyboard.Consume(Key.Escape);
            keyboard.ConsumeTypedText();
            Changed(before);
            keyboard.SetFocus(null);
            return;
        }

        if (control && keyboard.GetKeyDown(Key.A))
        {
            SelectionAnchor = 0;
            CaretPosition = _text.Length;
        }
        else if (keyboard.GetKeyRepeat(Key.Backspace))
        {
            DeleteBack();
        }
        else if (keyboard.GetKeyRepeat(Key.Delete))
        {
            DeleteForward();
        }
        else if (keyboard.GetKeyRepeat(Key.Left))
        {
            MoveCaret(HasSelection && !shift ? Math.Min(CaretPosition, SelectionAnchor) : CaretPosition - 1, shift);
        }
        else if (keyboard.GetKeyRepeat(Key.Right))
        {
            MoveCaret(HasSelection && !shift ? Math.Max(CaretPosition, SelectionAnchor) : CaretPosition + 1, shift);
        }
        else if (keyboard.GetKeyDown(Key.Home))
        {
            MoveCaret(0, shift);
        }
        else if (keyboard.GetKeyDown(Key.End))
        {
            MoveCaret(_text.Length, shift);
        }

        keyboard.ConsumeTypedText();
        foreach (var key in s_typingKeys)
        {
            keyboard.Consume(key);
        }

        if (before != _text || caret != CaretPosition || anchor != SelectionAnchor)
        {
            // The caret shows steadily while the player types or moves it.
            _blink = 0;
            Changed(before);
        }
    }

    private void Changed(string before)
    {
        Show();
        if (before != _text)
        {
            ValueChanged?.Invoke(_text);
        }
    }

    // Keys a focused field owns: Space and letters typed into it are not also shortcuts of the screen.
    private static readonly Key[] s_typingKeys = [Key.Space, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Tab];

    protected override void Update()
    {
        if (!IsFocused || Caret is not { IsAlive: true })
        {
            return;
        }

        _blink += Time.UnscaledDeltaTime;
        Caret.Enabled = !HasSelection && (int)(_blink / CaretBlinkSeconds) % 2 == 0;
    }

    private void Insert(string typed)
    {
        DeleteSelection();
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            if (Accepts(ch, CaretPosition + sb.Length, _text.Contains('-') || sb.ToString().Contains('-')))
            {
                sb.Append(ch);
            }
        }

        var room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        if (room <= 0 || sb.Length == 0)
        {
            return;
        }

        var add = sb.Length > room ? sb.ToString(0, room) : sb.ToString();
        _text = _text.Insert(CaretPosition, add);
        CaretPosition = SelectionAnchor = CaretPosition + add.Length;
    }

    private void DeleteBack()
    {
        if (DeleteSelection() || CaretPosition == 0)
        {
            return;
        }

        _text = _text.Remove(CaretPosition - 1, 1);
        CaretPosition = SelectionAnchor = CaretPosition - 1;
    }

    private void DeleteForward()
    {
        if (DeleteSelection() || CaretPosition >= _text.Length)
        {
            return;
        }

        _text = _text.Remove(CaretPosition, 1);
    }

    private bool DeleteSelection()
    {
        if (!HasSelection)
        {
            return false;
        }

        var from = Math.Min(CaretPosition, SelectionAnchor);
        _text = _text.Remove(from, Math.Abs(CaretPosition - SelectionAnchor));
        CaretPosition = SelectionAnchor = from;
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        CaretPosition = Math.Clamp(to, 0, _text.Length);
        if (!extend)
        {
            SelectionAnchor = CaretPosition;
        }
    }

    /// <summary>Whether <paramref name="ch"/> may stand at <paramref name="position"/>: a minus sign only first, once.</summary>
    private bool Accepts(char ch, int position, bool hasMinus) => !char.IsControl(ch) && Filter switch
    {
        TextFilter.Name => char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-',
        TextFilter.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        TextFilter.Integer => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !hasMinus),
        _ => true,
    };

    private string Clean(string value)
    {
        var sb = new StringBuilder();
        foreach (var ch in value)
        {
            if (Accepts(ch, sb.Length, sb.Length > 0 && sb[0] == '-'))
            {
                sb.Append(ch);
            }
        }

        var s = sb.ToString();
        return CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
    }

    /// <summary>Puts the text, placeholder, caret and selection where the current state says.</summary>
    private void Show()
    {
        // A caret or highlight destroyed with part of the field is skipped, not placed.
        if (TextLabel is not { IsAlive: true })
        {
            return;
        }

        TextLabel.Text = _text;
        if (FocusedOutline is { } ring && GetComponent<Image>() is { } box)
        {
            if (!_restingOutlineKnown)
            {
                _restingOutline = box.OutlineColor;
                _restingOutlineKnown = true;
            }

            box.OutlineColor = IsFocused ? ring : _restingOutline;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }

        var font = TextLabel.Font ?? Loop.Ui.DefaultFont;
        float X(int chars) => font is null || chars == 0 ? 0 : Loop.Renderer.MeasureText(font, _text[..chars], TextLabel.FontSize, TextLabel.Spacing).X;
        const float inset = 16;
        if (Caret is { IsAlive: true })
        {
            Caret.Enabled = IsFocused && !HasSelection;
            Ui.RectOf(Caret).Place(new Vector2(0, 0.5f), new Vector2(inset + X(CaretPosition), 0), new Vector2(3, TextLabel.FontSize * 1.2f));
        }

        if (SelectionHighlight is { IsAlive: true })
        {
            SelectionHighlight.Enabled = IsFocused && HasSelection;
            var a = X(Math.Min(CaretPosition, SelectionAnchor));
            var b = X(Math.Max(CaretPosition, SelectionAnchor));
            Ui.RectOf(SelectionHighlight).Place(new Vector2(0, 0.5f), new Vector2(inset + a, 0), new Vector2(b - a, TextLabel.FontSize * 1.3f));
        }
    }

    bool IPointerTarget.CanBeClicked => Interactable && IsActiveAndEnabled && GetComponent<RectTransform>() is { IsVisible: true, EffectiveInteractable: true };

    string? IPointerTarget.Caption => Placeholder?.Text;

    Vector2 IPointerTarget.ClickPoint => GetComponent<RectTransform>()!.ScreenRect.Center;
}
