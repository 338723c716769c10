using System.Numerics;

namespace Cupfall.Engine.UI;

/// <summary>The pointer as a UI element sees it: screen pixels, the movement since last frame, where the press
/// began, and for wheel events the wheel's turn (positive away from the user).</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, float Wheel = 0);

/// <summary>Hears a press that lands on this element or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Hears the release of a press that began on this element, wherever it ends.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Hears a drag that began on this element or one of its children: once the pointer has moved past
/// the drag threshold, and then every frame it moves. A drag cancels the click of the press.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Hears that a drag begins, before its first <see cref="IDragHandler.OnDrag"/>.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Hears that a drag ends, when the pointer is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>Hears a press and release that both land on this element, with no drag between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Hears the mouse wheel turned over this element or one of its children.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>The focused element hears the keyboard first, before any component's Update, and may consume keys.</summary>
public interface IKeyboardHandler
{
    void OnKeyboard(UiKeyboard keyboard);

    /// <summary>Focus moved elsewhere.</summary>
    void OnFocusLost();
}
