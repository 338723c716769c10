using System.Numerics;

namespace Cupfall.Engine.UI;

/// <summary>The pointer as a UI element sees it: screen pixels and, for drags, the movement since last frame.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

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

/// <summary>Hears the pointer move while a press that began on this element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Hears a press and release that both land on this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
