using System.Numerics;

namespace Quorvane.Platform.Interface;

/// <summary>The event system: pointer ray casts, topmost first, and press, drag, release and click delivery.</summary>
public sealed partial class InterfaceSystem
{
    IPointerHandler? pressed;
    RectTransform? pressedElement;
    Vector2 pressPosition, lastPosition;

    /// <summary>Every element under a screen point (pixels, top-left origin) that receives hits, topmost
    /// first, appended to <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector2 screen, List<RectTransform> results)
    {
        int n = 0;
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var r = hitTargets[i];
            if (r.IsLive && r.Corners.Contains(screen))
            {
                results.Add(r);
                n++;
            }
        }
        return n;
    }

    /// <summary>The topmost element under a screen point that receives hits, or null.</summary>
    public RectTransform? RaycastTop(Vector2 screen)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var r = hitTargets[i];
            if (r.IsLive && r.Corners.Contains(screen)) return r;
        }
        return null;
    }

    /// <summary>Whether the pointer is over any element that receives hits.</summary>
    public bool IsPointerOverElement() => RaycastTop(Engine.Input.PointerPosition) != null;

    /// <summary>The handler holding the pointer since it went down, if any.</summary>
    public IPointerHandler? PressedHandler => pressed;

    void DeliverPointer()
    {
        var input = Engine.Input;
        var position = input.PointerPosition;
        if (pressed != null && !Alive(pressed)) pressed = null;
        if (input.PointerPressed)
        {
            if (pressed != null) Release(position, click: false);
            Press(position);
        }
        else if (input.PointerDown && pressed != null && position != lastPosition)
        {
            var e = new PointerEvent(position, pressPosition, position - lastPosition, pressedElement!);
            lastPosition = position;
            Call(pressed, PointerCall.Drag, e);
        }
        if (input.PointerReleased && pressed != null) Release(position, click: true);
    }

    void Press(Vector2 position)
    {
        var open = OpenDropdown;
        if (open != null)
        {
            // An open list takes the press: a row chooses, anything else closes it.
            int row = open.OptionAt(position);
            if (row >= 0) open.Choose(row);
            else OpenDropdown = null;
            return;
        }
        var top = RaycastTop(position);
        if (top == null) return;
        var handler = HandlerFor(top, out var element);
        if (handler == null || !handler.AcceptsPointer) return;
        pressed = handler;
        pressedElement = element;
        pressPosition = lastPosition = position;
        Call(handler, PointerCall.Down, new PointerEvent(position, position, Vector2.Zero, element!));
    }

    void Release(Vector2 position, bool click)
    {
        var handler = pressed!;
        var e = new PointerEvent(position, pressPosition, position - lastPosition, pressedElement!);
        pressed = null;
        pressedElement = null;
        Call(handler, PointerCall.Up, e);
        if (!click || !Alive(handler) || !handler.AcceptsPointer) return;
        var top = RaycastTop(position);
        if (top != null && HandlerFor(top, out _) == handler) Call(handler, PointerCall.Click, e);
    }

    /// <summary>The first pointer handler on the element or its nearest parent up to its canvas.</summary>
    static IPointerHandler? HandlerFor(RectTransform hit, out RectTransform? element)
    {
        var stop = hit.Canvas?.Object;
        for (var o = hit.Object; o != null; o = o.Parent)
        {
            var list = o.InternalComponents;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IPointerHandler h && list[i].InternalActiveAndEnabled)
                {
                    element = o.GetComponent<RectTransform>();
                    return h;
                }
            if (o == stop) break;
        }
        element = null;
        return null;
    }

    static bool Alive(IPointerHandler h) => h is Component c && c.IsLive && c.IsActiveAndEnabled;

    enum PointerCall { Down, Drag, Up, Click }

    void Call(IPointerHandler h, PointerCall call, in PointerEvent e)
    {
        try
        {
            switch (call)
            {
                case PointerCall.Down: h.OnPointerDown(e); break;
                case PointerCall.Drag: h.OnPointerDrag(e); break;
                case PointerCall.Up: h.OnPointerUp(e); break;
                default: h.OnPointerClick(e); break;
            }
        }
        catch (Exception ex)
        {
            Engine.ReportHookError((Component)h, "Pointer" + call, ex);
        }
    }
}
