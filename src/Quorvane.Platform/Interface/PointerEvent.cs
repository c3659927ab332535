using System.Numerics;

namespace Quorvane.Platform.Interface;

/// <summary>What a pointer handler is told: where the pointer is and where it went down, in screen pixels
/// (top-left origin, y down), and the element that was pressed.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, RectTransform Element);

/// <summary>
/// A component that takes the pointer (buttons, dropdowns, the joystick). Its element receives hits even
/// without a graphic. A press goes to the first handler on the topmost element hit or its nearest parent
/// that has one; that handler then gets the drags and the release, wherever the pointer goes, and a click
/// if the pointer is released over it again.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Whether it reacts now; a handler that does not still takes the press, and nothing happens.</summary>
    bool AcceptsPointer { get; }
    void OnPointerDown(in PointerEvent e);
    void OnPointerDrag(in PointerEvent e) { }
    void OnPointerUp(in PointerEvent e) { }
    void OnPointerClick(in PointerEvent e) { }
}
