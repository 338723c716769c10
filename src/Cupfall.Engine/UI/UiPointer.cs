/*
 * Process takes one frame's input and the graphic under the pointer, and handles the press or drag
 * first, then the wheel, then the release, then the button tints. A press stores its targets in
 * fields, so later drag and release events go to the elements chosen then, wherever the pointer
 * has moved. Starting a drag drops the click target, and a release clears the stored targets for
 * the next press.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;

namespace Cupfall.Engine.UI;

/// <summary>
/// Routes the pointer to UI elements from the last layout, which is what the player saw: presses, releases,
/// clicks, drags past a threshold (a drag cancels the click, so dragging a list by one of its rows does not
/// press the row) and the wheel, each to the nearest handler at or above the element hit.
/// </summary>
internal sealed class UiPointer(UiSystem ui)
{
    /// <summary>How far in pixels the pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    private Component? _pressTarget;
    private Button? _pressedButton;
    private Component? _dragCandidate;
    private IPointerClickHandler? _clickTarget;
    private bool _dragging;
    private Vector2 _pressPosition;

    public Button? PressedButton => _pressedButton;

    public bool IsDragging => _dragging;

    public void Process(InputState input, Graphic? hit)
    {
        var hoveredButton = hit?.GameObject.GetComponentInParent<Button>();
        if (input.PointerPressed)
        {
            _pressPosition = input.PointerPosition;
            _pressedButton = hoveredButton is { IsInteractable: true } ? hoveredButton : null;
            _dragging = false;
            var down = FindHandler<IPointerDownHandler>(hit);
            _dragCandidate = FindHandler<IDragHandler>(hit) as Component;
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            // A down handler takes the release too; only when there is none is an up handler
            // looked for separately.
            _pressTarget = down as Component ?? FindHandler<IPointerUpHandler>(hit) as Component;
            // Focus is dropped before the down event, so a handler that takes focus in
            // OnPointerDown keeps it.
            LoseFocusUnlessWithin(hit);
            down?.OnPointerDown(Event(input));
        }
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            Drag(input);
        }

        if (input.WheelDelta != 0 && FindHandler<IScrollHandler>(hit) is { } scroll)
        {
            scroll.OnScroll(Event(input) with { Wheel = input.WheelDelta });
        }

        // Running after the press branch lets a press and release within one frame still click.
        if (input.PointerReleased)
        {
            Release(input, hit);
        }

        TintButtons(hoveredButton, input.PointerHeld);
    }

    private void Drag(InputState input)
    {
        // With no live drag target, movement never becomes a drag, so the press can still end as a
        // click.
        if (!EngineObject.IsLive(_dragCandidate))
        {
            return;
        }

        if (!_dragging)
        {
            // The distance is straight-line from the press: at a threshold of 10, a move of (6, 8)
            // measures exactly 10 and starts the drag.
            if (Vector2.Distance(input.PointerPosition, _pressPosition) < DragThreshold)
            {
                return;
            }

            _dragging = true;
            _pressedButton = null;
            _clickTarget = null;
            (_dragCandidate as IBeginDragHandler)?.OnBeginDrag(Event(input));
        }

        ((IDragHandler)_dragCandidate!).OnDrag(Event(input));
    }

    private void Release(InputState input, Graphic? hit)
    {
        if (_pressTarget is IPointerUpHandler up && EngineObject.IsLive(_pressTarget))
        {
            up.OnPointerUp(Event(input));
        }

        // A click needs the search from the graphic now hit to find the pressed handler again, so
        // releasing over another child of it still counts.
        if (_dragging && _dragCandidate is IEndDragHandler end && EngineObject.IsLive(_dragCandidate))
        {
            end.OnEndDrag(Event(input));
        }
        else if (!_dragging && _clickTarget is Component { IsAlive: true } target && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), target))
        {
            // A button pressed, then switched off or left, does not click; Button checks that itself.
            _clickTarget.OnPointerClick(Event(input));
        }

        // Cleared only after the callbacks, which can therefore still read IsDragging and
        // PressedButton.
        _pressedButton = null;
        _pressTarget = null;
        _dragCandidate = null;
        _clickTarget = null;
        _dragging = false;
    }

    private void LoseFocusUnlessWithin(Graphic? hit)
    {
        // A focus owner that is not a component has no place in the tree to compare, so it keeps
        // the focus.
        if (ui.Keyboard.Focus is not Component focus)
        {
            return;
        }

        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == focus.Transform)
            {
                return;
            }
        }

        ui.Keyboard.SetFocus(null);
    }

    private PointerEvent Event(InputState input) => new(input.PointerPosition, input.PointerDelta, _pressPosition);

    /// <summary>
    /// The nearest ancestor wins, then component order within one object; disabled components are
    /// passed over.
    /// </summary>
    internal static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void TintButtons(Button? hovered, bool held)
    {
        var buttons = ui.Layout.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // The list dates from the last layout, so a button may have been destroyed since.
            if (b.IsAlive)
            {
                b.ApplyTint(hovered == b, _pressedButton == b && held);
            }
        }
    }
}
